using Platform.UI;

namespace PrefabGen;

/// <summary>The two pages reached sideways: statistics and the rules.</summary>
static class PagePrefabs
{
    public static readonly string[] RecordCaptions =
    {
        "All Game Count:", "Win Count:", "All Time:", "Min Time:", "All Step:", "Min Step:", "Max Winning Streak:", "Current Winning Streak:",
    };

    public static El Record()
    {
        var d = new Dialog("RecordView", "Statistics", 660);
        var c = d.Content;
        const float rowH = 80, w = 596;
        float y = Dialog.BodyTop + Style.Pad;
        float listH = rowH * RecordCaptions.Length;
        var scroll = d.Top(c.Add("Scroll View"), y, w, listH);
        scroll.Image(null, Style.Clear, raycast: true);
        var viewport = scroll.Add("Viewport").Fill().With("RectMask");
        var list = viewport.Add("Content").TopBand(0, listH);
        scroll.With("ScrollRect", ("content", new ElementRef(list)), ("viewport", new ElementRef(viewport)), ("horizontal", false), ("vertical", true));
        for (int i = 0; i < RecordCaptions.Length; i++)
        {
            var row = list.Add("Item" + i).TopBand(i * rowH, rowH);
            row.Image(null, i % 2 == 0 ? Style.RowA : Style.RowB);
            row.Add("TextName").Fill(24, 0, w / 2, 0).Label(RecordCaptions[i], 28, Style.Ink, "MiddleLeft");
            row.Add("TextValue").Fill(w / 2, 0, 24, 0).Label("--", 30, Style.Accent, "MiddleRight", bold: true);
        }
        d.Top(c.Button("BtnReset", "Reset", Style.Tone.Grey, 280, 98, icon: "restart"), y += listH + 40, 280, 98);
        return d.Finish(y + 98 + 8);
    }

    public static El Rule(ITextMeasurer measurer)
    {
        // As tall as the shortest canvas allows, less a margin; the page scrolls inside. The texts are as wide as
        // the scroll view (the panel less its padding), less the viewport's and their own insets.
        const float height = 1180, inset = 24, viewportInset = 4, textW = 680 - 2 * 32 - 2 * viewportInset - 2 * inset;
        var d = new Dialog("RuleView", "How to Play", 680);
        var c = d.Content;
        float top = Dialog.BodyTop + 16;
        var scroll = d.Top(c.Add("Scroll View"), top, 680 - 64, height - Style.Pad - Style.RimWidth - top);
        scroll.Rounded("Bg", Style.RowA, 22);
        scroll.Image(null, Style.Clear, raycast: true);
        var viewport = scroll.Add("Viewport").Fill(viewportInset, 8, viewportInset, 8).With("RectMask");

        // Headings and paragraphs stacked from the top; each text gets exactly the height its lines take.
        var page = viewport.Add("Content");
        float y = 20;
        int n = 0;
        foreach (var (heading, body) in RuleText.Sections)
        {
            if (heading != null)
            {
                if (n > 0) y += 18;
                float h = Height(measurer, heading, Style.FontHeading, true, textW);
                page.Add("Heading" + n).TopBand(y, h, inset, inset).Label(heading, Style.FontHeading, Style.TitleDeep, "UpperLeft", bold: true, wrap: true);
                y += h + 8;
            }
            float bh = Height(measurer, body, 27, false, textW);
            page.Add("Text" + n).TopBand(y, bh, inset, inset).Label(body, 27, Style.Ink, "UpperLeft", wrap: true);
            y += bh + 10;
            n++;
        }
        y += 20;
        page.TopBand(0, y);
        scroll.With("ScrollRect", ("content", new ElementRef(page)), ("viewport", new ElementRef(viewport)), ("horizontal", false), ("vertical", true));
        return d.Finish(height - Style.Pad - Style.RimWidth);
    }

    // The height the window's layout gives the text at this width, in its longest language, with a little room for rounding.
    static float Height(ITextMeasurer m, string text, int size, bool bold, float width)
    {
        // The window wraps with the same font widths, in proportion at every scale; counting a hair narrower than
        // drawn keeps float rounding from ever needing a line more, without leaving a blank line under a paragraph
        // whose lines happen to run close to the edge.
        int lines = Localise.Variants(text).Max(t => TextBlock.CountLines(m, t, size, bold, width * 0.995f));
        return MathF.Ceiling(lines * m.LineHeight(size) + 2);
    }
}
