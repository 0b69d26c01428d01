using System.Numerics;

namespace PrefabGen;

/// <summary>The daily challenge calendar: a month and year title with arrows, a grid of up to six weeks and a gold bar.</summary>
static class CalendarPrefab
{
    const float Cell = 76, Spacing = 6;
    public const int Weeks = 6;

    public static El Build()
    {
        var d = new Dialog("DailyQuestView", "Daily Challenge", 660);
        var c = d.Content;
        float y = Dialog.BodyTop + 26;
        d.Top(c.Add("Text"), y, 420, 72).Label("September 2026", 40, Style.Ink, bold: true);
        RoundArrow(d, "BtnPreMonth", "←", -250, y);
        RoundArrow(d, "BtnNextMonth", "→", 250, y);

        float gridW = 7 * Cell + 6 * Spacing;
        var week = d.Top(c.Add("Week"), y += 72 + 20, gridW, 36);
        string[] names = { "Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat" };
        for (int i = 0; i < 7; i++)
            week.Add(names[i]).Box(0, 0.5f, Cell / 2 + i * (Cell + Spacing), 0, Cell, 36)
                .Label(names[i], Style.FontTiny, i == 0 || i == 6 ? Style.Accent : Style.InkMuted, bold: true);

        // Room for six weeks; the view copies the one template cell 41 times, the grid places them, and the view
        // hides the weeks a month does not reach.
        float gridH = Weeks * Cell + (Weeks - 1) * Spacing;
        var days = d.Top(c.Add("Days"), y += 36 + 10, gridW, gridH);
        days.With("GridLayoutGroup", ("cellSize", new Vector2(Cell, Cell)), ("spacing", new Vector2(Spacing, Spacing)),
            ("constraint", "FixedColumnCount"), ("constraintCount", 7), ("startAxis", "Horizontal"));
        Day(days, "Item", 0, 1, DayState.Future);

        d.Top(c.Add("ProcessCaption"), y += gridH + 30, gridW, 36).Label("Gold this month: 0", Style.FontSmall, Style.InkMuted, "MiddleLeft");
        var bar = d.Top(c.Add("Process"), y += 36 + 8, gridW, 28);
        // The grey track's own picture, tinted: a gold fill with the track's rounded ends.
        bar.FillBar("Value", 0).Get("Image")!.Set("sprite", Style.SliderTrack).Set("color", Style.Gold);

        // Today's deal, and the list of the past year's deals beside it.
        d.Top(c.Button("BtnPlay", "Play", Style.Tone.Green, 280, 100, icon: "new"), y += 28 + 40, 280, 100, -150);
        d.Top(c.Button("BtnList", "Past Deals", Style.Tone.Grey, 280, 100, icon: "record"), y, 280, 100, 150);
        return d.Finish(y + 100 + 8);
    }

    const float RowH = 96;

    /// <summary>The past year's daily deals: a recycled list of rows, each with its date, its state and a play button.</summary>
    public static El List()
    {
        var d = new Dialog("DailyListView", "Past Deals", 660);
        var c = d.Content;
        const float w = 596, listH = RowH * 8;
        float y = Dialog.BodyTop + Style.Pad;
        var scroll = d.Top(c.Add("Scroll View"), y, w, listH);
        scroll.Image(null, Style.Clear, raycast: true);
        var viewport = scroll.Add("Viewport").Fill().With("RectMask");
        var list = viewport.Add("Content").TopBand(0, listH);
        list.With("GridLayoutGroup", ("cellSize", new Vector2(w, RowH)), ("spacing", new Vector2(0, 0)),
            ("constraint", "FixedColumnCount"), ("constraintCount", 1), ("startAxis", "Horizontal"));
        scroll.With("ScrollRect", ("content", new ElementRef(list)), ("viewport", new ElementRef(viewport)), ("horizontal", false), ("vertical", true));

        // The one row the list copies; each copy shows one day.
        var row = list.Add("Item").Box(0, 1, w / 2, -RowH / 2, w, RowH);
        row.Rounded("Bg", Style.RowA, 18, 4);
        var gold = row.Add("Gold").Box(0, 0.5f, 44, 0, 52, 52).Image(Style.Circle, Style.Gold);
        gold.Add("Icon").Centre(0, 0, 32, 32).Image(Style.Icon("star"));
        // The date (at most "Wed 30 Sep 2026"), then the state, then the button on the right.
        row.Add("TextDate").Fill(84, 0, 236, 0).Label("Wed 30 Sep 2026", 28, Style.Ink, "MiddleLeft", bold: true);
        row.Add("TextState").Fill(360, 0, 164, 0).Label("Solved", Style.FontSmall, Style.InkMuted, "MiddleRight");
        var play = row.Button("BtnPlay", "Play", Style.Tone.Green, 140, 68, fontSize: 28);
        play.Box(1, 0.5f, -86, 0, 140, 68);

        return d.Finish(y + listH + 8);
    }

    public enum DayState { Outside, Past, Today, Gold, Future }

    /// <summary>One day cell, as the grid update leaves it in each state (the template is a future day 1).</summary>
    public static El Day(El days, string name, int index, int day, DayState state)
    {
        var item = days.Add(name).Box(0, 1, Cell / 2 + index % 7 * (Cell + Spacing), -Cell / 2 - index / 7 * (Cell + Spacing), Cell, Cell);
        // Today and the past days deal their day's deal when tapped; the whole cell takes the press. No tint: the
        // rounded face is made of pieces, and the view leaves the other cells without a button to press.
        item.Image(null, Style.Clear, raycast: true);
        item.Component("Button").Set("transition", "None");
        item.Rounded("Bg", Style.RowA, 16);
        item.Add("Normal").Fill(6, 6, 6, 6).SetActive(state == DayState.Past).Image(Style.Circle, Rgba.Hex("#C9CED6"));
        item.Add("Today").Fill(4, 4, 4, 4).SetActive(state == DayState.Today).Image(Style.Circle, Style.Title);
        var gold = item.Add("Gold").Fill(6, 6, 6, 6).SetActive(state == DayState.Gold).Image(Style.Circle, Style.Gold);
        gold.Add("Icon").Centre(0, 0, 40, 40).Image(Style.Icon("star"));
        // Day numbers: white on today, black on past days, brown on days to come.
        var color = state switch { DayState.Today => Style.White, DayState.Past => Rgba.Hex("#000000"), _ => new Rgba(87, 40, 0) };
        item.Add("Text").Fill().SetActive(state is not (DayState.Outside or DayState.Gold)).Label(day.ToString(), 30, color, bold: true);
        return item;
    }

    static void RoundArrow(Dialog d, string name, string arrow, float x, float top)
    {
        var b = d.Top(d.Content.Add(name), top, 72, 72, x);
        b.Image(Style.Circle, Style.Title, raycast: true);
        b.Clickable();
        b.Add("Text").Fill().Pos(0, 2).Label(arrow, 40, Style.White, bold: true);
    }
}
