/*
 * Builds the shipped view prefabs one at a time on a headless host and checks their structure and
 * geometry, without starting the game itself. A test goes through the same path: Canvas makes a
 * root like the start scene's, Build loads and instantiates a prefab under it and steps a frame,
 * and At finds elements by path or fails with the missing path. The name lists and the element
 * table feed the theories, so a new view or a new lookup is covered by adding a row. Geometry
 * tests set the screen size before building, because the expected numbers hold only for that
 * canvas scale.
 */
using System.Numerics;
using Platform;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests;

/// <summary>
/// The shipped view prefabs (assets/Prefab/View, made by tools/PrefabGen): each loads through the real prefab
/// loader and builds without a warning, holds every element the game's code looks up, and lays out on the
/// narrowest and on a wide canvas as the table's geometry needs.
/// </summary>
public sealed class ViewPrefabTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every theory row gets a host
    /// and a log of its own and no view or log line carries over from another row.
    /// </summary>
    readonly TestHost host;
    readonly MemoryLogSink log = new();

    public ViewPrefabTests()
    {
        host = TestHost.Start();
        // The sink is attached after the host has started, so lines logged during the start are
        // not recorded and cannot fail the check for warnings.
        Log.AddSink(log);
        // The views use components of the framework and of the game; make sure both are known by name.
        ComponentRegistry.Register(typeof(global::Framework.Core.PointerClickAdapter).Assembly);
        ComponentRegistry.Register(typeof(Game.Widgets.UIToggle).Assembly);
    }

    /// <summary>
    /// Undoes the constructor in reverse: the sink leaves the log before the host goes, so nothing
    /// logged while the host shuts down reaches this test's record.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(log);
        host.Dispose();
    }

    /// <summary>
    /// Used twice: as the rows of the build test and as the exact expected content of the prefab
    /// folder. A prefab added or removed without a change here fails TheFolderHoldsExactlyTheViews.
    /// </summary>
    public static readonly string[] ViewNames =
    {
        "LoadingView", "LoadingCloudView", "ToastView", "EffectView", "LoginView", "GameView", "QuitView", "ThemeView",
        "RecordView", "MenuView", "GiftRewardView", "SettingView", "RewardView", "WinView", "RuleView", "EvaluateView",
        "PropsView", "DailyQuestView", "DailyListView", "DealNumberView", "AbandonView", "ResetView",
    };

    public static TheoryData<string> Views() => new(ViewNames);

    /// <summary>
    /// The views that must have a panel named ContentBg and a close button, which
    /// EachDialogFitsTheSmallestCanvas measures. Of ViewNames, this leaves out the two loading
    /// views, the toast, the login and the table view.
    /// </summary>
    static readonly string[] Dialogs =
    {
        "QuitView", "ThemeView", "RecordView", "MenuView", "GiftRewardView", "SettingView", "RewardView", "WinView",
        "RuleView", "EvaluateView", "PropsView", "DailyQuestView", "DailyListView", "EffectView", "DealNumberView", "AbandonView", "ResetView",
    };

    public static TheoryData<string> DialogViews() => new(Dialogs);

    /// <summary>A root canvas as the start scene sets it up, with the view root the views are built under.</summary>
    RectTransform Canvas(float referenceHeight = 1334)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(750, referenceHeight);
        // Matching by height alone makes the scale the screen height divided by the reference
        // height, and the canvas width follows from the screen's shape. At 1280 x 720 with a
        // reference height of 1800 the scale is 0.4 and the canvas is 1280 / 0.4 = 3200 units
        // wide.
        scaler.matchWidthOrHeight = 1;
        var root = new SceneObject("ViewRoot", canvas.transform).transform;
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        // With the anchors at opposite corners, a zero size delta means exactly as large as the
        // canvas. Views stretched to this root therefore get the full canvas at any screen size.
        root.sizeDelta = Vector2.Zero;
        return root;
    }

    /// <summary>
    /// Instantiates the view and runs one frame before handing it over. Calling it again with the
    /// same root adds another view beside the earlier ones, which stay until the host is disposed.
    /// </summary>
    SceneObject Build(string name, RectTransform parent)
    {
        var prefab = Assets.Load<Prefab>("Prefab/View/" + name);
        // A missing prefab fails here, before a null could surface as a less telling exception in
        // the caller.
        Assert.NotNull(prefab);
        var view = prefab!.Instantiate(parent);
        host.Step();
        return view;
    }

    /// <summary>
    /// The path is relative to the view's own root, so it must not start with the view's name.
    /// Throwing an xUnit exception that names view and path makes a renamed element readable in the
    /// test report.
    /// </summary>
    static RectTransform At(SceneObject view, string path) =>
        view.transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"{view.name} has no element \"{path}\"");

    [Fact]
    public void TheFolderHoldsExactlyTheViews()
    {
        // The prefix is cut off and both sides are sorted, so catalog order does not matter while
        // a missing, extra or doubled view does. A prefab in a subfolder would keep the folder in
        // its name and fail the comparison.
        var shipped = Assets.catalog.entries.Where(e => e.address.StartsWith("Prefab/View/", StringComparison.Ordinal))
            .Select(e => e.address["Prefab/View/".Length..]).Order();
        Assert.Equal(ViewNames.Order(), shipped);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void EachViewBuildsWithoutAWarningAndHasItsTouchReceiverAndGate(string name)
    {
        var view = Build(name, Canvas());
        // Three more frames after the one in Build, so that warnings raised by the first updates,
        // and not only by loading, are in the log before it is read.
        host.Step(3);

        // Anything above or below Info counts as a failure. Comparing the messages instead of the
        // entries puts their text into the failure report.
        Assert.Empty(log.entries.Where(e => e.level != LogLevel.Info).Select(e => e.message));
        Assert.Equal(name, view.name);
        Assert.NotNull(view.GetComponent<GraphicRaycaster>());
        Assert.NotNull(view.GetComponent<CanvasGroup>());
        var rt = view.transform;
        // The view must stretch over its parent: anchors at opposite corners and no size of its
        // own. A fixed size would look right on one canvas and leave edges uncovered on another.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rt.anchorMin, rt.anchorMax, rt.sizeDelta));
    }

    /// <summary>Every element the views' code finds by path, and the component it takes from it (if any).</summary>
    public static TheoryData<string, string, string?> Elements() => new()
    {
        { "GameView", "Bg", "Button" },
        { "GameView", "GameRoot", null },
        { "GameView", "GameRoot/RootEnd", null },
        { "GameView", "GameRoot/RootTemp", null },
        { "GameView", "GameRoot/RootContent", null },
        { "GameView", "GameRoot/RootMove", null },
        { "GameView", "GameRoot/RootMove/Card", "Image" },
        { "GameView", "GameRoot/RootMove/Select", null },
        { "GameView", "GameRoot/Select", null },
        { "GameView", "GameRoot/RootFind/BtnFind", "Button" },
        { "GameView", "Content/Step/Value", "Text" },
        { "GameView", "Content/Time/Value", "Text" },
        { "GameView", "Content/Score/Value", "Text" },
        { "GameView", "Content/BottomMenu", null },
        { "GameView", "Content/BottomMenu/BtnArrow", "Animator" },
        { "GameView", "Content/BottomMenu/BtnTheme", "Button" },
        { "GameView", "Content/BottomMenu/BtnPrompt", "Button" },
        { "GameView", "Content/BottomMenu/BtnNew", "Button" },
        { "GameView", "Content/BottomMenu/BtnMenu", "Button" },
        { "GameView", "Content/BottomMenu/BtnUndo", "Button" },
        { "GameView", "Content/BottomMenu/BtnShuffle", "Button" },
        { "GameView", "Content/BottomMenu/BtnFreeCard", "Button" },
        { "GameView", "Content/BottomMenu/BtnUndo/NodeNumber/Text", "Text" },
        { "GameView", "Content/BottomMenu/BtnUndo/NodeAdd", null },
        { "GameView", "Content/BottomMenu/BtnShuffle/NodeNumber/Text", "Text" },
        { "GameView", "Content/BottomMenu/BtnShuffle/NodeAdd", null },
        { "GameView", "Content/BottomMenu/BtnFreeCard/NodeNumber/Text", "Text" },
        { "GameView", "Content/BottomMenu/BtnFreeCard/NodeAdd", null },
        { "GameView", "GameRoot/RootInfo", null },
        { "GameView", "GameRoot/RootInfo/DealNumber", "Text" },
        { "GameView", "GameRoot/RootInfo/Solvable/Text", "Text" },
        { "GameView", "GameRoot/RootInfo/Solvable/BtnBack", "Button" },
        { "QuitView", "BtnClose", "Button" },
        { "QuitView", "Content/BtnYes", "Button" },
        { "QuitView", "Content/BtnNo", "Button" },
        { "PropsView", "BtnClose", "Button" },
        { "PropsView", "Content/BtnBuy", "Button" },
        { "PropsView", "Content/Diamond/Text", "Text" },
        { "RecordView", "BtnClose", "Button" },
        { "RecordView", "Content/BtnReset", "Button" },
        { "RecordView", "Content/Scroll View/Viewport/Content", null },
        { "SettingView", "BtnClose", "Button" },
        { "SettingView", "Content/BtnContact", "Button" },
        { "SettingView", "Content/BtnHelp", "Button" },
        { "SettingView", "Content/BtnPrivacy", "Button" },
        { "SettingView", "Content/ToggleHint", null },
        { "SettingView", "Content/ToggleCollect", null },
        { "SettingView", "Content/ToggleWinnable", null },
        { "SettingView", "Content/ToggleMusic", null },
        { "SettingView", "Content/ToggleAudio", null },
        { "SettingView", "Content/GameMode", null },
        { "SettingView", "Content/GameMode/ToggleOneCard", null },
        { "SettingView", "Content/GameMode/ToggleThreeCard", null },
        { "ThemeView", "BtnClose", "Button" },
        { "ThemeView", "Content/GroupCardBg/Scroll View/Viewport/Content", null },
        { "ThemeView", "Content/GroupCardFront/Scroll View/Viewport/Content", null },
        { "ThemeView", "Content/GroupBg/Scroll View/Viewport/Content", null },
        { "DailyQuestView", "BtnClose", "Button" },
        { "DailyQuestView", "Content/BtnPlay", "Button" },
        { "DailyQuestView", "Content/BtnPreMonth", "Button" },
        { "DailyQuestView", "Content/BtnNextMonth", "Button" },
        { "DailyQuestView", "Content/Text", "Text" },
        { "DailyQuestView", "Content/Process/Value", "Image" },
        { "DailyQuestView", "Content/Days", "GridLayoutGroup" },
        { "DailyQuestView", "Content/Days/Item/Normal", null },
        { "DailyQuestView", "Content/Days/Item/Today", null },
        { "DailyQuestView", "Content/Days/Item/Gold", null },
        { "DailyQuestView", "Content/Days/Item/Text", "Text" },
        { "DailyQuestView", "Content/BtnList", "Button" },
        { "DailyListView", "BtnClose", "Button" },
        { "DailyListView", "Content/Scroll View", "ScrollRect" },
        { "DailyListView", "Content/Scroll View/Viewport/Content", "GridLayoutGroup" },
        { "DailyListView", "Content/Scroll View/Viewport/Content/Item/TextDate", "Text" },
        { "DailyListView", "Content/Scroll View/Viewport/Content/Item/TextState", "Text" },
        { "DailyListView", "Content/Scroll View/Viewport/Content/Item/Gold", null },
        { "DailyListView", "Content/Scroll View/Viewport/Content/Item/BtnPlay", "Button" },
        { "WinView", "BtnClose", "Button" },
        { "WinView", "Content/BtnOk", "Button" },
        { "WinView", "Content/TextScore", "Text" },
        { "WinView", "Content/TextStep", "Text" },
        { "MenuView", "BtnClose", "Button" },
        { "MenuView", "Content/BtnNew", "Button" },
        { "MenuView", "Content/BtnRestart", "Button" },
        { "MenuView", "Content/BtnRecord", "Button" },
        { "MenuView", "Content/BtnDaily", "Button" },
        { "MenuView", "Content/BtnDealNumber", "Button" },
        { "MenuView", "Content/DealNumber", "Text" },
        { "DealNumberView", "BtnClose", "Button" },
        { "DealNumberView", "Content/Field/Text", "Text" },
        { "DealNumberView", "Content/Message", "Text" },
        { "DealNumberView", "Content/BtnDeal", "Button" },
        { "SettingView", "Content/ToggleShowWinnable", null },
        { "RuleView", "BtnClose", "Button" },
        { "RuleView", "Content/Scroll View/Viewport/Content", null },
        { "EvaluateView", "ContentBg/BtnClose", "Button" },
        { "EvaluateView", "Content/BtnStart", "Button" },
        { "EvaluateView", "Content/Stars", null },
        { "ToastView", "Toast", "CanvasGroup" },
        { "ToastView", "Toast/Text", "Text" },
        { "LoadingView", "Content/Slider", "Slider" },
        { "LoadingCloudView", "Content/Slider", "Slider" },
        { "LoadingCloudView", "Content/CloudRoot", "Animator" },
        { "LoginView", "Content/TextVersion", "Text" },
        { "LoginView", "Content/BtnLogin", "Button" },
        { "LoginView", "Content/BtnEvaluate", "Button" },
        { "LoginView", "HotUpdateView", null },
        { "LoginView", "HotUpdateView/BtnGroup/BtnCheck", "Button" },
        { "LoginView", "HotUpdateView/BtnGroup/BtnRetry", "Button" },
        { "LoginView", "HotUpdateView/BtnGroup/BtnUpdate", "Button" },
        { "LoginView", "HotUpdateView/BtnGroup/BtnDownload", "Button" },
        { "LoginView", "HotUpdateView/BtnGroup/BtnRestart", "Button" },
        { "LoginView", "HotUpdateView/TextInfo", "Text" },
        { "LoginView", "HotUpdateView/ByteProgress", "Slider" },
        { "LoginView", "HotUpdateView/ByteProgress/Text", "Text" },
        { "LoginView", "HotUpdateView/FileProgress", "Slider" },
        { "LoginView", "HotUpdateView/FileProgress/Text", "Text" },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void TheElementsTheCodeLooksUpExist(string viewName, string path, string? component)
    {
        // At already fails when the path is missing, so a row with a null component checks
        // presence only.
        var element = At(Build(viewName, Canvas()), path);
        // Compares the exact type name, without regard to namespace or base class: a subclass of
        // Button under another name does not satisfy a "Button" row.
        if (component != null)
            Assert.Contains(component, element.sceneObject.GetComponents<Component>().Select(c => c.GetType().Name));
    }

    [Fact]
    public void ListsTheCodeIndexesHaveTheirChildren()
    {
        var root = Canvas();
        var game = Build("GameView", root);
        // The table has four foundations, a waste and a stock, and seven columns. Children are
        // addressed by index, so both their number and their order in the prefab matter.
        Assert.Equal(4, At(game, "GameRoot/RootEnd").childCount);
        Assert.Equal(2, At(game, "GameRoot/RootTemp").childCount);
        Assert.Equal(7, At(game, "GameRoot/RootContent").childCount);
        // The stock (child 1) is the turn-over button.
        Assert.NotNull(At(game, "GameRoot/RootTemp").GetChild(1).sceneObject.GetComponent<Button>());
        // The waste (child 0) must stay without a button, which also catches the two children
        // being swapped.
        Assert.Null(At(game, "GameRoot/RootTemp").GetChild(0).sceneObject.GetComponent<Button>());

        // Eight is a lower limit: the loop below reads children 0 to 7 by index, and further rows
        // do no harm.
        Assert.True(At(Build("RecordView", root), "Content/Scroll View/Viewport/Content").childCount >= 8);
        var record = At(Build("RecordView", root), "Content/Scroll View/Viewport/Content");
        for (int i = 0; i < 8; i++)
        {
            Assert.NotNull(record.GetChild(i).Find("TextName")?.sceneObject.GetComponent<Text>());
            Assert.NotNull(record.GetChild(i).Find("TextValue")?.sceneObject.GetComponent<Text>());
        }

        var stars = At(Build("EvaluateView", root), "Content/Stars");
        // Exactly five, since the position of a star among its siblings is what tells it from the
        // others. Each needs a button to be tapped and, as its first child, a picture.
        Assert.Equal(5, stars.childCount);
        for (int i = 0; i < 5; i++)
        {
            Assert.NotNull(stars.GetChild(i).sceneObject.GetComponent<Button>());
            Assert.NotNull(stars.GetChild(i).GetChild(0).sceneObject.GetComponent<Image>());
        }

        // One choice per style, in style order, each showing that style.
        var theme = Build("ThemeView", root);
        var lists = new (string group, string firstPicture)[]
        {
            ("GroupCardFront", "Texture/Card/Card1/1_1_2"), ("GroupCardBg", "Texture/Card/CardBg/1"), ("GroupBg", "Texture/Bg/img_bg_1"),
        };
        // In each group the count must be six and the first choice must show the first style,
        // which catches a list that starts at the wrong style.
        foreach (var (group, first) in lists)
        {
            var content = At(theme, $"Content/{group}/Scroll View/Viewport/Content");
            Assert.Equal(6, content.childCount);
            // A choice may hold several images, some inactive or without a sprite. The search
            // therefore includes inactive children, and it is enough that one of them shows the
            // expected picture.
            Assert.Contains(first, content.GetChild(0).sceneObject.GetComponentsInChildren<Image>(true).Select(i => i.sprite?.address));
        }
    }

    [Fact]
    public void TheArrowHasShowAndHideClipsAndTheGoldBarFills()
    {
        var root = Canvas();
        var arrow = At(Build("GameView", root), "Content/BottomMenu/BtnArrow").sceneObject.GetComponent<Animator>()!;
        Assert.True(arrow.HasClip("Show") && arrow.HasClip("Hide"));
        arrow.Play("Show");
        // Read straight after Play with no frame stepped, so the clip has to apply its opening
        // state at once. Show leaves only Down active, and Hide below leaves only Up active.
        Assert.Equal((false, true), (arrow.transform.Find("Up")!.sceneObject.activeSelf, arrow.transform.Find("Down")!.sceneObject.activeSelf));
        arrow.Play("Hide");
        Assert.Equal((true, false), (arrow.transform.Find("Up")!.sceneObject.activeSelf, arrow.transform.Find("Down")!.sceneObject.activeSelf));

        var clouds = At(Build("LoadingCloudView", root), "Content/CloudRoot").sceneObject.GetComponent<Animator>()!;
        // Each cloud clip must raise "end" exactly at its length; the times are compared without
        // tolerance. An event placed earlier would announce the end while the clouds are still
        // moving.
        foreach (var clip in new[] { "Show", "Hide" })
            Assert.Contains(clouds.GetClip(clip)!.events, e => e.name == "end" && e.time == clouds.GetClip(clip)!.length);

        var gold = At(Build("DailyQuestView", root), "Content/Process/Value").sceneObject.GetComponent<Image>()!;
        Assert.Equal(Image.Type.Filled, gold.type);
    }

    // World rectangles are in screen pixels; at 750 x 1334 the canvas is the same size at scale 1.
    static Rect World(SceneObject view, string path) => At(view, path).worldRect;

    [Fact]
    public void OnTheNarrowCanvasColumnsPilesAndTheWasteFanFitTheTable()
    {
        // Set before the view is built. The height equals the reference height, so the scale is 1
        // and every world rectangle below can be compared with canvas units directly.
        host.SetScreenSize(750, 1334);
        var game = Build("GameView", Canvas());
        host.Step();

        foreach (var pile in new[] { "GameRoot/RootEnd", "GameRoot/RootTemp", "GameRoot/RootContent" })
        {
            var area = At(game, pile);
            for (int i = 0; i < area.childCount; i++)
            {
                // Cards are placed by the pile's top-left corner at (w/2, -h/2): piles are card-sized and centred.
                var p = area.GetChild(i);
                // Size and pivot are compared exactly, since cards take their place from them: for
                // a 96 x 134 pile the corner is 48 units left of and 67 above the centre.
                Assert.Equal(new Vector2(96, 134), p.rect.size);
                Assert.Equal(new Vector2(0.5f, 0.5f), p.pivot);
                // Cards become children of their pile in play, so a pile has to start empty; a
                // decoration placed inside it would sit among the cards.
                Assert.Equal(0, p.childCount);
            }
        }
        // Cards are 96 wide with a gap of 8, hence the step of 104. The first column runs from 15
        // to 111 and the last, centred at 687, ends at 735, leaving 15 units free on both sides of
        // the 750. The last argument is the number of decimals compared.
        for (int i = 0; i < 7; i++) Assert.Equal(63 + 104 * i, At(game, "GameRoot/RootContent").GetChild(i).worldRect.center.X, 2);
        // The same formula as the columns: the four foundations stand exactly over the first four
        // columns, at 63, 167, 271 and 375.
        for (int i = 0; i < 4; i++) Assert.Equal(63 + 104 * i, At(game, "GameRoot/RootEnd").GetChild(i).worldRect.center.X, 2);

        var waste = At(game, "GameRoot/RootTemp").GetChild(0).worldRect;
        var stock = At(game, "GameRoot/RootTemp").GetChild(1).worldRect;
        // In a fan of three, the second and third cards each move right by 0.4 of a card's width.
        // The fan thus reaches 0.4 * 2 * 96 = 76.8 units past the waste pile, and the stock has to
        // begin beyond that.
        Assert.True(waste.xMax + 0.4f * 2 * 96 < stock.xMin, "the waste's fan of three reaches into the stock");
        // The last foundation ends at 375 + 48 = 423, so the waste must begin to the right of
        // that.
        Assert.True(At(game, "GameRoot/RootEnd").GetChild(3).worldRect.xMax < waste.xMin);
        Assert.True(stock.xMax <= 750 && At(game, "GameRoot/RootEnd").GetChild(0).worldRect.xMin >= 0);

        // The labels sit above the piles, the columns below them.
        var row = At(game, "GameRoot/RootEnd").GetChild(0).worldRect;
        // Screen y grows upwards, so "above" means that the label's lower edge is at or over the
        // upper edge of the pile row.
        Assert.True(World(game, "Content/Step").yMin >= row.yMax);
        Assert.True(At(game, "GameRoot/RootContent").GetChild(0).worldRect.yMax < row.yMin);

        // The moving card has to match the piles in size, or it would not cover its place when it
        // lands.
        Assert.Equal(new Vector2(96, 134), At(game, "GameRoot/RootMove/Card").rect.size);
        Assert.True(At(game, "GameRoot/RootMove/Card").sceneObject.GetComponent<Image>()!.raycastTarget);
        // Nothing is selected when the view opens, so the marker must be stored inactive.
        Assert.False(At(game, "GameRoot/Select").sceneObject.activeSelf);
    }

    [Fact]
    public void TheBottomMenuStartsBelowTheScreenWithItsArrowTabShowing()
    {
        host.SetScreenSize(750, 1334);
        var game = Build("GameView", Canvas());
        host.Step();
        var menu = At(game, "Content/BottomMenu");
        float p = At(game, "Content").rect.height, q = menu.rect.height;

        // Half of both heights below the content's centre puts the menu's upper edge on the
        // content's lower edge. With a content of 1334 and a menu of 100, for example, the centre
        // is at -717 and the upper edge at -667, just where the content ends.
        Assert.Equal(-q / 2 - p / 2, menu.localPosition.Y, 2);
        Assert.True(menu.worldRect.yMax <= 0.5f);
        var tab = World(game, "Content/BottomMenu/BtnArrow");
        // The arrow is a child of the hidden menu, yet it must stick out over it: its whole height
        // on the screen, up to half a pixel, and its top more than 40 pixels up. Without that a
        // player could not open the menu.
        Assert.True(tab.yMin >= -0.5f && tab.yMax > 40, "the arrow tab shows above the screen's lower edge");
        Assert.True(At(game, "Content/BottomMenu/BtnArrow").sceneObject.GetComponent<Image>()!.raycastTarget);
    }

    [Fact]
    public void OnAWideCanvasTheSideMarginsKeepTheOuterColumnsUnderTheirPiles()
    {
        // 1280 x 720: the table's scaler rule gives a reference height of about 1800, a canvas about 3200 wide.
        const float aspect = 1280f / 720f;
        // The rule runs from 1334 at the aspect of 750 x 1334 (about 0.562) and adds up to 466 as
        // the screen gets wider. Here the aspect is 1.778, so it gives 1334 + 0.9993 * 466, about
        // 1799.7.
        float refHeight = 1334 + (aspect - 0.5622189f) / 1.2164477f * 466;
        host.SetScreenSize(1280, 720);
        var game = Build("GameView", Canvas(refHeight));
        host.Step();
        float w = At(game, "GameRoot").rect.width;
        // The width follows from the height scale: 1280 * 1799.7 / 720 is about 3199 units. A
        // failure here points to the scaler or the root's stretching, before the margins are
        // blamed.
        Assert.InRange(w, 3190, 3210);

        // What the table's layout code does on a canvas wider than 1150 units.
        float m = Math.Max((w - 750) * 0.5f - 200, 0);
        // Foundations move in from the left, waste and stock from the right, and the columns from
        // both sides. Right margins are negative because offsetMax counts from the right anchor,
        // with inwards below zero.
        Offset(game, "GameRoot/RootEnd", m, null);
        Offset(game, "GameRoot/RootTemp", null, -m);
        Offset(game, "GameRoot/RootContent", m, -m);

        Vector2 C(string area, int i) => At(game, area).GetChild(i).worldRect.center;
        Assert.Equal(C("GameRoot/RootEnd", 0).X, C("GameRoot/RootContent", 0).X, 1);
        Assert.Equal(C("GameRoot/RootTemp", 1).X, C("GameRoot/RootContent", 6).X, 1);
        // Columns may spread but not close up: 104 units at this scale are about 41.6 pixels, and
        // half a pixel is allowed for rounding.
        for (int i = 1; i < 7; i++) Assert.True(C("GameRoot/RootContent", i).X - C("GameRoot/RootContent", i - 1).X >= 104 * 720f / refHeight - 0.5f);
        // Still on the screen, with the background covering it.
        Assert.True(At(game, "GameRoot/RootTemp").GetChild(1).worldRect.xMax < 1280);
        var bg = World(game, "Bg");
        Assert.True(bg.xMin <= 0 && bg.xMax >= 1280 && bg.yMin <= 0 && bg.yMax >= 720);
    }

    /// <summary>
    /// Moves only the given sides of the element; null leaves that side as the prefab has it. The
    /// vertical offsets are carried over, so the height and the row stay unchanged.
    /// </summary>
    static void Offset(SceneObject view, string path, float? left, float? right)
    {
        var rt = At(view, path);
        if (left != null) rt.offsetMin = new Vector2(left.Value, rt.offsetMin.Y);
        if (right != null) rt.offsetMax = new Vector2(right.Value, rt.offsetMax.Y);
    }

    [Theory]
    [MemberData(nameof(DialogViews))]
    public void EachDialogFitsTheSmallestCanvas(string name)
    {
        host.SetScreenSize(750, 1334);
        var view = Build(name, Canvas());
        host.Step();
        var panel = World(view, "ContentBg");
        Assert.True(panel.xMin >= 0 && panel.xMax <= 750 && panel.yMin >= 0 && panel.yMax <= 1334, $"{name}'s panel {panel} leaves the screen");
        // The button is either beside the panel or inside it, as in EvaluateView. A dialog with
        // neither fails here with a null reference instead of a message.
        var close = (view.transform.Find("BtnClose") ?? view.transform.Find("ContentBg/BtnClose"))!.worldRect;
        // The button may not stick out over the panel's right or upper edge, and its lower edge
        // must lie within the top 104 pixels. With a panel ending at y 1000, for example, the
        // button has to stay between 896 and 1000.
        Assert.True(close.xMax <= panel.xMax && close.yMax <= panel.yMax && close.yMin >= panel.yMax - 104, "the close button sits on the title bar");
    }
}
