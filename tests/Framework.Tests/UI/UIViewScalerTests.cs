using System.Numerics;
using Framework.Core;
using Framework.Tests.Fixtures.Views;
using Game.Framework.UI;
using Platform;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Framework.Tests.UI;

/// <summary>
/// A dialog whose root fits itself to the window: drawn larger on wide windows, its transitions still start
/// and end just off the window's edge and land exactly in place, also across a resize.
/// </summary>
public class UIViewScalerTests : ViewTest
{
    private const string Dialog = "SettingView";

    public UIViewScalerTests() : base(WithScaledDialog()) { }

    private static Dictionary<string, byte[]> WithScaledDialog()
    {
        var files = ViewPrefabs.Standard();
        files.Remove($"Prefab/View/{Dialog}.json");
        foreach (var (k, v) in ViewPrefabs.Files((Dialog, ViewPrefabs.ScaledDialog(Dialog)))) files[k] = v;
        return files;
    }

    [Theory]
    // canvas size, panel reach from the centre, scale
    [InlineData(750, 1334, 300, 200, 1f)]          // portrait: the canvas scale alone
    [InlineData(3200, 1800, 320, 440, 1.66667f)]   // wide: drawn for a window 1080 units high
    [InlineData(3200, 1800, 340, 800, 1.08f)]      // a tall panel: as large as fits within the margin
    [InlineData(3200, 1800, 340, 1000, 1f)]        // too tall even so: never smaller than the canvas scale
    [InlineData(1400, 1800, 600, 300, 1.10667f)]   // just wider than 3:4, a wide panel: the width limits it
    public void TheScaleDrawsForTheDesignHeightWithinAMarginAndNeverBelowOne(float w, float h, float reachX, float reachY, float expected)
    {
        Assert.Equal(expected, UIViewScaler.GetScale(new Vector2(w, h), new Vector2(reachX, reachY)), 4);
    }

    public enum Slide { ShowFromTop, HideToTop, ShowFromRight, HideToRight, ShowFromLeft, HideToLeft }

    private static Tween Run(Slide slide, UIView view) => slide switch
    {
        Slide.ShowFromTop => UITween.ShowFromTop(view, null),
        Slide.HideToTop => UITween.HideToTop(view, null),
        Slide.ShowFromRight => UITween.ShowFromRight(view, null),
        Slide.HideToRight => UITween.HideToRight(view, null),
        Slide.ShowFromLeft => UITween.ShowFromLeft(view, null),
        _ => UITween.HideToLeft(view, null),
    };

    [Theory]
    [InlineData(Slide.ShowFromTop)]
    [InlineData(Slide.HideToTop)]
    [InlineData(Slide.ShowFromRight)]
    [InlineData(Slide.HideToRight)]
    [InlineData(Slide.ShowFromLeft)]
    [InlineData(Slide.HideToLeft)]
    public void OnAWideWindowEverySlideReachesJustOffTheWindowAndLandsInPlaceAtTheFittedScale(Slide slide)
    {
        var view = OpenWide(1280, 720);
        var rest = Panel();
        Assert.Equal(new Vector2(640, 360), rest.center);
        // Drawn for a window 1080 units high: 900 units at 720 px are 600 px.
        Assert.Equal(PanelH * 720f / UIViewScaler.WIDE_DESIGN_HEIGHT, rest.height, 1);

        var tween = (Tweener<float>)Run(slide, view);
        var rt = view.rectElement;
        if (!slide.ToString().StartsWith("Show", StringComparison.Ordinal))
        {
            // Where the hide ends, just before it puts the view back: looked at, then left to the tween.
            var moving = rt.localPosition;
            rt.localPosition = slide == Slide.HideToTop ? moving with { Y = tween.endValue } : moving with { X = tween.endValue };
            AssertOutOfSight(slide);
            rt.localPosition = moving;
        }
        else AssertOutOfSight(slide);

        host.Run(0.45);
        Assert.Equal(rest, Panel());
        Assert.Equal(Vector3.Zero, rt.localPosition);
        Assert.True(view.isControlEnabled);
    }

    [Fact]
    public void AScaleInGrowsToTheFittedScaleAndFollowsAResizeWhileItGrows()
    {
        var view = OpenWide(1280, 720);
        var scaler = view.sceneObject.GetComponent<UIViewScaler>()!;

        UITween.ScaleIn(view, null);
        Assert.Equal(Vector3.Zero, view.rectElement.localScale);
        host.Run(0.15);
        Assert.InRange(Panel().height, 1f, PanelH * 720f / UIViewScaler.WIDE_DESIGN_HEIGHT * 1.1f);

        // Wider still: the canvas grows taller in units, so the dialog needs a larger scale.
        host.SetScreenSize(2560, 1080);
        Canvas().referenceResolution = new Vector2(750, 2334);
        host.Run(0.2);
        Assert.Equal(1f, scaler.zoom);
        var panel = Panel();
        Assert.Equal(new Vector2(1280, 540), panel.center);
        Assert.Equal(PanelH * 1080f / UIViewScaler.WIDE_DESIGN_HEIGHT, panel.height, 1);
        Assert.Equal(PanelW * 1080f / UIViewScaler.WIDE_DESIGN_HEIGHT, panel.width, 1);
    }

    [Fact]
    public void AResizeBackToAPortraitWindowDrawsTheDialogAtTheCanvasScaleAgain()
    {
        var view = OpenWide(1280, 720);
        Assert.True(view.sceneObject.GetComponent<UIViewScaler>()!.scale > 1.3f);

        host.SetScreenSize(540, 960);
        Canvas().referenceResolution = new Vector2(750, 1334);
        host.Step();
        Assert.Equal(Vector3.One, view.rectElement.localScale);
        Assert.Equal(Vector2.Zero, view.rectElement.sizeDelta);
        Assert.Equal(PanelH * 960f / 1334f, Panel().height, 2);
    }

    private static void AssertOutOfSight(Slide slide)
    {
        var far = Panel();
        Assert.True(far.yMin >= 720 || far.xMin >= 1280 || far.xMax <= 0, $"{slide}: the panel at the far end {far} still shows in the 1280 x 720 window");
    }

    // The view root's canvas as the game sets it on a wide window: matched to the height, taller in units.
    private static CanvasScaler Canvas() =>
        Engine.instance.transform.Find("Canvas")!.sceneObject.GetComponent<CanvasScaler>()!;

    // A panel as large as a wide window allows, so a slide too short for its drawn size would leave it in sight.
    private const float PanelW = 1500f, PanelH = 900f;

    private TestDialogView OpenWide(int width, int height)
    {
        host.SetScreenSize(width, height);
        Canvas().referenceResolution = new Vector2(750, 1800);
        ui.LoadView(Dialog);
        viewRoot.Find(Dialog + "/Content")!.sizeDelta = new Vector2(PanelW, PanelH);
        var view = ShowAndWait<TestDialogView>(Dialog);
        host.Step();
        return view;
    }

    private static Rect Panel() => viewRoot.Find(Dialog + "/Content")!.worldRect;
}
