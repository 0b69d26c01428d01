namespace PrefabGen;

/// <summary>The one visual language of every view: colours, type sizes, spacing and the art each widget uses.</summary>
static class Style
{
    // Colours
    public static readonly Rgba White = Rgba.Hex("#FFFFFF");
    public static readonly Rgba Clear = Rgba.Hex("#FFFFFF00");
    public static readonly Rgba Ink = Rgba.Hex("#2B3340");
    public static readonly Rgba InkMuted = Rgba.Hex("#6B7480");
    public static readonly Rgba PanelFill = Rgba.Hex("#FFFFFF");
    public static readonly Rgba PanelRim = Rgba.Hex("#B9C3CD");
    public static readonly Rgba Title = Rgba.Hex("#3DAA55");
    public static readonly Rgba TitleDeep = Rgba.Hex("#2A8541");
    public static readonly Rgba Accent = Rgba.Hex("#2FA84F");
    public static readonly Rgba RowA = Rgba.Hex("#F2F5F8");
    public static readonly Rgba RowB = Rgba.Hex("#FFFFFF");
    public static readonly Rgba Divider = Rgba.Hex("#DDE3E9");
    public static readonly Rgba Tile = Rgba.Hex("#E9EDF1");
    public static readonly Rgba Gold = Rgba.Hex("#F5B400");
    public static readonly Rgba HudCaption = Rgba.Hex("#D2EBD8");
    public static readonly Rgba Shade = Rgba.Hex("#0E1216");

    // Type sizes
    public const int FontTitle = 40;
    public const int FontHeading = 32;
    public const int FontBody = 30;
    public const int FontButton = 34;
    public const int FontSmall = 24;
    public const int FontTiny = 22;

    // Spacing and shapes
    public const float Radius = 28;
    public const float RimWidth = 4;
    public const float TitleHeight = 96;
    public const float Pad = 32;
    public const float Gap = 20;
    public const float RowHeight = 88;

    // Buttons keep the art's 320 x 112 proportions; the face is the upper 94 % (a rim shows below it).
    public const float ButtonW = 260;
    public const float ButtonH = 91;
    public const float ButtonFaceShift = 0.045f;

    // Art
    public const string UI = "Texture/UI/";
    public static string Icon(string name) => UI + "icon_" + name;
    public const string Circle = UI + "circle";
    public const string ToggleOn = UI + "toggle_on";
    public const string ToggleOff = UI + "toggle_off";
    public const string SliderTrack = UI + "slider_track";
    public const string SliderFill = UI + "slider_fill";
    public const string Badge = UI + "badge";
    public const string BadgeAdd = UI + "badge_add";
    public const string StarOn = UI + "star_on";
    public const string StarOff = UI + "star_off";
    public const string BottomBar = UI + "bottom_bar";
    public const string Tab = UI + "tab";
    public const string Toast = UI + "toast";
    public const string CountPill = UI + "count_pill";
    public const string HighlightDrop = UI + "highlight_drop";
    public const string HighlightHint = UI + "highlight_hint";
    public const string Cursor = UI + "cursor";
    public const string SlotEmpty = UI + "slot_empty";
    public const string SlotFoundation = UI + "slot_foundation";
    public const string SlotStock = UI + "slot_stock";
    public const string RoundButton = UI + "btn_circle";

    public enum Tone { Green, Blue, Grey }

    public static string ButtonArt(Tone tone) => tone switch
    {
        Tone.Green => UI + "btn_green",
        Tone.Blue => UI + "btn_blue",
        _ => UI + "btn_grey",
    };

    /// <summary>
    /// Label and icon colour on a button of a tone: white reads well on green and blue, but on the light grey
    /// of the secondary buttons it washes out (about 2 : 1), so those carry dark ink (about 6 : 1).
    /// </summary>
    public static Rgba ButtonInk(Tone tone) => tone == Tone.Grey ? Ink : White;

    public static string Table(int style) => $"Texture/Bg/img_bg_{style + 1}";
    public static string Back(int style) => $"Texture/Card/CardBg/{style + 1}";

    /// <summary>Face picture of a style (0..5), rank and suit, with the fixed file prefixes of the styles.</summary>
    public static string Face(int style, int rank, int suit) => $"Texture/Card/Card{style + 1}/{FacePrefix[style]}_{rank}_{suit}";

    static readonly int[] FacePrefix = { 1, 2, 4, 5, 6, 6 };

    public const int FaceStyles = 6;
    public const int BackStyles = 6;
    public const int TableStyles = 6;

    // Card geometry of the table, in canvas units.
    public const float CardW = 96;
    public const float CardH = 134;
}

/// <summary>The widgets every view is made of, so the same thing always looks the same.</summary>
static class Ui
{
    /// <summary>A view root: stretched, with the touch receiver and the touch gate.</summary>
    public static El ViewRoot(string name)
    {
        var root = new El(name).Fill();
        root.With("CanvasGroup");
        root.With("GraphicRaycaster");
        return root;
    }

    /// <summary>A view root whose panel is drawn as large next to a wide window as next to the portrait one.</summary>
    public static El FitsWindow(this El root) => Framework.Has("UIViewScaler") ? root.With("UIViewScaler") : root;

    public static El Image(this El e, string? sprite, Rgba? color = null, bool raycast = false, bool preserveAspect = false)
    {
        var c = e.Component("Image");
        if (sprite != null) c.Set("sprite", sprite);
        if (color != null) c.Set("color", color.Value);
        c.Set("raycastTarget", raycast);
        if (preserveAspect) c.Set("preserveAspect", true);
        return e;
    }

    public static El Label(this El e, string text, int size, Rgba color, string alignment = "MiddleCenter", bool bold = false, bool wrap = false)
    {
        var c = e.Component("Text");
        c.Set("text", text);
        c.Set("fontSize", size);
        c.Set("color", color);
        c.Set("alignment", alignment);
        if (bold) c.Set("fontStyle", "Bold");
        c.Set("horizontalOverflow", wrap ? "Wrap" : "Overflow");
        c.Set("verticalOverflow", "Overflow");
        c.Set("raycastTarget", false);
        return e;
    }

    /// <summary>A button; it tints its own picture (or <paramref name="tint"/>) while pressed.</summary>
    public static El Clickable(this El e, El? tint = null)
    {
        var c = e.Component("Button");
        c.Set("transition", "ColorTint");
        if (tint != null) c.Set("targetGraphic", new ElementRef(tint));
        return e;
    }

    /// <summary>A text child filling the element, with optional insets.</summary>
    public static El Text(this El parent, string name, string text, int size, Rgba color, string alignment = "MiddleCenter",
        bool bold = false, bool wrap = false)
    {
        var t = parent.Add(name).Fill();
        t.Label(text, size, color, alignment, bold, wrap);
        return t;
    }

    /// <summary>
    /// A rounded rectangle of one colour, from flat rectangles and corner discs, stretched over its parent with
    /// an inset. The pieces are opaque, so their overlaps do not show.
    /// </summary>
    public static El Rounded(this El parent, string name, Rgba color, float radius, float inset = 0, bool roundTop = true, bool roundBottom = true)
    {
        var box = parent.Add(name).Fill(inset, inset, inset, inset);
        float rt = roundTop ? radius : 0, rb = roundBottom ? radius : 0;
        box.Add("H").Fill(0, rb, 0, rt).Image(null, color);
        box.Add("V").Fill(radius, 0, radius, 0).Image(null, color);
        float d = radius * 2;
        if (roundTop)
        {
            box.Add("TL").Box(0, 1, 0, 0, d, d, 0, 1).Image(Style.Circle, color);
            box.Add("TR").Box(1, 1, 0, 0, d, d, 1, 1).Image(Style.Circle, color);
        }
        if (roundBottom)
        {
            box.Add("BL").Box(0, 0, 0, 0, d, d, 0, 0).Image(Style.Circle, color);
            box.Add("BR").Box(1, 0, 0, 0, d, d, 1, 0).Image(Style.Circle, color);
        }
        return box;
    }

    /// <summary>The panel look: a thin rim around a white face.</summary>
    public static El PanelFace(this El e, Rgba? fill = null, float radius = Style.Radius)
    {
        e.Rounded("Rim", Style.PanelRim, radius);
        e.Rounded("Face", fill ?? Style.PanelFill, radius - Style.RimWidth, Style.RimWidth);
        return e;
    }

    /// <summary>A green title bar across the top of a panel with a centred title.</summary>
    public static El TitleBar(this El panel, string title)
    {
        var bar = panel.Add("TitleBar").TopBand(Style.RimWidth, Style.TitleHeight, Style.RimWidth, Style.RimWidth);
        bar.Rounded("Shape", Style.Title, Style.Radius - Style.RimWidth, 0, roundTop: true, roundBottom: false);
        bar.Text("Title", title, Style.FontTitle, Style.White, bold: true);
        return bar;
    }

    /// <summary>Widths of texts in the game's font, to centre labels with icons and to check that they fit.</summary>
    public static Platform.UI.ITextMeasurer Measure { get; set; } = new Platform.UI.EstimateTextMeasurer();

    /// <summary>A coloured button with a white label; an icon, when given, stands left of the label, both centred.</summary>
    public static El Button(this El parent, string name, string label, Style.Tone tone, float w = Style.ButtonW, float h = Style.ButtonH,
        string? icon = null, int fontSize = Style.FontButton)
    {
        var b = parent.Add(name).Centre(0, 0, w, h);
        b.Image(Style.ButtonArt(tone), raycast: true);
        b.Clickable();
        float lift = h * Style.ButtonFaceShift;
        float textW = Measure.MeasureWidth(label, fontSize, true);
        float s = icon != null ? MathF.Min(h * 0.5f, 52) : 0, gap = icon != null ? 12 : 0;
        float total = s + gap + textW;
        foreach (string text in Localise.Variants(label))
            if (s + gap + Measure.MeasureWidth(text, fontSize, true) > w - 28)
                throw new InvalidOperationException($"{b.Path}: \"{text}\" does not fit a {w} wide button");
        var ink = Style.ButtonInk(tone);
        if (icon != null) b.Add("Icon").Centre(-total / 2 + s / 2, lift, s, s).Image(Style.Icon(icon), ink == Style.White ? (Rgba?)null : ink);
        b.Add("Text").Centre(-total / 2 + s + gap + textW / 2, lift, textW + 8, h).Label(label, fontSize, ink, bold: true);
        return b;
    }

    /// <summary>The round close button on a title bar.</summary>
    public static El CloseButton(this El parent, string name = "BtnClose")
    {
        var b = parent.Add(name).Centre(0, 0, 72, 72);
        b.Image(Style.Circle, Style.TitleDeep, raycast: true);
        b.Clickable();
        b.Add("Icon").Centre(0, 0, 46, 46).Image(Style.Icon("close"));
        return b;
    }

    /// <summary>A slider without a handle showing progress: a track and a fill stretched by the slider.</summary>
    public static El ProgressBar(this El e, float value = 0)
    {
        e.Image(Style.SliderTrack);
        var area = e.Add("Fill Area").Fill();
        var fill = area.Add("Fill").Fill().Image(Style.SliderFill);
        e.With("Slider", ("fillRect", new ElementRef(fill)), ("interactable", false), ("value", value));
        return e;
    }

    /// <summary>A filled horizontal bar image (0 to 1) over a track.</summary>
    public static El FillBar(this El track, string valueName, float amount)
    {
        track.Image(Style.SliderTrack);
        var v = track.Add(valueName).Fill();
        var c = v.Component("Image");
        c.Set("sprite", Style.SliderFill);
        // "type" names the component itself; the image's own type property is reached by its capitalised name.
        c.Set("Type", "Filled");
        c.Set("fillMethod", "Horizontal");
        c.Set("fillAmount", amount);
        c.Set("raycastTarget", false);
        return v;
    }
}

/// <summary>
/// A dialog: a full-screen transparent root (the view manager draws the shared dim layer beneath it), a centred
/// panel "ContentBg" with a title bar, "Content" over the same rectangle for the named elements, and the close
/// button on the title bar. Elements are placed from the panel's top down; <see cref="Finish"/> then sizes the
/// panel to what it holds.
/// </summary>
sealed class Dialog
{
    public const float BodyTop = Style.RimWidth + Style.TitleHeight;

    readonly bool m_closeUnderBackground;

    public Dialog(string viewName, string title, float w, bool closeUnderBackground = false)
    {
        m_closeUnderBackground = closeUnderBackground;
        Root = Ui.ViewRoot(viewName).FitsWindow();
        W = w;
        Background = Root.Add("ContentBg");
        Background.PanelFace();
        Background.TitleBar(title);
        Content = Root.Add("Content");
        Close = (closeUnderBackground ? Background : Root).CloseButton();
        Finish(400);
    }

    public El Root { get; }
    public El Background { get; }
    public El Content { get; }
    public El Close { get; }
    public float W { get; }
    public float H { get; private set; }

    /// <summary>Places <paramref name="e"/> with its top <paramref name="top"/> below the panel's top edge.</summary>
    public El Top(El e, float top, float w, float h, float x = 0) => e.Box(0.5f, 1, x, -top, w, h, 0.5f, 1);

    /// <summary>Sizes the panel so it ends a padding below <paramref name="bottom"/> (measured from its top).</summary>
    public El Finish(float bottom)
    {
        H = bottom + Style.Pad + Style.RimWidth;
        Background.Centre(0, 0, W, H);
        Content.Centre(0, 0, W, H);
        // On the title bar's right end.
        float y = Style.RimWidth + Style.TitleHeight / 2;
        if (m_closeUnderBackground) Close.Box(1, 1, -58, -y, 72, 72);
        else Close.Centre(W / 2 - 58, H / 2 - y, 72, 72);
        return Root;
    }
}
