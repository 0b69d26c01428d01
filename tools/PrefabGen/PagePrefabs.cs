using Platform.UI;

namespace PrefabGen;

/// <summary>The two pages reached sideways: statistics and the rules.</summary>
static class PagePrefabs
{
    public static readonly string[] RecordCaptions =
    {
        "All Game Count:", "Win Count:", "All Time:", "Min Time:", "All Step:", "Min Step:", "Max Winning Streak:", "Current Winning Streak:",
        "Win Rate:", "Best Score:",
    };

    // The rows that also show each draw mode apart (by index in RecordCaptions), and the order the rows are
    // shown in: those first, then the totals of the whole record. The rows stay children in caption order,
    // so the first eight keep their meaning.
    public static readonly int[] RecordPerMode = { 0, 1, 8, 9, 3 };
    public static readonly int[] RecordShown = { 0, 1, 8, 9, 3, 2, 4, 5, 6, 7 };

    public const int RecentCount = 30;
    public const float RecentMarkW = 16, RecentWonH = 40, RecentLostH = 14;
    public static readonly Rgba DrawOneColor = Rgba.Hex("#2FA84F");
    public static readonly Rgba DrawThreeColor = Rgba.Hex("#3D7DD8");

    public static El Record()
    {
        const float w = 656, rowH = 60, headH = 40, nameW = 220, modeW = 120, allW = 130, inset = 20;
        var d = new Dialog("RecordView", "Statistics", w + 2 * Style.Pad);
        var c = d.Content;
        float y = Dialog.BodyTop + Style.Pad - 8;

        // The last 30 finished games, oldest first: a tall bar a win, a short one a loss, coloured by draw mode.
        var recent = d.Top(c.Add("Recent"), y, w, 36 + 8 + RecentWonH + 8 + 30);
        recent.Add("Caption").TopBand(0, 36).Label("Last 30 games", Style.FontSmall, Style.InkMuted, "MiddleLeft", bold: true);
        var marks = recent.Add("Marks").TopBand(44, RecentWonH);
        float pitch = w / RecentCount;
        for (int i = 0; i < RecentCount; i++)
            marks.Add("Mark" + i).Box(0, 0, pitch * i + pitch / 2, 0, RecentMarkW, i % 3 == 0 ? RecentLostH : RecentWonH, 0.5f, 0)
                .Image(null, i % 2 == 0 ? DrawOneColor : DrawThreeColor);
        marks.Add("Empty").Fill().SetActive(false).Label("No finished games yet", Style.FontSmall, Style.InkMuted);
        var legend = recent.Add("Legend").TopBand(44 + RecentWonH + 8, 30);
        float x = 0;
        foreach (var (name, text, color, h) in new[]
                 {
                     ("Won", "Won", Style.InkMuted, 24f), ("Lost", "Lost", Style.InkMuted, 9f),
                     ("DrawOne", "一张", DrawOneColor, 16f), ("DrawThree", "三张", DrawThreeColor, 16f),
                 })
        {
            legend.Add(name + "Mark").Box(0, 0.5f, x + 6, -12, 12, h, 0.5f, 0).Image(null, color);
            legend.Add(name).Box(0, 0.5f, x + 20, 0, 120, 30, 0, 0.5f).Label(text, Style.FontTiny, Style.InkMuted, "MiddleLeft");
            x += name.StartsWith("Draw", StringComparison.Ordinal) ? 150 : 110;
        }
        y += 36 + 8 + RecentWonH + 8 + 30 + 16;

        // Column heads over the values: each draw mode, then the whole record.
        var head = d.Top(c.Add("Head"), y, w, headH);
        head.Add("DrawOne").Box(0, 0.5f, nameW + inset + modeW / 2, 0, modeW, headH).Label("一张", Style.FontTiny, Style.InkMuted, bold: true);
        head.Add("DrawThree").Box(0, 0.5f, nameW + inset + modeW * 1.5f, 0, modeW, headH).Label("三张", Style.FontTiny, Style.InkMuted, bold: true);
        head.Add("All").Box(1, 0.5f, -inset, 0, allW, headH, 1, 0.5f).Label("All", Style.FontTiny, Style.InkMuted, "MiddleRight", bold: true);
        y += headH;

        float listH = rowH * RecordCaptions.Length;
        var scroll = d.Top(c.Add("Scroll View"), y, w, listH);
        scroll.Image(null, Style.Clear, raycast: true);
        var viewport = scroll.Add("Viewport").Fill().With("RectMask");
        var list = viewport.Add("Content").TopBand(0, listH);
        scroll.With("ScrollRect", ("content", new ElementRef(list)), ("viewport", new ElementRef(viewport)), ("horizontal", false), ("vertical", true));
        for (int i = 0; i < RecordCaptions.Length; i++)
        {
            int at = Array.IndexOf(RecordShown, i);
            bool perMode = RecordPerMode.Contains(i);
            var row = list.Add("Item" + i).TopBand(at * rowH, rowH);
            row.Image(null, at % 2 == 0 ? Style.RowA : Style.RowB);
            // Rows of the whole record only give their name the room the mode columns leave.
            row.Add("TextName").Fill(inset, 0, perMode ? w - inset - nameW : allW + inset, 0).Label(RecordCaptions[i], 26, Style.Ink, "MiddleLeft");
            if (perMode)
            {
                row.Add("TextDraw1").Box(0, 0.5f, nameW + inset + modeW / 2, 0, modeW, rowH).Label("--", 26, Style.Ink);
                row.Add("TextDraw3").Box(0, 0.5f, nameW + inset + modeW * 1.5f, 0, modeW, rowH).Label("--", 26, Style.Ink);
            }
            row.Add("TextValue").Fill(w - inset - allW - (perMode ? 0 : 140), 0, inset, 0).Label("--", 28, Style.Accent, "MiddleRight", bold: true);
        }
        d.Top(c.Button("BtnReset", "Reset", Style.Tone.Grey, 280, 98, icon: "restart"), y += listH + 32, 280, 98);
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
