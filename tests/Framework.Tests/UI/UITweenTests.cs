/*
 * Runs UITween's slides and scale-in on live views through the test host and checks position,
 * scale, touch state and completion. Each test opens its view with ShowAndWait, so it begins at
 * rest, then starts a tween and moves time on with host.Step or host.Run. Run maps the slide names
 * to the overloads with default duration and ease, so one theory covers both directions of three
 * edges. A slide keeps the view's touches off until it ends, and a hide also returns the view to
 * its resting place.
 */
using System.Numerics;
using Framework.Tests.Fixtures.Views;
using Game.Framework.UI;
using Platform.Testing;
using Platform.Tweening;

namespace Framework.Tests.UI;

public class UITweenTests : ViewTest
{
    public enum Slide { ShowFromTop, HideToTop, ShowFromRight, HideToRight, ShowFromLeft, HideToLeft }

    /// <summary>
    /// The discard arm stands for HideToLeft, so a value added to Slide without an arm of its own
    /// would run that slide too.
    /// </summary>
    private Tween Run(Slide slide, UIView view, Action done) => slide switch
    {
        Slide.ShowFromTop => UITween.ShowFromTop(view, done),
        Slide.HideToTop => UITween.HideToTop(view, done),
        Slide.ShowFromRight => UITween.ShowFromRight(view, done),
        Slide.HideToRight => UITween.HideToRight(view, done),
        Slide.ShowFromLeft => UITween.ShowFromLeft(view, done),
        _ => UITween.HideToLeft(view, done),
    };

    [Theory]
    // slide, vertical, offset sign (+1: + height/width), default ease, a show (else a hide)
    [InlineData(Slide.ShowFromTop, true, 1, Ease.OutBack, true)]
    [InlineData(Slide.HideToTop, true, 1, Ease.InBack, false)]
    [InlineData(Slide.ShowFromRight, false, 1, Ease.Linear, true)]
    [InlineData(Slide.HideToRight, false, 1, Ease.Linear, false)]
    [InlineData(Slide.ShowFromLeft, false, -1, Ease.Linear, true)]
    [InlineData(Slide.HideToLeft, false, -1, Ease.Linear, false)]
    public void SlidesMoveOneCoordinateWithTheirDefaultsAndBlockTouchesWhileMoving(
        Slide slide, bool vertical, int sign, Ease ease, bool show)
    {
        var view = ShowAndWait<TestGameView>("GameView");
        var rect = view.rectElement.rect;
        float size = vertical ? rect.height : rect.width;
        // With a size of zero, start and end would be one point and the position checks below
        // would pass without any movement.
        Assert.True(size > 500);
        bool touchAtEnd = false;
        // NaN differs from the resting position, so the check against zero fails unless the
        // completion has written here.
        Vector3 positionAtEnd = new(float.NaN);
        int done = 0;

        // Touch state and position are copied inside the completion, because a look after the run
        // could not tell what the completion itself saw.
        var tween = Run(slide, view, () =>
        {
            done++;
            touchAtEnd = view.isControlEnabled;
            positionAtEnd = view.rectElement.localPosition;
        });

        Assert.Equal(0.4f, tween.Duration);
        Assert.Equal(ease, tween.ease);
        Assert.False(view.isControlEnabled);
        float Axis(Vector3 p) => vertical ? p.Y : p.X;
        float Other(Vector3 p) => vertical ? p.X : p.Y;
        // For a width of 750, ShowFromLeft runs from -750 to 0; for a height of 1334, HideToTop
        // runs from 0 to 1334.
        float start = show ? sign * size : 0f;
        float end = show ? 0f : sign * size;
        Assert.Equal(start, Axis(view.rectElement.localPosition), 3);

        host.Run(0.2);
        // The fraction comes from the tween's own elapsed time, as the frames run need not add up
        // to exactly 0.2 seconds.
        float expected = start + (end - start) * EaseCurves.Evaluate(ease, tween.Elapsed / 0.4f);
        Assert.Equal(expected, Axis(view.rectElement.localPosition), 2);
        Assert.Equal(0f, Other(view.rectElement.localPosition), 3);
        Assert.False(view.isControlEnabled);

        host.Run(0.25);
        Assert.Equal(1, done);
        Assert.True(touchAtEnd);
        // A show ends at rest; a hide has already put the view back when its completion runs.
        Assert.Equal(Vector3.Zero, positionAtEnd);
        Assert.Equal(Vector3.Zero, view.rectElement.localPosition);
    }

    [Fact]
    public void HideToTopMovesToTheHeightWithBackInAndPutsThePositionBack()
    {
        var view = ShowAndWait<TestGameView>("GameView");
        float h = view.rectElement.rect.height;
        var ys = new List<float>();

        var tween = UITween.HideToTop(view, 0.4f, Ease.InBack, null);
        while (tween.IsActive())
        {
            host.Step();
            // The step that ends the tween also puts the view back, so its position is kept out of
            // the samples.
            if (tween.IsActive()) ys.Add(view.rectElement.localPosition.Y);
        }

        // Back-in first dips below the resting place, then rises towards the height.
        Assert.True(ys.Take(ys.Count / 2).Min() < -0.05f * h);
        // The 0.4 seconds take 24 steps and the last is not sampled, so ys holds 23 values and its
        // last one lies at 23/24 of the duration.
        Assert.Equal(h * EaseCurves.Evaluate(Ease.InBack, 23f / 24f), ys[^1], 1);
        Assert.Equal(24, ys.Count + 1);
        Assert.Equal(Vector3.Zero, view.rectElement.localPosition);
        Assert.True(view.isControlEnabled);
    }

    [Fact]
    public void ASecondTapOnTheCloseButtonDuringTheHideDoesNothing()
    {
        var quit = ShowAndWait<TestDialogView>("QuitView");
        host.Step();

        host.TapPath("Engine/Canvas/ViewRoot/QuitView/BtnClose");
        Assert.Equal(1, quit.closeClicks);
        Assert.False(quit.isControlEnabled);

        // The hide started by the first tap has touches off, so this tap must not reach the button
        // and the count stays at 1.
        host.TapPath("Engine/Canvas/ViewRoot/QuitView/BtnClose");
        Assert.Equal(1, quit.closeClicks);

        host.Run(0.5);
        Assert.Equal(1, quit.closed);
        Assert.False(ui.IsViewActive("QuitView"));
        Assert.Equal(Vector3.Zero, quit.rectElement.localPosition);
        Assert.True(quit.isControlEnabled);

        // Shown again, it takes taps again.
        quit.Show();
        host.TapPath("Engine/Canvas/ViewRoot/QuitView/BtnClose");
        Assert.Equal(2, quit.closeClicks);
    }

    [Fact]
    public void ScaleInGrowsFromNothingWithTouchesOn()
    {
        var view = ShowAndWait<TestGameView>("GameView");
        int done = 0;

        UITween.ScaleIn(view, () => done++);
        Assert.Equal(Vector3.Zero, view.rectElement.localScale);
        Assert.True(view.isControlEnabled);

        host.Run(0.15);
        var mid = view.rectElement.localScale;
        Assert.True(mid.X > 0.5f && mid.X == mid.Y && mid.Y == mid.Z, $"growing on all axes: {mid}");
        Assert.True(view.isControlEnabled);

        host.Run(0.2);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, view.rectElement.localScale);
    }

    [Fact]
    public void ShowFromTopStartsAtTheHeightWithAnEmptyCompletion()
    {
        var view = ShowAndWait<TestGameView>("GameView");
        // The X of 7 shows that the slide sets only Y: it must still be there at the start and at
        // the end.
        view.rectElement.localPosition = new Vector3(7f, 0f, 0f);
        float h = view.rectElement.rect.height;

        var tween = UITween.ShowFromTop(view, 1f, Ease.Linear, null);
        Assert.Equal(new Vector3(7f, h, 0f), view.rectElement.localPosition);

        host.Run(0.5);
        // With a linear ease over one second the elapsed time is itself the fraction, so about
        // half the height is left here.
        Assert.Equal(h * (1f - tween.Elapsed), view.rectElement.localPosition.Y, 2);
        host.Run(0.6);
        Assert.Equal(new Vector3(7f, 0f, 0f), view.rectElement.localPosition);
        Assert.True(view.isControlEnabled);
    }
}
