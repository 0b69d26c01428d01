/*
 * Builds the element trees shown while the game starts or loads: a plain loading screen, a cloud
 * cover that closes and opens by animation, and the start screen with its update panel. Each
 * public method makes a view root, adds its content and returns the root; the private helpers add
 * parts to an element they are given. Loading and Login share Title, so the game's name has one
 * look at different heights. LoadingCloud depends on an agreement between two helpers: CloudHalf
 * places the halves at the same distance that the clips made by CloudClip start from.
 */
namespace PrefabGen;

/// <summary>The start screen with its update panel, and the two loading views.</summary>
static class StartupPrefabs
{
    static readonly Rgba Night = Rgba.Hex("#0F3D24");
    /// <summary>
    /// Used for the flat banks and for their puffs alike; as it is opaque, the overlaps between
    /// them do not show.
    /// </summary>
    static readonly Rgba Cloud = Rgba.Hex("#EEF4FA");

    /// <summary>
    /// The background is a raycast target, so it takes pointer input over the whole view. The text
    /// and bar are anchored to the bottom edge and the title to the top, so a change of height only
    /// alters the space between them.
    /// </summary>
    public static El Loading()
    {
        var root = Ui.ViewRoot("LoadingView");
        root.Add("Bg").Fill().Image(null, Night, raycast: true);
        var c = root.Add("Content").Fill();
        Title(c, 180);
        c.Add("Text").Box(0.5f, 0, 0, 260, 600, 50).Label("Loading...", Style.FontBody, Style.HudCaption);
        c.Add("Slider").Box(0.5f, 0, 0, 200, 500, 24).ProgressBar();
        return root;
    }

    /// <summary>
    /// Only the clouds cover the screen here; there is no background of its own, so what lies
    /// behind stays visible until they close.
    /// </summary>
    public static El LoadingCloud()
    {
        var root = Ui.ViewRoot("LoadingCloudView");
        var c = root.Add("Content").Fill();
        var clouds = c.Add("CloudRoot").Fill();
        // The cover starts invisible as well as drawn apart, which is the first frame of "Show".
        clouds.With("CanvasGroup", ("alpha", 0f));
        var left = CloudHalf(clouds.Add("Left"), true);
        var right = CloudHalf(clouds.Add("Right"), false);
        clouds.Add("Text").Centre(0, 40, 600, 60).Label("Loading...", 40, Style.InkMuted, bold: true);

        // "Show" draws the two banks of cloud together over the screen, "Hide" draws them apart; both end in "end".
        const float far = 2000, t = 0.5f;
        // Each pair is a time and a value: first the distance of the halves from the middle, then
        // the opacity. "Show" goes from 2000 to 0 in half a second while alpha rises from 0 to 1,
        // and "Hide" runs the same values backwards. "far" must equal the offset in CloudHalf, or
        // the halves would jump when "Show" begins.
        clouds.With("Animator", ("clips", new List<object?>
        {
            CloudClip("Show", left, right, (0f, far), (t, 0f), (0f, 0f), (t, 1f)),
            CloudClip("Hide", left, right, (0f, 0f), (t, far), (0f, 1f), (t, 0f)),
        }));
        if (Framework.Has("AnimationEventAdapter")) clouds.With("AnimationEventAdapter");

        // Added to the content and not to the cloud root, so the bar neither moves nor fades with
        // the clouds.
        c.Add("Slider").Box(0.5f, 0, 0, 160, 500, 24).ProgressBar();
        return root;
    }

    // Half of the cover: a flat bank reaching to the middle, with round puffs along its inner edge.
    static El CloudHalf(El half, bool isLeft)
    {
        // Each half is stretched over its side of the screen, and the offset alone moves it away.
        // The outermost puff reaches 210 past the inner edge, so at 2000 it is still 1790 from the
        // middle, outside any canvas up to 3580 wide.
        if (isLeft) half.Anchors(0, 0, 0.5f, 1).PivotAt(0.5f, 0.5f).Size(0, 0).Pos(-2000, 0);
        else half.Anchors(0.5f, 0, 1, 1).PivotAt(0.5f, 0.5f).Size(0, 0).Pos(2000, 0);
        half.Add("Bank").Fill().Image(null, Cloud, raycast: true);
        // Nine puffs stand at heights 0, 1/8 and so on to 1. Even ones are 300 wide and centred 40
        // past the inner edge, reaching 190 beyond it; odd ones are 240 wide and centred at 90,
        // reaching 210. The edge is therefore uneven, and the two sides overlap when closed.
        for (int k = 0; k <= 8; k++)
        {
            float size = k % 2 == 0 ? 300 : 240;
            float x = isLeft ? (k % 2 == 0 ? 40 : 90) : -(k % 2 == 0 ? 40 : 90);
            half.Add("Puff" + k).Box(isLeft ? 1 : 0, k / 8f, x, 0, size, size).Image(Style.Circle, Cloud, raycast: true);
        }
        return half;
    }

    /// <summary>
    /// Takes one distance and mirrors it: the left half gets the negative value and the right half
    /// the positive. The end time of the movement also sets the clip's length and the time of its
    /// "end" event, so alphaTo should use the same time.
    /// </summary>
    static Obj CloudClip(string name, El left, El right, (float, float) from, (float, float) to, (float, float) alphaFrom, (float, float) alphaTo)
    {
        // Both halves must be children of the element that carries the animator, because the track
        // paths are relative to it. The empty path of the alpha track means that element itself,
        // where the CanvasGroup sits.
        var root = left.Parent!;
        return new Obj()
            .Set("name", name)
            .Set("length", to.Item1)
            .Set("tracks", new List<object?>
            {
                GameViewPrefab.Track(El.RelativePath(root, left), "anchoredPosition.x", (from.Item1, -from.Item2), (to.Item1, -to.Item2)),
                GameViewPrefab.Track(El.RelativePath(root, right), "anchoredPosition.x", (from.Item1, from.Item2), (to.Item1, to.Item2)),
                GameViewPrefab.Track("", "alpha", alphaFrom, alphaTo),
            })
            .Set("events", new List<object?> { new Obj().Set("time", to.Item1).Set("name", "end") });
    }

    public static El Login()
    {
        var root = Ui.ViewRoot("LoginView");
        // A centred square of 3400 covers a canvas of up to that size in either direction without
        // stretching the picture.
        root.Add("Bg").Centre(0, 0, 3400, 3400).Image(Style.Table(0), raycast: true);
        var c = root.Add("Content").Fill();

        // Four aces fanned above the title.
        var fan = c.Add("Logo").Box(0.5f, 1, 0, -300, 420, 200);
        // s - 1.5 gives -1.5, -0.5, 0.5 and 1.5, so the cards stand at x -105, -35, 35 and 105,
        // with the outer two at y -21 and the inner two at -7. The names follow the position from
        // the left, while the small array picks the suit number for each place.
        for (int s = 0; s < 4; s++)
            fan.Add("Ace" + (s + 1)).Centre((s - 1.5f) * 70, Math.Abs(s - 1.5f) * -14, 120, 168).Image(Style.Face(0, 1, new[] { 2, 1, 4, 3 }[s]));
        Title(c, 480);

        // Box replaces the centred position that Button gives, so the size is repeated. The button
        // covers 207 to 333 from the bottom edge, and the update panel starts at 367.
        c.Button("BtnLogin", "Play", Style.Tone.Green, 360, 126, fontSize: 44).Box(0.5f, 0, 0, 270, 360, 126);
        c.Button("BtnEvaluate", "Rate", Style.Tone.Blue, 260, 91, icon: "star").Box(0.5f, 0, 0, 140, 260, 91);
        c.Add("TextVersion").Box(0.5f, 0, 0, 60, 600, 40).Label("version: ", Style.FontSmall, Style.HudCaption);

        // Between the title and the start button, which stays beside the panel's buttons while it checks.
        BuildUpdatePanel(root.Add("HotUpdateView").Box(0.5f, 0, 0, 522, 640, 310));
        return root;
    }

    /// <summary>
    /// Stacks three bands in a panel 310 high: the message from 20 to 124, a progress bar at 140,
    /// and the buttons from 190 to 294.
    /// </summary>
    static void BuildUpdatePanel(El panel)
    {
        panel.PanelFace();
        panel.Add("TextInfo").TopBand(20, 104, 40, 40).Label("更新准备就绪", Style.FontBody, Style.Ink, wrap: true);
        // Both bars have the same position, so at most one should be active at a time; they start
        // hidden.
        Progress(panel, "FileProgress", "0 / 0", 140).Inactive();
        // No event reports bytes: the bar is kept for the panel's presenter but never shown.
        Progress(panel, "ByteProgress", "0 KB", 140).Inactive();
        // The band is 580 wide. Three buttons take 3 * 180 + 2 * 16 = 572 and fit, while all five
        // would need 964, so no more than three should be shown together.
        var group = panel.Add("BtnGroup").TopBand(190, 104, 30, 30);
        group.With("GridLayoutGroup", ("cellSize", new System.Numerics.Vector2(180, 84)), ("spacing", new System.Numerics.Vector2(16, 16)),
            ("constraint", "FixedRowCount"), ("constraintCount", 1), ("childAlignment", "MiddleCenter"));
        var buttons = new (string name, string label, Style.Tone tone)[]
        {
            ("BtnCheck", "检查更新", Style.Tone.Blue),
            ("BtnRetry", "重新下载", Style.Tone.Blue),
            ("BtnUpdate", "更新", Style.Tone.Green),
            ("BtnDownload", "下载", Style.Tone.Green),
            ("BtnRestart", "重新启动", Style.Tone.Grey),
        };
        // The panel hides all five at start and shows each when it applies; the grid centres the ones shown.
        for (int i = 0; i < buttons.Length; i++)
        {
            // The step of 196 is the cell width plus the spacing, as if all five were shown; the
            // grid sets the real positions.
            var (name, label, tone) = buttons[i];
            group.Button(name, label, tone, 180, 84, fontSize: 28).Box(0, 1, 90 + i * 196, -42, 180, 84);
        }
    }

    /// <summary>
    /// The bar spans -290 to 100 around the panel's middle and the label starts 16 to its right.
    /// The label is a child of the returned bar, so hiding the bar hides both.
    /// </summary>
    static El Progress(El panel, string name, string label, float top)
    {
        // The label beside the bar is wide enough for "999 / 999 files".
        var bar = panel.Add(name).Box(0.5f, 1, -95, -top, 390, 24, 0.5f, 1).ProgressBar();
        bar.Add("Text").Box(1, 0.5f, 16, 0, 200, 40, 0, 0.5f).Label(label, Style.FontSmall, Style.InkMuted, "MiddleLeft");
        return bar;
    }

    /// <summary>
    /// "top" is the distance from the content's top edge to the title. The subtitle starts exactly
    /// where the title's 110 high box ends, so that height appears in both lines and must change in
    /// both.
    /// </summary>
    static void Title(El content, float top)
    {
        content.Add("Title").Box(0.5f, 1, 0, -top, 700, 110, 0.5f, 1).Label("Solitaire", 88, Style.White, bold: true);
        content.Add("Subtitle").Box(0.5f, 1, 0, -top - 110, 700, 50, 0.5f, 1).Label("Klondike", 36, Style.HudCaption);
    }
}
