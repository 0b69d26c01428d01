using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Solitaire.Menu;

/// <summary>
/// The rules page on a wide window: as tall as the window allows and about two thirds of its width, with
/// text large enough to read from a desktop screen and lines of no more than about 80 characters; the
/// headings and paragraphs are stacked again for the new width.
/// </summary>
public static class RulePageLayout
{
    public const float WidthShare = 0.66f;
    public const int LineChars = 80;
    public const int BodyFontMin = 30;

    // As the asset stacks the page: insets of the texts and the viewport, gaps before a heading, after it and after a paragraph.
    private const float TextInset = 24f, ViewportInset = 4f, PageTop = 20f, HeadingGap = 18f, AfterHeading = 8f, AfterText = 10f, PageBottom = 20f;
    private const float PanelPad = 32f, PanelRim = 4f;

    public static void LayOutWide(RectTransform root, Vector2 room)
    {
        var bg = root.Find("ContentBg");
        var scroll = root.Find("Content/Scroll View");
        var page = root.Find("Content/Scroll View/Viewport/Content");
        if (bg == null || scroll == null || page == null) return;
        float width = Math.Clamp(room.X * WidthShare, bg.sizeDelta.X, room.X);
        float height = MathF.Max(bg.sizeDelta.Y * 0.5f, room.Y);
        float side = bg.sizeDelta.X - scroll.sizeDelta.X;
        float scrollTop = -scroll.anchoredPosition.Y;
        global::Game.Widgets.WideDialogLayout.SizePanel(root, width, height);
        scroll.sizeDelta = new Vector2(width - side, height - PanelPad - PanelRim - scrollTop);

        float textWidth = width - side - 2f * ViewportInset - 2f * TextInset;
        var texts = new List<Text>();
        for (int i = 0; i < page.childCount; i++)
        {
            var text = page.GetChild(i).sceneObject.GetComponent<Text>();
            if (text != null) texts.Add(text);
        }
        var sample = texts.FirstOrDefault(t => t.sceneObject.name.StartsWith("Text", StringComparison.Ordinal));
        if (sample == null) return;
        int bodyAsset = sample.fontSize;
        int body = BodyFont(sample.text, sample.bold, textWidth);
        float y = PageTop;
        bool first = true;
        foreach (var text in texts)
        {
            bool heading = text.sceneObject.name.StartsWith("Heading", StringComparison.Ordinal);
            if (heading && !first) y += HeadingGap;
            text.fontSize = (int)MathF.Round(text.fontSize * body / (float)bodyAsset);
            float h = MathF.Ceiling(text.GetLines(textWidth).Count * text.lineHeight + 2f);
            var rt = text.transform;
            rt.offsetMax = new Vector2(rt.offsetMax.X, -y);
            rt.offsetMin = new Vector2(rt.offsetMin.X, -y - h);
            y += h + (heading ? AfterHeading : AfterText);
            if (!heading) first = false;
        }
        y += PageBottom;
        page.offsetMin = new Vector2(page.offsetMin.X, page.offsetMax.Y - y);
    }

    /// <summary>The body size at which a line of the page's width holds about <see cref="LineChars"/> characters, never below the floor.</summary>
    public static int BodyFont(string sample, bool bold, float textWidth)
    {
        if (sample.Length == 0) return BodyFontMin;
        float perChar = Text.measurer.MeasureWidth(sample, BodyFontMin, bold) / sample.Length;
        if (!(perChar > 0f)) return BodyFontMin;
        float chars = textWidth / perChar;
        return Math.Max(BodyFontMin, (int)MathF.Ceiling(BodyFontMin * chars / LineChars));
    }
}
