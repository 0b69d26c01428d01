using System.Collections;
using System.Numerics;
using Content.Localisation;
using Game.Framework;
using Platform.Tweening;
using Solitaire.Toast;

namespace Solitaire.Game;

// Hints: the possible card moves, shown one per press by sliding the cards there and back.
public partial class GameSystem
{
    public const string NoPromptsText = "NoPrompts";
    public const string NoMovesText = "No Moves";
    public const float PROMPT_MOVE_DELAY = 0.2f;
    public const float PROMPT_MOVE_TIME = 0.35f;
    public const float PROMPT_BACK_DELAY = 0.4f;
    public const float PROMPT_LIGHT_MARGIN = 9f;

    // The pending put-back of a running demonstration, so that a new game can call it off.
    private Action? m_PromptBack;

    // The card a running demonstration moves (with the cards on it), from its start to its put-back.
    private Card? m_PromptCard;
    private List<Card>? m_PromptCards;

    /// <summary>A hint demonstration is running (input is blocked until it ends).</summary>
    public bool isPrompting => m_PromptCard != null;

    /// <summary>The hint button: builds the hint list for this table state on the first press, then shows the next hint.</summary>
    partial void OnClickPrompt()
    {
        if (m_win || !CanControl(ControlState.Prompt)) return;
        if (TryShowLineHint()) return;
        if (!m_promptMgr.IsCalculated()) m_promptMgr.SetPrompts(CalculatePrompts());
        var prompt = m_promptMgr.GetPrompt();
        if (prompt == null)
        {
            ToastSystem.instance.Show(I18n.GetValue(NoPromptsText));
            return;
        }
        SayHint(prompt.card, prompt.pos, prompt.col);
        PromptMoveCards(prompt.card, prompt.pos, prompt.col);
    }

    /// <summary>
    /// Every card move possible now, in hint order: each movable tableau card from the left column and the
    /// bottom up (its column hint, then, for a top card, its foundation hint), then the waste's top card.
    /// Draws and turn-overs are never hints.
    /// </summary>
    public List<PromptInfo> CalculatePrompts()
    {
        var prompts = new List<PromptInfo>();
        foreach (var column in m_contentCardGroup)
        {
            for (int i = 0; i < column.Count; i++)
            {
                var card = column[i];
                if (!card.m_movable) continue;
                AddPrompt(prompts, GetContentPromptInfo(card));
                if (i == column.Count - 1) AddPrompt(prompts, GetEndPromptInfo(card));
            }
        }
        if (waste.Count > 0)
        {
            var top = waste[^1];
            AddPrompt(prompts, GetContentPromptInfo(top));
            AddPrompt(prompts, GetEndPromptInfo(top));
        }
        return prompts;
    }

    private static void AddPrompt(List<PromptInfo> prompts, PromptInfo? prompt)
    {
        if (prompt != null) prompts.Add(prompt);
    }

    /// <summary>The first column (0..6) that takes the card, not counting its own; null if none.</summary>
    public PromptInfo? GetContentPromptInfo(Card card)
    {
        for (int c = 0; c < COLCOUNT_CONTENT; c++)
        {
            if (card.pos == POS_CONTENT && card.col == c) continue;
            if (GetContentDroppable(card, c)) return new PromptInfo(card, POS_CONTENT, c);
        }
        return null;
    }

    /// <summary>The foundation that takes the card; null if none.</summary>
    public PromptInfo? GetEndPromptInfo(Card card)
    {
        int col = GetEndDropCol(card);
        return col < 0 ? null : new PromptInfo(card, POS_END, col);
    }

    /// <summary>
    /// The demonstration: the card with the cards on it slides under the hint highlight to its destination,
    /// waits there and jumps back. The piles, score, steps and journal stay as they are.
    /// </summary>
    public void PromptMoveCards(Card card, int pos, int col)
    {
        SetTouchable(false);
        PlaySfx("move");

        var moving = GetMovingCards(card);
        if (moving.Count == 0) moving.Add(card);
        m_PromptCard = card;
        m_PromptCards = moving;
        card.transform.SetParent(GetRootMove(pos, col), true);
        for (int i = 1; i < moving.Count; i++) moving[i].transform.SetParent(card.transform, true);

        if (m_rectPromptLight != null)
        {
            var light = m_rectPromptLight;
            float d = CardDimensionsHelper.CONTENT_CARD_SHOW_DIVIDER * (moving.Count - 1);
            light.SetParent(card.transform, false);
            light.localPosition = moving.Count == 1 ? Vector3.Zero : new Vector3(0f, -d / 2f, 0f);
            light.sizeDelta = new Vector2(light.sizeDelta.X, m_dimensionsHelper.cardHeight + d + PROMPT_LIGHT_MARGIN);
            // Drawn first among the card's children: the outline frames the cards without covering them.
            light.SetAsFirstSibling();
            light.sceneObject.SetActive(true);
        }

        var target = pos == POS_CONTENT ? GetContentCardPosition(pos, col, GetCards(pos, col).Count) : Vector3.Zero;
        var slide = card.transform.DOLocalMove(target, PROMPT_MOVE_TIME).SetDelay(PROMPT_MOVE_DELAY);
        slide.OnComplete(() =>
        {
            Action back = null!;
            back = () =>
            {
                if (m_PromptBack != back) return;
                m_PromptBack = null;
                m_PromptCard = null;
                m_PromptCards = null;
                OnPromptMovingComplete(moving, card);
                SetTouchable(true);
            };
            m_PromptBack = back;
            PostDelay(PROMPT_BACK_DELAY, back);
        });
        card.AddTween(slide);
    }

    /// <summary>Puts the demonstrated cards back where they rest and hides the highlight.</summary>
    private void OnPromptMovingComplete(List<Card> movingCards, Card card)
    {
        var pile = GetCards(card.pos, card.col);
        int baseIndex = pile.IndexOf(card);
        for (int i = 0; i < movingCards.Count; i++)
        {
            var m = movingCards[i];
            var root = GetCardRoot(m.pos, m.col);
            m.transform.SetParent(root, false);
            m.transform.localPosition = m.pos switch
            {
                POS_TEMP when m.col == TEMP_COL_SHOW => GetTempShowPosition(Math.Min(2, waste.Count - 1)),
                POS_CONTENT => GetContentCardPosition(m.pos, m.col, baseIndex + i),
                _ => Vector3.Zero,
            };
            CheckCardSiblingIndex(m);
        }
        HidePromptLight();
    }

    /// <summary>Hides the hint highlight and gives it back to the free layer it belongs to.</summary>
    private void HidePromptLight()
    {
        if (m_rectPromptLight == null) return;
        m_rectPromptLight.sceneObject.SetActive(false);
        if (m_rectPromptLight.parent != m_rootMove) m_rectPromptLight.SetParent(m_rootMove, false);
    }

    /// <summary>A new game calls off a demonstration still running; its cards are dealt anew anyway.</summary>
    private void StopPrompt()
    {
        if (m_PromptBack != null)
        {
            if (RoutineManager.hasInstance) RoutineManager.instance.ClearDelay(m_PromptBack);
            m_PromptBack = null;
        }
        m_PromptCard = null;
        m_PromptCards = null;
        HidePromptLight();
    }

    /// <summary>Ends a running demonstration at once: its cards back at their places, the highlight gone, the table open.</summary>
    private bool EndPrompt()
    {
        var card = m_PromptCard;
        var moving = m_PromptCards;
        if (card == null || moving == null) return false;
        card.ResetTween();
        StopPrompt();
        OnPromptMovingComplete(moving, card);
        SetTouchable(true);
        return true;
    }

    /// <summary>Waits one frame and ends; nothing starts it (the automatic hint waits on a delayed call instead).</summary>
    public IEnumerator CheckAutoHint()
    {
        yield return null;
    }
}
