using Platform.UI;

namespace Desktop;

/// <summary>One laid-out line: a range of code points and its width without trailing spaces.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines: at newlines, and, when a width is given, at spaces or between
/// ideographs; a word longer than the width is broken between characters.
/// </summary>
public static class TextLayout
{
    /// <summary>The code points of <paramref name="text"/>, carriage returns dropped.</summary>
    public static int[] Codepoints(string text)
    {
        var result = new int[text.Length];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r') continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                result[n++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else result[n++] = c;
        }
        Array.Resize(ref result, n);
        return result;
    }

    public static List<TextLine> Lines(ReadOnlySpan<int> cps, Func<int, float> advance, float wrapWidth = float.PositiveInfinity)
    {
        var lines = new List<TextLine>();
        int start = 0;
        float width = 0;          // width of cps[start..i)
        int breakAt = -1;         // a break may go before this index
        float widthAtBreak = 0;   // width of the line up to breakAt, trailing spaces excluded
        for (int i = 0; i <= cps.Length; i++)
        {
            if (i == cps.Length || cps[i] == '\n')
            {
                lines.Add(new TextLine(start, i - start, TrimmedWidth(cps, start, i, width, advance)));
                start = i + 1;
                width = 0;
                breakAt = -1;
                continue;
            }
            int c = cps[i];
            float a = advance(c);
            if (IsSpace(c))
            {
                if (i > start && !IsSpace(cps[i - 1])) { breakAt = i; widthAtBreak = width; }
                width += a;
                continue;
            }
            if (IsIdeograph(c) && i > start && !IsSpace(cps[i - 1]) && LineBreakRules.MayBreakBetween(cps[i - 1], c))
            {
                breakAt = i;
                widthAtBreak = TrimmedWidth(cps, start, i, width, advance);
            }
            if (width + a > wrapWidth && i > start)
            {
                int cut = breakAt > start ? breakAt : i;
                float cutWidth = breakAt > start ? widthAtBreak : width;
                lines.Add(new TextLine(start, cut - start, cutWidth));
                int next = cut;
                while (next < cps.Length && IsSpace(cps[next])) next++;
                start = next;
                width = 0;
                for (int k = start; k < i; k++) width += advance(cps[k]);
                breakAt = -1;
                if (IsIdeograph(c) && i > start && LineBreakRules.MayBreakBetween(cps[i - 1], c)) { breakAt = i; widthAtBreak = width; }
            }
            width += a;
        }
        return lines;
    }

    static float TrimmedWidth(ReadOnlySpan<int> cps, int start, int end, float width, Func<int, float> advance)
    {
        while (end > start && IsSpace(cps[end - 1])) width -= advance(cps[--end]);
        return Math.Max(0, width);
    }

    static bool IsSpace(int c) => c == ' ' || c == '\t' || c == 0x3000;

    // Chinese and Japanese text has no spaces: a line may break between any two of these.
    static bool IsIdeograph(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
