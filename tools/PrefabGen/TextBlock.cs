using Platform.Scene;
using Platform.UI;

namespace PrefabGen;

/// <summary>Counts the lines a text wraps to, with the platform's own wrapping rules and a given font's widths.</summary>
static class TextBlock
{
    static Text? s_probe;

    public static int CountLines(ITextMeasurer measurer, string text, int fontSize, bool bold, float width)
    {
        Text.measurer = measurer;
        s_probe ??= new SceneObject("TextProbe").AddComponent<Text>();
        s_probe.text = text;
        s_probe.fontSize = fontSize;
        s_probe.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        s_probe.horizontalOverflow = HorizontalWrapMode.Wrap;
        return s_probe.GetLines(width).Count;
    }
}
