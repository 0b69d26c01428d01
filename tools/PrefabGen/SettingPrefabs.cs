/*
 * Builds the element trees of the settings dialog and the theme picker. Both follow one path:
 * create a Dialog, walk a running y down from the title bar while placing rows or groups with
 * Dialog.Top, then pass the last y to Dialog.Finish, which sizes the panel and returns the root.
 * Switches, draw-mode halves and theme cells all end in Toggle, which ties an "On" and an "Off"
 * picture to one component. The starting state is written twice, as the active picture and as
 * component data, and the two must agree. The UIToggle and UIToggleGroup components are added only
 * when Framework.Has reports them.
 */
using System.Numerics;

namespace PrefabGen;

/// <summary>The settings dialog and the theme picker.</summary>
static class SettingPrefabs
{
    /// <summary>
    /// Each "y +=" inside a call moves the cursor first and then passes the new value, so the order
    /// of these statements is the order on screen. The first row is at 100 + 32 = 132, and each
    /// later one is 88 + 14 = 102 lower: 234, 336 and so on to 846 for the eighth.
    /// </summary>
    public static El Setting()
    {
        var d = new Dialog("SettingView", "Settings", 640);
        var c = d.Content;
        float y = Dialog.BodyTop + Style.Pad;
        Switch(d, "ToggleMusic", "Music", "music", y);
        Switch(d, "ToggleAudio", "Sound", "sound", y += Style.RowHeight + 14);
        Switch(d, "ToggleHint", "Auto Hint", "hint", y += Style.RowHeight + 14);
        Switch(d, "ToggleCollect", "Auto Collect", "check", y += Style.RowHeight + 14);
        Switch(d, "ToggleWinnable", "Winnable deals", "star", y += Style.RowHeight + 14, on: false);
        Switch(d, "ToggleShowWinnable", "Show if the deal can still be won", "check", y += Style.RowHeight + 14, on: false, small: true);
        Switch(d, "ToggleReadAloud", "Read aloud", "speech", y += Style.RowHeight + 14, on: false);
        Switch(d, "ToggleAskAbandon", "Ask before abandoning", "new", y += Style.RowHeight + 14);

        d.Top(c.Add("GameModeCaption"), y += Style.RowHeight + 24, 560, 44).Label("Draw Mode", Style.FontHeading, Style.InkMuted, "MiddleLeft");
        // The two halves are 272 wide and centred at -141 and 141, so they span -277 to -5 and 5
        // to 277: a gap of 10 between them inside the 560 wide row.
        var mode = d.Top(c.Add("GameMode"), y += 44 + 8, 560, Style.RowHeight);
        Segment(mode, "ToggleOneCard", "一张", -141, true);
        Segment(mode, "ToggleThreeCard", "三张", 141, false);
        // The group refers to its toggles through Find, so both segments must already have been
        // added. Default index 0 is the one-card half, which is also the one built as on; change
        // both together.
        if (Framework.Has("UIToggleGroup"))
            mode.With("UIToggleGroup",
                ("m_defaultIndex", 0),
                ("m_toggles", new List<object?> { new ElementRef(mode.Find("ToggleOneCard")), new ElementRef(mode.Find("ToggleThreeCard")) }));

        d.Top(c.Add("Divider"), y += Style.RowHeight + 30, 560, 2).Image(null, Style.Divider);
        y += 2 + 30;
        // Button builds the element around its own centre and Top then places it, so both calls
        // must be given the same size. Centres 190 apart leave gaps of 8 between buttons 182 wide.
        // Button throws if a variant of the label is wider than 182 - 28 = 154, so a longer
        // caption stops the build.
        d.Top(c.Button("BtnHelp", "Rules", Style.Tone.Green, 182, 84, fontSize: 30), y, 182, 84, -190);
        d.Top(c.Button("BtnContact", "Contact", Style.Tone.Blue, 182, 84, fontSize: 30), y, 182, 84);
        d.Top(c.Button("BtnPrivacy", "Privacy", Style.Tone.Grey, 182, 84, fontSize: 30), y, 182, 84, 190);
        // The buttons start at 1160, so this passes 1252, and Finish adds the padding and rim for
        // a panel height of 1288.
        return d.Finish(y + 84 + 8);
    }

    // A settings row: icon, caption, and a switch whose "On" and "Off" pictures the toggle shows.
    public static void Switch(Dialog d, string name, string caption, string icon, float top, bool on = true, bool small = false, float width = 560)
    {
        // The element's name identifies the row and the caption is only its text, so the two can
        // change independently. Width defaults to the settings column; a caller with another panel
        // width passes its own.
        var row = d.Top(d.Content.Add(name), top, width, Style.RowHeight);
        // A fully transparent image still receives the pointer, which makes the whole row the
        // target and not just the switch picture. The pictures and label added below leave
        // raycasting off.
        row.Image(null, Style.Clear, raycast: true);
        row.Rounded("Bg", Style.RowA, 22);
        // The disc is centred 48 from the left edge and so covers 20 to 76; the label starts at
        // 96. On the right the switch covers 22 to 134 from the edge, and the label stops at 160.
        row.Add("Icon").Box(0, 0.5f, 48, 0, 56, 56).Image(Style.Circle, Style.Title).Add("Glyph").Centre(0, 0, 38, 38).Image(Style.Icon(icon));
        // A long caption takes two lines of smaller type.
        row.Add("Label").Fill(96, 0, 160, 0).Label(caption, small ? Style.FontSmall : Style.FontBody, Style.Ink, "MiddleLeft", wrap: small);
        // Both pictures occupy the same rectangle, so exactly one of them may start active.
        var onEl = row.Add("On").Box(1, 0.5f, -78, 0, 112, 63).SetActive(on).Image(Style.ToggleOn);
        var offEl = row.Add("Off").Box(1, 0.5f, -78, 0, 112, 63).SetActive(!on).Image(Style.ToggleOff);
        Toggle(row, on, onEl, offEl);
    }

    // One half of the draw-mode choice: green with a white label when chosen, grey with a dark one when not
    // (each state's picture carries its own label, so the label's colour follows the state).
    static void Segment(El group, string name, string label, float x, bool on)
    {
        // The clear image on this element takes the pointer for the whole half, since neither
        // state picture is a raycast target.
        var t = group.Add(name).Centre(x, 0, 272, Style.RowHeight);
        t.Image(null, Style.Clear, raycast: true);
        var offEl = t.Add("Off").Fill().SetActive(!on).Image(Style.ButtonArt(Style.Tone.Grey));
        var onEl = t.Add("On").Fill().SetActive(on).Image(Style.ButtonArt(Style.Tone.Green));
        // The text is a child of each state picture, so it appears and disappears with it. The
        // shift of 88 * 0.045, about 4 units, lifts it to the middle of the button face, above the
        // rim drawn along the bottom.
        foreach (var (state, tone) in new[] { (offEl, Style.Tone.Grey), (onEl, Style.Tone.Green) })
            state.Add("Text").Fill().Pos(0, Style.RowHeight * Style.ButtonFaceShift)
                .Label(label, Style.FontButton, Style.ButtonInk(tone), bold: true);
        Toggle(t, on, onEl, offEl);
    }

    /// <summary>
    /// Connects an element to its two pictures. The caller must already have set their active flags
    /// from the same "on" value, because this method only records it in the component.
    /// </summary>
    static void Toggle(El e, bool on, El onEl, El offEl)
    {
        // Without the component the element keeps the picture it was built with and gets no toggle
        // data.
        if (!Framework.Has("UIToggle")) return;
        e.With("UIToggle", ("m_isOn", on), ("m_goOn", new ElementRef(onEl)), ("m_goOff", new ElementRef(offEl)));
    }

    // ---- themes ----

    public static El Theme()
    {
        // Each Group call returns the y where the next one starts, 276 further down: 116, 392,
        // 668, then 944 after the last. All three start with style 0 selected.
        var d = new Dialog("ThemeView", "Themes", 700);
        var c = d.Content;
        float y = Dialog.BodyTop + 16;
        // The index handed to the preview is the style number, 0 to 5 here. Style.Face looks it up
        // in a six-entry prefix array, so raising FaceStyles alone would throw. The two cards are
        // 56 apart and 96 wide, so they overlap by 40 and together take 152 of the 180 wide cell.
        y = Group(d, "GroupCardFront", "Card Faces", y, Style.FaceStyles, 180, (cell, i) =>
        {
            cell.Add("Ace").Centre(-28, 4, Style.CardW, Style.CardH).Image(Style.Face(i, 1, 2));
            cell.Add("King").Centre(28, -4, Style.CardW, Style.CardH).Image(Style.Face(i, 13, 1));
        }, selected: 0);
        y = Group(d, "GroupCardBg", "Card Backs", y, Style.BackStyles, 132,
            (cell, i) => cell.Add("Back").Centre(0, 0, Style.CardW, Style.CardH).Image(Style.Back(i)), selected: 0);
        y = Group(d, "GroupBg", "Tables", y, Style.TableStyles, 180,
            (cell, i) => cell.Add("Table").Centre(0, 0, 150, 150).Image(Style.Table(i)), selected: 0);
        // Group leaves 22 below itself to separate it from the next; taking 8 back keeps the last
        // gap smaller before the panel's own padding.
        return d.Finish(y - 8);
    }

    /// <summary>
    /// Shared by the cells and the height of the scroll area. The area is 28 taller, and the
    /// viewport's insets of 10 at top and bottom leave 188 for a cell of 180.
    /// </summary>
    const float CellH = 180;

    /// <summary>
    /// A caption and a horizontally scrolling row of choices ("Scroll View/Viewport/Content"), each a toggle
    /// whose index is its style. Returns the y below the group.
    /// </summary>
    static float Group(Dialog d, string name, string caption, float top, int count, float cellW, Action<El, int> preview, int selected)
    {
        const float captionH = 46, scrollH = CellH + 28, w = 640;
        var g = d.Top(d.Content.Add(name), top, w, captionH + scrollH);
        g.Add("Caption").TopBand(0, captionH).Label(caption, Style.FontHeading, Style.InkMuted, "MiddleLeft");

        var scroll = g.Add("Scroll View").TopBand(captionH, scrollH);
        scroll.Rounded("Bg", Style.RowA, 22);
        // Lets a drag that starts between cells or on the margin reach the scroll area, as the
        // rounded background is not a raycast target.
        scroll.Image(null, Style.Clear, raycast: true);
        var viewport = scroll.Add("Viewport").Fill(10, 10, 10, 10).With("RectMask");
        const float spacing = 16, padding = 4;
        // Six face cells need 8 + 6 * 180 + 5 * 16 = 1168, and six backs need 880, both more than
        // the 620 wide viewport, so the row scrolls. The formula expects at least one cell: a
        // count of 0 would give -8.
        float contentW = padding * 2 + count * cellW + (count - 1) * spacing;
        var list = viewport.Add("Content").Anchors(0, 0, 0, 1).PivotAt(0, 0.5f).Size(contentW, 0).Pos(0, 0);
        // Cell size, spacing and padding here must match those used for contentW and for each
        // cell's box, or the written positions would differ from the grid's.
        list.With("GridLayoutGroup",
            ("cellSize", new Vector2(cellW, CellH)), ("spacing", new Vector2(spacing, 0)),
            ("padding", new Obj().Set("left", (int)padding).Set("right", (int)padding).Set("top", 0).Set("bottom", 0)),
            ("constraint", "FixedRowCount"), ("constraintCount", 1), ("childAlignment", "MiddleLeft"));
        scroll.With("ScrollRect", ("content", new ElementRef(list)), ("viewport", new ElementRef(viewport)),
            ("horizontal", true), ("vertical", false));

        // Filled in style order, so a toggle's place in the group is its style index.
        var toggles = new List<object?>();
        for (int i = 0; i < count; i++)
        {
            // Laid out by the grid; the box is where the grid puts it, so the file reads the same as the screen.
            var cell = list.Add("Toggle" + i).Box(0, 1, padding + i * (cellW + spacing) + cellW / 2, -CellH / 2, cellW, CellH);
            cell.Image(null, Style.Tile, raycast: true);
            // The preview is added before the two frames, so the outline of the cell is drawn over
            // the picture.
            preview(cell, i);
            var off = Frame(cell.Add("Off"), Style.Divider, 2).SetActive(i != selected);
            var on = Frame(cell.Add("On"), Style.Accent, 6).SetActive(i == selected);
            // The tick is a child of "On" and so shows only while the cell is selected. Its inset
            // of 6 matches the thickness of the selected frame.
            on.Add("Check").Box(1, 1, -6, -6, 40, 40, 1, 1).Image(Style.Circle, Style.Accent).Add("Icon").Centre(0, 0, 30, 30).Image(Style.Icon("check"));
            Toggle(cell, i == selected, on, off);
            toggles.Add(new ElementRef(cell));
        }
        if (Framework.Has("UIToggleGroup"))
            list.With("UIToggleGroup", ("m_defaultIndex", selected), ("m_toggles", toggles));
        return top + captionH + scrollH + 22;
    }

    // An outline of four bars inside the element.
    static El Frame(El e, Rgba color, float width)
    {
        // The bars overlap in the corners, which does not show with the opaque colours passed
        // here.
        e.Fill();
        e.Add("Top").TopBand(0, width).Image(null, color);
        e.Add("Bottom").Anchors(0, 0, 1, 0).PivotAt(0.5f, 0).Size(0, width).Image(null, color);
        e.Add("Left").Anchors(0, 0, 0, 1).PivotAt(0, 0.5f).Size(width, 0).Image(null, color);
        e.Add("Right").Anchors(1, 0, 1, 1).PivotAt(1, 0.5f).Size(width, 0).Image(null, color);
        return e;
    }
}
