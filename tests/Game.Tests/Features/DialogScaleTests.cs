using System.Numerics;
using Framework.Core;
using Game.Framework;
using Game.Framework.UI;
using Platform;
using Platform.Testing;
using Platform.UI;
using Solitaire;
using Solitaire.Toast;

namespace Game.Tests.Features;

/// <summary>
/// The dialogs and the toasts in windows of every shape: on windows wider than 3:4 they are drawn for the desktop
/// (body text at least 20 px at 720 px, growing with the window), inside the window and never smaller than the
/// portrait share or the canvas would draw them; portrait windows draw them exactly as before. The rules page
/// and the theme picker take the width. Transitions and taps agree with the picture.
/// </summary>
public class DialogScaleTests : FeatureTest
{
    /// <summary>Every dialog a flow opens.</summary>
    private static readonly string[] Dialogs =
    {
        "SettingView", "ThemeView", "RecordView", "MenuView", "RuleView", "WinView", "QuitView", "EvaluateView",
        "DailyQuestView", "DailyListView",
    };

    private float width, height;

    /// <summary>The size of body text in the dialogs' assets, and the least it is drawn at in a 720-px-high wide window.</summary>
    private const int BodyFontSize = 30;
    private const float BodyFloorPixels = 20f;

    private void StartOn(int w, int h)
    {
        (width, height) = (w, h);
        host.SetScreenSize(w, h);
        StartGame();
        host.Step(2);
    }

    private static bool IsWide(float w, float h) => w / h > UIViewScaler.TALL_MAX_ASPECT;

    // Screen pixels per canvas unit: what the views are drawn at without a scale of their own.
    private static float CanvasScale => Engine.instance.transform.Find("Canvas")!.lossyScale.Y;

    private static Rect World(string pathBelowViewRoot) => TestHost.Find(ViewRoot + pathBelowViewRoot).transform.worldRect;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(400, 600)]
    public void EveryDialogAndToastLiesInsideTheWindowWithTextAtLeastItsFloorAndPortraitWindowsUnchanged(int w, int h)
    {
        StartOn(w, h);
        foreach (var name in Dialogs)
        {
            var view = Show<UIView>(name);
            Settle();
            AssertDrawnForTheWindow(view, World(name + "/ContentBg"));
            var dim = ui.mask!.worldRect;
            Assert.True(dim.xMin <= 0 && dim.yMin <= 0 && dim.xMax >= w && dim.yMax >= h, $"{name}: the dim layer {dim} leaves part of the window bright");
            ui.Hide(name);
        }

        ToastSystem.instance.Show("No Moves");
        host.Step(2);
        var toast = ui.GetView<ToastView>("ToastView")!;
        var item = Assert.Single(toast.showToasts);
        AssertDrawnForTheWindow(toast, item.transform.worldRect);
    }

    // The panel inside the window (with the margin on wide windows), every text at least as large as the
    // portrait window shows it at this height and as the canvas alone would; portrait windows at the canvas scale.
    private void AssertDrawnForTheWindow(UIView view, Rect panel)
    {
        bool wide = IsWide(width, height);
        float margin = wide ? UIViewScaler.MARGIN_SHARE * height - 0.5f : -0.5f;
        Assert.True(panel.xMin >= margin && panel.yMin >= margin && panel.xMax <= width - margin && panel.yMax <= height - margin,
            $"{view.name}: its panel {panel} is not inside the {width} x {height} window");

        float canvas = CanvasScale;
        if (!wide)
        {
            Assert.Equal(Vector3.One, view.rectElement.localScale);
            Assert.Equal(Vector2.Zero, view.rectElement.sizeDelta);
        }
        var texts = view.rectElement.GetComponentsInChildren<Text>();
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            float pixels = text.fontSize * text.transform.lossyScale.Y;
            float portrait = text.fontSize * height / UIViewScaler.PORTRAIT_CANVAS_HEIGHT;
            float today = text.fontSize * canvas;
            if (wide)
            {
                Assert.True(pixels >= MathF.Max(portrait, today) - 0.01f,
                    $"{view.name}/{text.sceneObject.name}: {pixels:0.0} px, below {portrait:0.0} px (portrait) or {today:0.0} px (canvas)");
                // Body text and anything larger: 20 px at 720 px, in proportion to the window's height.
                float floor = BodyFloorPixels * height / 720f;
                if (text.fontSize >= BodyFontSize)
                    Assert.True(pixels >= floor - 0.01f, $"{view.name}/{text.sceneObject.name}: {pixels:0.0} px, below the body floor of {floor:0.0} px");
            }
            else Assert.Equal(today, pixels, 3);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(2560, 1080)]
    public void OnAWideWindowTheRulesTakeMostOfTheWidthInShortLinesAndTheThemeRowsShowEveryChoice(int w, int h)
    {
        StartOn(w, h);
        Show<UIView>("RuleView");
        Settle();
        var page = World("RuleView/ContentBg");
        Assert.True(page.width >= 0.6f * w, $"the rules page is {page.width:0} px wide in a {w}-px window");
        var texts = TestHost.Find(ViewRoot + "RuleView/Content/Scroll View/Viewport/Content").transform.GetComponentsInChildren<Text>();
        Assert.True(texts.Length > 10);
        float last = float.PositiveInfinity;
        foreach (var text in texts)
        {
            var rt = text.transform;
            var lines = text.GetLines(rt.rect.width);
            Assert.All(lines, line => Assert.True(line.Length <= 85, $"a line of {line.Length} characters: \"{line}\""));
            // Each text has the height of its lines and follows the one before.
            Assert.True(rt.rect.height >= lines.Count * text.lineHeight, $"{text.sceneObject.name} is cut");
            Assert.True(rt.worldRect.yMax <= last + 0.5f, $"{text.sceneObject.name} overlaps the text above it");
            last = rt.worldRect.yMin;
        }
        ui.Hide("RuleView");

        Show<UIView>("ThemeView");
        Settle();
        foreach (var group in global::Solitaire.Theme.ThemeRowsLayout.Groups)
        {
            var viewport = World("ThemeView/" + group + "/Scroll View/Viewport");
            var list = TestHost.Find(ViewRoot + "ThemeView/" + group + "/Scroll View/Viewport/Content").transform;
            for (int i = 0; i < list.childCount; i++)
            {
                var cell = list.GetChild(i).worldRect;
                Assert.True(cell.xMin >= viewport.xMin - 0.5f && cell.xMax <= viewport.xMax + 0.5f, $"{group}: choice {i} at {cell} is out of the row {viewport}");
            }
        }
    }

    public enum Move { DropIn, InFromTheLeft, InFromTheRight, ScaleIn, LeaveUpwards, AtRest }

    [Theory]
    [InlineData(Move.DropIn, "SettingView")]
    [InlineData(Move.InFromTheLeft, "MenuView")]
    [InlineData(Move.InFromTheRight, "RuleView")]
    [InlineData(Move.ScaleIn, "EvaluateView")]
    [InlineData(Move.LeaveUpwards, "WinView")]
    [InlineData(Move.AtRest, "ThemeView")]
    public void ADialogMovingOrAtRestThroughAResizeEndsCentredAtTheNewWindowsScale(Move move, string name)
    {
        StartOn(1280, 720);
        var view = Show<UIView>(name, move == Move.InFromTheLeft ? new Bundle() : null);
        if (move is Move.LeaveUpwards or Move.AtRest) Settle();
        if (move == Move.LeaveUpwards) Tap(name + "/BtnClose");
        host.Run(0.2);

        // Wider as well as taller: the canvas's units change with the shape, so the dialog needs a new scale.
        host.SetScreenSize(2560, 1080);
        (width, height) = (2560, 1080);
        Settle();
        if (move == Move.LeaveUpwards)
        {
            Assert.False(ui.IsViewActive(name));
            Assert.Equal(Vector3.Zero, view.rectElement.localPosition);
            Show<UIView>(name);
            Settle();
        }

        // As a dialog opened in this window is drawn: centred, at the portrait share of its height.
        var panel = World(name + "/ContentBg");
        float units = view.rectElement.Find("ContentBg")!.rect.height;
        Assert.Equal(1280f, panel.center.X, 1);
        Assert.Equal(540f, panel.center.Y, 1);
        Assert.Equal(units * 1080f / UIViewScaler.WIDE_DESIGN_HEIGHT, panel.height, 1);
        Assert.True(view.isControlEnabled);
    }

    [Fact]
    public void TapsAnywhereOnAScaledControlAsDrawnReachItAndNoneBesideIt()
    {
        StartOn(1920, 1080);
        Open<UIView>("SettingView");
        var hint = SettingData.instance.autoHint;
        var row = World("SettingView/Content/ToggleHint");
        Assert.True(row.width > 560f * CanvasScale * 1.3f, "the switch row is drawn larger than the canvas draws it");

        var inside = new[] { row.center, P(row, 0.03f, 0.1f), P(row, 0.97f, 0.1f), P(row, 0.03f, 0.9f), P(row, 0.97f, 0.9f) };
        foreach (var point in inside)
        {
            bool before = hint.value;
            host.Tap(point);
            Assert.True(hint.value != before, $"a tap at {point} on the row drawn at {row} missed it");
        }
        bool last = hint.value;
        host.Tap(P(row, 0.5f, 1.1f));
        host.Tap(P(row, -0.02f, 0.5f));
        Assert.Equal(last, hint.value);

        host.Tap(World("SettingView/BtnClose").center);
        Settle();
        Assert.False(ui.IsViewActive("SettingView"));
    }

    private static Vector2 P(Rect r, float u, float v) => new(r.xMin + u * r.width, r.yMin + v * r.height);
}
