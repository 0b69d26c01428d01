namespace PrefabGen;

/// <summary>
/// The table view. On the 750-unit-wide canvas the seven columns stand 104 units apart (x = 63 + 104 i), the four
/// foundations over columns 0 to 3, the waste over column 4 (its fan reaches 77 units to the right) and the stock
/// over column 6. On wider canvases the table code moves the area edges in by a side margin; the columns then spread,
/// and every pile of the top row stays over its column (see <see cref="BuildTable"/>).
/// </summary>
static class GameViewPrefab
{
    // Vertical layout, from the top of the table.
    public const float HudTop = 14;
    public const float HudHeight = 76;
    public const float RowTop = 100;
    public const float ColumnsTop = RowTop + Style.CardH + 28;
    public const float Pitch = 104;
    public const float Edge = 63; // centre of the outermost pile from its side
    public const float StockCountLift = 26; // centre of the stock's count above the stock's lower edge

    // The strip between the top row and the columns (28 units) holds two small texts.
    public const float StripGap = 1;
    public const float StripHeight = 26;
    public const float BackWidth = 120;

    public const float MenuHeight = 168;
    public const float MenuWidth = 750;

    public static El Build()
    {
        var root = Ui.ViewRoot("GameView");

        // The table picture, drawn square and large enough to cover every canvas up to a little wider than 16:9,
        // so it is never stretched out of shape. A tap on it toggles the bottom menu.
        var bg = root.Add("Bg").Centre(0, 0, 3400, 3400);
        bg.Image(Style.Table(0), raycast: true);
        bg.With("Button", ("transition", "None"));
        bg.Silent = true;

        BuildTable(root.Add("GameRoot").Fill());
        BuildContent(root.Add("Content").Fill());
        return root;
    }

    static void BuildTable(El table)
    {
        // The table code moves only the left edge of the foundation area and only the right edge of the stock
        // area in by the side margin, and both edges of the columns' area. So the foundation area spans the left
        // half of the table and the stock area the right half: each is then exactly half as wide as the columns'
        // area on every canvas, and a pile anchored at thirds of its half (with the columns' offsets) stays over
        // its column however far the columns spread. Column i sits at i / 6 of the columns' area plus 63 - 21 i.
        var end = table.Add("RootEnd").TopBand(RowTop, Style.CardH).Anchors(0, 1, 0.5f, 1);
        for (int i = 0; i < 4; i++)
            Pile(end.Add("End" + i), i / 3f, Edge - 21 * i).Image(Style.SlotFoundation);

        // Waste (child 0) over column 4, then stock (child 1) over column 6.
        var temp = table.Add("RootTemp").TopBand(RowTop, Style.CardH).Anchors(0.5f, 1, 1, 1);
        Pile(temp.Add("Waste"), 1 / 3f, Edge - 21 * 4).Image(Style.SlotEmpty);
        var stock = Pile(temp.Add("Stock"), 1, Edge - 21 * 6).Image(Style.SlotStock, raycast: true);
        stock.With("Button", ("transition", "None"));
        stock.Silent = true;


        // The cards left in the stock, on the lower edge of its top card: drawn after the top row, so over the
        // stock's cards, and under held cards; taps go through to the card. The table keeps it on the stock
        // when the areas move; hidden until a deal fills the stock.
        var count = table.Add("StockCount").Box(1, 1, Edge - 21 * 6, -RowTop - Style.CardH + StockCountLift, 60, 34).Inactive();
        count.Image(Style.CountPill);
        count.Add("Text").Fill().Label("24", Style.FontTiny, Style.White, bold: true);

        // The strip between the top row and the columns: the deal's number in small type on the left, and
        // whether the deal can still be won (a setting) on the right, which may reach past the middle. When the
        // table is lost and an earlier one was winnable, the button at its end goes back there. The table moves
        // the strip's edges in with the columns' on wide canvases.
        var info = table.Add("RootInfo").TopBand(RowTop + Style.CardH + StripGap, StripHeight);
        info.Add("DealNumber").Box(0, 0.5f, Edge - Style.CardW / 2, 0, 300, StripHeight, 0, 0.5f)
            .Label("", Style.FontTiny, Style.HudCaption, "MiddleLeft");
        var solvable = info.Add("Solvable").Box(1, 0.5f, -(Edge - Style.CardW / 2), 0, 520, StripHeight, 1, 0.5f).Inactive();
        solvable.Add("Text").Fill(0, 0, BackWidth + 8, 0).Label("", Style.FontTiny, Style.White, "MiddleRight", bold: true);
        var back = solvable.Add("BtnBack").Box(1, 0.5f, 0, 0, BackWidth, StripHeight, 1, 0.5f).Inactive();
        back.Image(Style.CountPill, raycast: true);
        back.Clickable();
        back.Add("Text").Fill().Label("Back (B)", Style.FontTiny, Style.White, bold: true);

        // Columns: anchored at sixths of the area's width with an offset, so they sit 104 apart on a 750-wide
        // area and spread evenly (outer ones fixed) on a wider one.
        var content = table.Add("RootContent").TopBand(ColumnsTop, Style.CardH);
        for (int i = 0; i < 7; i++)
        {
            var col = content.Add("Col" + i).Box(i / 6f, 0.5f, Edge - 21 * i, 0, Style.CardW, Style.CardH);
            col.Image(Style.SlotEmpty);
        }

        // The drop highlight: placed and sized by the table while a drag runs.
        table.Add("Select").Centre(0, 0, Style.CardW + 9, Style.CardH + 9).Inactive().Image(Style.HighlightDrop);

        // The keyboard cursor: placed and sized by the table around what it covers (which draws it sliced).
        table.Add("Cursor").Centre(0, 0, Style.CardW + 14, Style.CardH + 14).Inactive().Image(Style.Cursor);

        // The free layer for dragged and shuffled cards, over the whole table, with the card template and the
        // hint highlight (which the table puts under the card it demonstrates).
        var move = table.Add("RootMove").Fill();
        var card = move.Add("Card").Centre(0, 0, Style.CardW, Style.CardH).Inactive();
        card.Image(Style.Back(0), raycast: true);
        if (Framework.Has("PointerClickAdapter")) card.With("PointerClickAdapter");
        if (Framework.Has("PointerDragAdapter")) card.With("PointerDragAdapter");
        move.Add("Select").Centre(0, 0, Style.CardW + 9, Style.CardH + 9).Inactive().Image(Style.HighlightHint);

        // Find buttons: one template that the view copies twelve times, laid out in a row. Nothing uses them,
        // so the row stays hidden.
        var find = table.Add("RootFind").TopBand(4, 40).Inactive();
        find.With("GridLayoutGroup", ("cellSize", new System.Numerics.Vector2(44, 40)), ("spacing", new System.Numerics.Vector2(6, 0)),
            ("constraint", "FixedRowCount"), ("constraintCount", 1), ("childAlignment", "UpperCenter"));
        var btnFind = find.Add("BtnFind").Box(0, 1, 22, -20, 44, 40);
        btnFind.Image(Style.Circle, Style.White.WithAlpha(0.25f), raycast: true);
        btnFind.Clickable();
        if (Framework.Has("Find")) btnFind.With("Find");
    }

    // A pile element: the size of a card, centred at x from its anchor side, on the middle of its area's band.
    static El Pile(El e, float anchorX, float x) => e.Box(anchorX, 0.5f, x, 0, Style.CardW, Style.CardH);

    static void BuildContent(El content)
    {
        Counter(content.Add("Step"), -250, "Steps", "0");
        Counter(content.Add("Time"), 0, "Time", "00:00:00");
        Counter(content.Add("Score"), 250, "Score", "0");
        BuildBottomMenu(content.Add("BottomMenu"));
    }

    static void Counter(El e, float x, string caption, string value)
    {
        e.Box(0.5f, 1, x, -HudTop, 240, HudHeight, 0.5f, 1);
        e.Add("Label").TopBand(0, 28).Label(caption, Style.FontTiny, Style.HudCaption);
        e.Add("Value").TopBand(28, 48).Label(value, 34, Style.White, bold: true);
    }

    static void BuildBottomMenu(El menu)
    {
        // Anchored bottom-centre; it starts below the screen (centre at −q/2 from the bottom edge, that is
        // −q/2 − p/2 from the parent's centre), with only the arrow tab showing above its top edge.
        menu.Box(0.5f, 0, 0, -MenuHeight / 2, MenuWidth, MenuHeight);
        menu.Image(Style.BottomBar, raycast: true);

        var arrow = menu.Add("BtnArrow").Box(0.5f, 1, 0, 0, 160, 64, 0.5f, 0);
        arrow.Image(Style.Tab, raycast: true);
        arrow.With("Button", ("transition", "None"));
        var up = arrow.Add("Up").Centre(0, -2, 52, 52).Image(Style.Icon("arrow_up"));
        var down = arrow.Add("Down").Centre(0, -2, 52, 52).Inactive().Image(Style.Icon("arrow_down"));
        arrow.With("Animator", ("clips", new List<object?> { ArrowClip("Show", up, down, false), ArrowClip("Hide", up, down, true) }));

        var buttons = new (string name, string label, string icon, bool prop)[]
        {
            ("BtnMenu", "Settings", "settings", false),
            ("BtnTheme", "Theme", "theme", false),
            ("BtnNew", "Game", "new", false),
            ("BtnPrompt", "Hint", "hint", false),
            ("BtnFreeCard", "Free Card", "freecard", true),
            ("BtnShuffle", "Shuffle", "shuffle", true),
            ("BtnUndo", "Undo", "undo", true),
            // Shown by the table only once redo is bound, in the bar of a wide window.
            ("BtnRedo", "Redo", "redo", false),
        };
        for (int k = 0; k < buttons.Length; k++)
        {
            var (name, label, icon, prop) = buttons[k];
            var b = menu.Add(name).Centre((k - 3) * Pitch, -4, Pitch - 4, 148);
            b.Image(null, Style.Clear, raycast: true);
            var iconEl = b.Add("Icon").Centre(0, 22, 64, 64).Image(Style.Icon(icon));
            b.Clickable(iconEl);
            b.Add("Label").Centre(0, -38, Pitch - 4, 30).Label(label, Style.FontTiny, Style.White);
            if (name == "BtnRedo") b.Inactive();
            if (!prop) continue;
            // Count badges on the icon's upper right corner; the view keeps them hidden.
            var number = b.Add("NodeNumber").Centre(30, 52, 40, 40).Inactive().Image(Style.Badge);
            number.Add("Text").Fill().Label("5", 22, Style.White, bold: true);
            b.Add("NodeAdd").Centre(30, 52, 40, 40).Inactive().Image(Style.BadgeAdd);
        }
    }

    // "Show" points the arrow down (the menu can be put away), "Hide" points it up, with a small pop.
    static Obj ArrowClip(string name, El up, El down, bool hide)
    {
        var shown = hide ? up : down;
        var gone = hide ? down : up;
        var arrow = up.Parent!;
        return new Obj()
            .Set("name", name)
            .Set("length", 0.2f)
            .Set("tracks", new List<object?>
            {
                Track(El.RelativePath(arrow, shown), "active", (0f, 1f)),
                Track(El.RelativePath(arrow, gone), "active", (0f, 0f)),
                Track(El.RelativePath(arrow, shown), "localScale", (0f, 0.6f), (0.12f, 1.15f), (0.2f, 1f)),
            });
    }

    public static Obj Track(string path, string property, params (float time, float value)[] keys) => new Obj()
        .Set("path", path)
        .Set("property", property)
        .Set("keys", keys.Select(k => (object?)new Obj().Set("time", k.time).Set("value", k.value)).ToList());
}
