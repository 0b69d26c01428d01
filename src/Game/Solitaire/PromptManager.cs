namespace Solitaire.Game;

/// <summary>One hint: the card to move (with the cards on it) and its destination pile.</summary>
public class PromptInfo
{
    public Card card;
    public int pos;
    public int col;

    public PromptInfo(Card card, int pos, int col)
    {
        this.card = card;
        this.pos = pos;
        this.col = col;
    }
}

/// <summary>The hints of the current table state, shown one after another.</summary>
public class PromptManager
{
    private int m_currentPromptIndex;
    private readonly List<PromptInfo> m_promptInfos = new();
    private bool m_hasCalculate;

    public int count => m_promptInfos.Count;

    public bool IsCalculated() => m_hasCalculate;

    public void ClearPrompt()
    {
        m_hasCalculate = false;
        m_promptInfos.Clear();
    }

    public void SetPrompts(List<PromptInfo> prompts)
    {
        m_currentPromptIndex = 0;
        m_hasCalculate = true;
        m_promptInfos.Clear();
        m_promptInfos.AddRange(prompts);
    }

    /// <summary>The next hint, cycling; null when there is none.</summary>
    public PromptInfo? GetPrompt()
    {
        if (m_promptInfos.Count == 0) return null;
        if (m_currentPromptIndex >= m_promptInfos.Count) m_currentPromptIndex = 0;
        var prompt = m_promptInfos[m_currentPromptIndex];
        m_currentPromptIndex = (m_currentPromptIndex + 1) % m_promptInfos.Count;
        return prompt;
    }
}
