using Platform.Input;
using PInput = Platform.Input.Input;

namespace Platform.UI;

/// <summary>
/// A plain one-line text field drawn by a <see cref="Text"/>: its owner calls <see cref="Update"/> once a
/// frame while the field has the keyboard, and the frame's typed or pasted text is added at the end,
/// Backspace takes the last character off, and a caret shows after the text. Characters beyond
/// <see cref="maxLength"/> and control characters are dropped. Enter, Escape and Tab are the owner's to handle.
/// </summary>
public sealed class TextInput
{
    public const string Caret = "|";

    private readonly Text? m_display;
    private string m_text = "";

    public TextInput(Text? display, int maxLength = 32)
    {
        m_display = display;
        this.maxLength = maxLength;
        Show();
    }

    public int maxLength { get; }

    public string text
    {
        get => m_text;
        set
        {
            m_text = Clip(value ?? "");
            Show();
        }
    }

    /// <summary>Takes this frame's keyboard: true when the text changed.</summary>
    public bool Update()
    {
        string before = m_text;
        string typed = PInput.inputString;
        if (typed.Length > 0)
        {
            var added = new System.Text.StringBuilder(typed.Length);
            foreach (char c in typed)
                if (!char.IsControl(c)) added.Append(c);
            m_text = Clip(m_text + added);
        }
        if (PInput.GetKeyDown(Key.Backspace) && m_text.Length > 0) m_text = m_text[..^1];
        if (m_text == before) return false;
        Show();
        return true;
    }

    private string Clip(string value) => value.Length > maxLength ? value[..maxLength] : value;

    private void Show()
    {
        if (m_display != null) m_display.text = m_text + Caret;
    }
}
