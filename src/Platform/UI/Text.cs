using System.Numerics;
using Platform.Core;

namespace Platform.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>Measures single lines of text; the window host supplies one backed by its real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line (no line breaks) at the given size.</summary>
    float MeasureWidth(ReadOnlySpan<char> line, int fontSize, bool bold);

    /// <summary>Distance between baselines at line spacing 1.</summary>
    float LineHeight(int fontSize);
}

/// <summary>
/// A font-free estimate: Latin characters take 0.55 em, wide (CJK, full-width) characters 1 em,
/// bold adds 5 %; lines are 1.2 em apart.
/// </summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> line, int fontSize, bool bold)
    {
        float em = 0f;
        foreach (char c in line) em += IsWide(c) ? 1f : 0.55f;
        return em * fontSize * (bold ? 1.05f : 1f);
    }

    public float LineHeight(int fontSize) => fontSize * 1.2f;

    internal static bool IsWide(char c) =>
        c >= '\u1100' && (c <= '\u115f' || (c >= '\u2e80' && c <= '\ua4cf') || (c >= '\uac00' && c <= '\ud7a3') ||
                          (c >= '\uf900' && c <= '\ufaff') || (c >= '\ufe30' && c <= '\ufe4f') ||
                          (c >= '\uff00' && c <= '\uff60') || (c >= '\uffe0' && c <= '\uffe6'));
}

/// <summary>A string drawn inside the element's rectangle.</summary>
public class Text : Graphic
{
    private static ITextMeasurer s_measurer = new EstimateTextMeasurer();

    /// <summary>The measurer of every text; the window host replaces the estimate with its font's metrics.</summary>
    public static ITextMeasurer measurer
    {
        get => s_measurer;
        set
        {
            s_measurer = value ?? new EstimateTextMeasurer();
            // Every text may now break its lines elsewhere.
            RenderState.MarkChanged();
        }
    }

    private string m_text = "";
    private int m_fontSize = 14;
    private TextAnchor m_alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode m_horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode m_verticalOverflow = VerticalWrapMode.Truncate;
    private float m_lineSpacing = 1f;
    private FontStyle m_fontStyle = FontStyle.Normal;
    private string? m_font;

    public string text
    {
        get => m_text;
        set
        {
            value ??= "";
            if (m_text == value) return;
            m_text = value;
            RenderState.MarkChanged();
        }
    }

    public int fontSize
    {
        get => m_fontSize;
        set { value = Math.Max(0, value); if (m_fontSize != value) { m_fontSize = value; RenderState.MarkChanged(); } }
    }

    public TextAnchor alignment
    {
        get => m_alignment;
        set { if (m_alignment != value) { m_alignment = value; RenderState.MarkChanged(); } }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => m_horizontalOverflow;
        set { if (m_horizontalOverflow != value) { m_horizontalOverflow = value; RenderState.MarkChanged(); } }
    }

    public VerticalWrapMode verticalOverflow
    {
        get => m_verticalOverflow;
        set { if (m_verticalOverflow != value) { m_verticalOverflow = value; RenderState.MarkChanged(); } }
    }

    public float lineSpacing
    {
        get => m_lineSpacing;
        set { if (m_lineSpacing != value) { m_lineSpacing = value; RenderState.MarkChanged(); } }
    }

    public FontStyle fontStyle
    {
        get => m_fontStyle;
        set { if (m_fontStyle != value) { m_fontStyle = value; RenderState.MarkChanged(); } }
    }

    /// <summary>Shorthand for the bold part of <see cref="fontStyle"/>.</summary>
    [Platform.Scene.NoClone]
    public bool bold
    {
        get => m_fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        set
        {
            bool italic = m_fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
            fontStyle = value ? (italic ? FontStyle.BoldAndItalic : FontStyle.Bold) : (italic ? FontStyle.Italic : FontStyle.Normal);
        }
    }

    /// <summary>Asset address of the font; null for the default font.</summary>
    public string? font
    {
        get => m_font;
        set { if (m_font != value) { m_font = value; RenderState.MarkChanged(); } }
    }

    /// <summary>Width of the longest line when nothing wraps.</summary>
    public float preferredWidth
    {
        get
        {
            float max = 0f;
            foreach (var line in m_text.Split('\n'))
                max = Math.Max(max, s_measurer.MeasureWidth(line, m_fontSize, bold));
            return max;
        }
    }

    /// <summary>Height of all lines, wrapped at the current width when wrapping is on.</summary>
    public float preferredHeight
    {
        get
        {
            if (m_text.Length == 0) return 0f;
            var lines = GetLines(transform.rect.width);
            return lines.Count * lineHeight;
        }
    }

    /// <summary>Distance between two lines' baselines, line spacing included.</summary>
    public float lineHeight => s_measurer.LineHeight(m_fontSize) * m_lineSpacing;

    /// <summary>
    /// The lines to draw for a given width: explicit breaks, then, when wrapping, breaks at spaces
    /// (wide characters may break anywhere; an over-long word is cut).
    /// </summary>
    public List<string> GetLines(float width)
    {
        var result = new List<string>();
        bool wrap = m_horizontalOverflow == HorizontalWrapMode.Wrap && width > 0f;
        foreach (var raw in m_text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap) { result.Add(raw); continue; }
            WrapLine(raw, width, result);
        }
        return result;
    }

    private void WrapLine(string line, float width, List<string> output)
    {
        bool isBold = bold;
        int start = 0;
        while (start < line.Length)
        {
            // Spaces may hang past the edge, as they do when drawn: only ink has to fit.
            if (s_measurer.MeasureWidth(line.AsSpan(start).TrimEnd(' '), m_fontSize, isBold) <= width)
            {
                output.Add(line[start..]);
                return;
            }
            // Longest prefix that fits, preferring to break after a space or next to a wide character.
            int fit = start;
            int lastBreak = -1;
            for (int i = start; i < line.Length; i++)
            {
                char c = line[i];
                if (c != ' ' && s_measurer.MeasureWidth(line.AsSpan(start, i - start + 1), m_fontSize, isBold) > width) break;
                fit = i + 1;
                if (c == ' ' || (i + 1 < line.Length && (EstimateTextMeasurer.IsWide(c) || EstimateTextMeasurer.IsWide(line[i + 1])) &&
                                 LineBreakRules.MayBreakBetween(c, line[i + 1])))
                    lastBreak = i + 1;
            }
            int end = lastBreak > start ? lastBreak : Math.Max(fit, start + 1);
            output.Add(line[start..end].TrimEnd(' '));
            start = end;
            while (start < line.Length && line[start] == ' ') start++;
        }
        if (line.Length == 0) output.Add("");
    }

    /// <summary>Horizontal share of free space left of a line: 0 left, 0.5 centre, 1 right.</summary>
    public static float HorizontalFactor(TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>Vertical share of free space above the block: 0 upper, 0.5 middle, 1 lower.</summary>
    public static float VerticalFactor(TextAnchor a) => (int)a / 3 * 0.5f;

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }
}
