/*
 * Shows toasts through ToastSystem and steps time to follow them through rise, fade, release and
 * reuse. A frame has to pass after Show before the view's list is read.
 */
using System.Numerics;
using Platform.Core;
using Solitaire.Toast;

namespace Game.Tests.Features.Toast;

public class ToastTests : FeatureTest
{
    [Fact]
    public void TwoToastsOfOneFrameAreBothShownTheLaterOnTopAndGoneAfterASecond()
    {
        StartGame();
        var view = ui.GetView<ToastView>("ToastView")!;
        Assert.True(ui.IsViewActive("ToastView"));

        ToastSystem.instance.Show("No Moves");
        ToastSystem.instance.Show("NoPrompts");
        host.Step();

        // Copied, because the view's list empties when the toasts end and the checks after that
        // still need the items.
        var shown = view.showToasts.ToList();
        Assert.Equal(new[] { "No Moves", "NoPrompts" }, shown.Select(t => t.label!.text));
        Assert.All(shown, t => Assert.True(t.sceneObject.activeInHierarchy));
        Assert.True(shown[1].transform.GetSiblingIndex() > shown[0].transform.GetSiblingIndex());
        Assert.NotSame(shown[0].sceneObject, shown[1].sceneObject);

        // Rising for the first half second at full opacity, fading for the second.
        host.Run(0.5);
        Assert.All(shown, t => Assert.Equal(100f, t.transform.localPosition.Y, 0.01f));
        Assert.All(shown, t => Assert.Equal(1f, t.canvasGroup.alpha, 0.05f));
        // Now 0.75 seconds in, halfway through the fade, so the opacity must lie clearly between
        // its ends.
        host.Run(0.25);
        Assert.All(shown, t => Assert.InRange(t.canvasGroup.alpha, 0.05f, 0.95f));

        host.Run(0.3);
        Assert.Empty(view.showToasts);
        Assert.All(shown, t => Assert.False(t.sceneObject.activeSelf));
    }

    [Fact]
    public void AReleasedItemIsReusedFromTheCentre()
    {
        StartGame();
        var view = ui.GetView<ToastView>("ToastView")!;
        ToastSystem.instance.Show("DealSolved");
        host.Step();
        var first = view.showToasts.Single();
        // Longer than a toast's one second, so the item has been released before the next request.
        host.Run(1.1);
        Assert.Empty(view.showToasts);

        ToastSystem.instance.Show("Data Clear");
        host.Step();
        var second = view.showToasts.Single();
        Assert.Same(first, second);
        Assert.Equal("Data Clear", second.label!.text);
        // The item ended its last run at 100, so a height below 10 after one frame shows that it
        // was put back.
        Assert.True(second.transform.localPosition.Y < 10f);
        Assert.Equal(1f, second.canvasGroup.alpha);
        Assert.Empty(Lines(LogLevel.Error));
    }
}
