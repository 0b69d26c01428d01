/*
 * Drives the rating dialog by taps in a running game: its scaling entrance, its five stars and the
 * two buttons that hide it. Each test starts the game, shows the dialog and runs 0.35 s before the
 * first tap, because Show returns before the entrance has moved.
 */
using System.Numerics;
using Solitaire.Menu;

namespace Game.Tests.Features.Menu;

public class EvaluateViewTests : FeatureTest
{
    private const string Stars = "EvaluateView/Content/Stars/";

    private static bool[] Lit(EvaluateView view) => view.stars.Select(s => s!.sceneObject.activeSelf).ToArray();

    [Fact]
    public void TheDialogScalesInAndTheStarsLightUpToTheOneTouched()
    {
        StartGame();
        var view = Show<EvaluateView>("EvaluateView");
        Assert.Equal(Vector3.Zero, view.rectElement.localScale);
        host.Run(0.35);
        Assert.Equal(Vector3.One, view.rectElement.localScale);
        Assert.Equal(5, view.stars.Count);

        Tap(Stars + "Star3");
        Assert.Equal(new[] { true, true, true, false, false }, Lit(view));
        // Going from four lit stars to one proves that a touch also puts out the stars beyond it.
        Tap(Stars + "Star4");
        Tap(Stars + "Star1");
        Assert.Equal(new[] { true, false, false, false, false }, Lit(view));
    }

    [Fact]
    public void ConfirmHidesTheDialogAndOpensTheStorePageEvenWithoutStars()
    {
        using var links = new LinkRecorder();
        StartGame();
        Show<EvaluateView>("EvaluateView");
        host.Run(0.35);

        Tap("EvaluateView/Content/BtnStart");
        Assert.False(ui.IsViewActive("EvaluateView"));
        // The opener script is a separate process, so Next polls in real time, for about five
        // seconds at most.
        Assert.Equal("https://play.google.com/store/apps/details?id=com.pellwick.quorrel", links.Next());
    }

    [Fact]
    public void CloseHidesTheDialog()
    {
        StartGame();
        Show<EvaluateView>("EvaluateView");
        host.Run(0.35);
        Tap("EvaluateView/ContentBg/BtnClose");
        Assert.False(ui.IsViewActive("EvaluateView"));
    }
}
