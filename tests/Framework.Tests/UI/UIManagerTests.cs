/*
 * Checks how views are loaded, stacked, shown, hidden and unloaded under a common root, and how a
 * single view handles its bound fields, child views, per-frame actions and delays. UIManagerTests
 * goes through ui and compares the shown views with the child order of the root, where the shared
 * mask has to lie directly beneath the masked view shown last. UIViewTests opens a view the same
 * way and then works on the view itself. Loads may take frames, so tests wait for a state or use
 * the blocking LoadView.
 */
using System.Numerics;
using Framework.Core;
using Framework.Tests.Fixtures.Views;
using Game.Framework;
using Game.Framework.UI;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;

namespace Framework.Tests.UI;

/// <summary>
/// A later place in RootOrder counts as higher. The checks slice off the first few children because
/// loaded but hidden views and the idle mask may follow them.
/// </summary>
public class UIManagerTests : ViewTest
{
    [Fact]
    public void TheMaskSitsBetweenQuitViewAndGameViewAndGoesLastWhenQuitViewHides()
    {
        Assert.Equal(new Vector2(100, 100), mask.sizeDelta);
        ShowAndWait<TestGameView>("GameView");
        var quit = ShowAndWait<TestDialogView>("QuitView");

        Assert.Equal(new[] { "GameView", "QuitView" }, Shown());
        Assert.True(mask.sceneObject.activeSelf);
        Assert.Equal(new[] { "GameView", "Mask", "QuitView" }, RootOrder()[..3]);

        quit.Hide();

        Assert.False(mask.sceneObject.activeSelf);
        Assert.Equal(new[] { "GameView" }, Shown());
        // An unused mask is both inactive and moved to the end, so it does not stay between the
        // views that are still shown.
        Assert.Equal("Mask", RootOrder()[^1]);
        Assert.Equal(0, IndexOf("GameView"));
        Assert.False(quit.sceneObject.activeSelf);
        Assert.Equal(1, quit.hides);
        Assert.Contains("view QuitView hide", AllLines);
    }

    [Fact]
    public void TheMaskFollowsTheLatestMaskedViewEvenWhenItIsInsertedLower()
    {
        ShowAndWait<TestGameView>("GameView");
        ShowAndWait<TestDialogView>("SettingView");
        Assert.Equal(new[] { "GameView", "Mask", "SettingView" }, RootOrder()[..3]);

        ShowAndWait<TestDialogView>("QuitView");

        // QuitView (Default) goes below SettingView (Normal), but the mask moves beneath QuitView.
        Assert.Equal(new[] { "GameView", "QuitView", "SettingView" }, Shown());
        Assert.Equal(new[] { "GameView", "Mask", "QuitView", "SettingView" }, RootOrder()[..4]);
        // maskViews keeps the order of showing, not of stacking. Its last entry gets the mask, and
        // removing that entry hands the mask back to the one before.
        Assert.Equal(new[] { "SettingView", "QuitView" }, ui.maskViews.Select(v => v.name));

        // Hiding QuitView puts the mask back beneath SettingView, the last masked view left.
        ui.Hide("QuitView");
        Assert.True(mask.sceneObject.activeSelf);
        Assert.Equal(new[] { "GameView", "Mask", "SettingView" }, RootOrder()[..3]);
    }

    [Fact]
    public void AToastShownFirstStaysAboveTheGameView()
    {
        ShowAndWait<TestToastView>("ToastView");
        // GameView is shown later yet goes in below the toast: the place comes from the kind of
        // view, not from the time it was shown. No masked view is open, so the mask lies after
        // both.
        ShowAndWait<TestGameView>("GameView");

        Assert.Equal(new[] { "GameView", "ToastView" }, Shown());
        Assert.Equal(new[] { "GameView", "ToastView" }, RootOrder()[..2]);
        Assert.True(IndexOf("Mask") > IndexOf("ToastView"));
    }

    [Fact]
    public void ASingleViewHidesEveryShownViewThatIsNotPersistent()
    {
        ShowAndWait<TestToastView>("ToastView");
        ShowAndWait<TestGameView>("GameView");
        ShowAndWait<TestDialogView>("QuitView");

        ShowAndWait<TestSingleView>("SingleView");

        // GameView and QuitView are hidden while the persistent toast stays on top. QuitView was
        // the one masked view, so the mask goes off with it.
        Assert.Equal(new[] { "SingleView", "ToastView" }, Shown());
        Assert.False(mask.sceneObject.activeSelf);
    }

    [Fact]
    public void ANameWithoutARowLogsAndOpensNothing()
    {
        int children = viewRoot.childCount;

        ui.Show("PropsView", null);
        ui.LoadView("PropsView");
        // The callback is not called with null for an unknown name; it is not called at all. A
        // caller that waits for it would wait for ever.
        ui.LoadViewAsync("PropsView", _ => Assert.Fail("no callback for a name without a row"));
        Assert.Null(ui.LoadViewAsync("PropsView"));
        Assert.Null(ui.LoadViewsAsync(new[] { "PropsView" }));
        host.Step(5);

        // One line for each of the five calls above. The group load logs for its single name and,
        // having nothing left to load, returns null like the single request.
        Assert.Equal(5, AllLines.Count(l => l == "view not in config name : PropsView"));
        Assert.Equal(children, viewRoot.childCount);
        Assert.Null(ui.GetView<UIView>("PropsView"));
        Assert.Empty(ui.shownViews);
    }

    [Fact]
    public void AMissingAssetCreatesNoView()
    {
        ui.Show("MissingView", null);
        // A failed load must also clear the loading state; if it did not, this wait would time out
        // and later shows would join a load that never ends.
        WaitFor(() => !ui.IsViewLoading("MissingView"), "load finished");
        Assert.Contains("prefab entity path: Prefab/View/MissingView is not exist!", Lines(LogLevel.Error));

        ui.LoadView("MissingView");
        // The failure is not remembered: the blocking load tries the asset again and logs a second
        // time.
        Assert.Equal(2, AllLines.Count(l => l == "prefab entity path: Prefab/View/MissingView is not exist!"));
        Assert.False(ui.IsViewLoaded("MissingView"));
        Assert.Empty(ui.shownViews);
    }

    [Fact]
    public void GetViewReturnsNothingForANameNotLoadedAndRaisesForAnotherClass()
    {
        Assert.Null(ui.GetView<TestGameView>("GameView"));
        ui.LoadView("GameView");

        Assert.NotNull(ui.GetView<TestGameView>("GameView"));
        Assert.NotNull(ui.GetView<UIView>("GameView"));
        // Asking for the wrong class throws instead of returning null, so null can be read as not
        // loaded.
        Assert.Throws<InvalidCastException>(() => ui.GetView<TestDialogView>("GameView"));
        // Without a name the class name is the key.
        ui.LoadView("BoundView");
        Assert.NotNull(ui.GetView<BoundView>());
    }

    [Fact]
    public void ASecondShowDuringTheLoadJoinsItAndTheFirstBundleStays()
    {
        var first = new Bundle { stringValue = "first" };
        var second = new Bundle { stringValue = "second" };
        // Taken before the two shows so that the later comparison proves that just one view object
        // was created for both.
        int children = viewRoot.childCount;

        ui.Show("QuitView", first);
        ui.Show("QuitView", second);
        Assert.True(ui.IsViewLoading("QuitView"));
        WaitFor(() => ui.IsViewActive("QuitView"), "shown");
        host.Step(3);

        var view = ui.GetView<TestDialogView>("QuitView")!;
        Assert.Equal(children + 1, viewRoot.childCount);
        Assert.Equal(1, view.inits);
        Assert.Equal(1, view.shows);
        // The second call's bundle is dropped, not merged or swapped in, while the load is pending
        // and also once the view is shown.
        Assert.Same(first, view.bundle);
        Assert.Equal(1, AllLines.Count(l => l == "view QuitView show"));

        // A show of a shown view changes nothing; a hide of a hidden one neither.
        ui.Show("QuitView", second);
        Assert.Same(first, view.bundle);
        Assert.Equal(1, view.shows);
        view.Hide();
        view.Hide();
        ui.Hide("QuitView");
        // Three hides in a row, two on the view and one through the manager, count once. Hiding
        // also lets go of the bundle, so the next show starts without it.
        Assert.Equal(1, view.hides);
        Assert.Null(view.bundle);
    }

    [Fact]
    public void ARequestAndACallbackLoadOfOneNameMakeOneView()
    {
        // The request alone creates no view until it is waited on, so Show makes it here. Waiting
        // afterwards must find that view and return it instead of building a second one.
        var request = ui.LoadViewAsync("GameView")!;
        ui.Show("GameView", null);
        WaitFor(() => ui.IsViewActive("GameView"), "shown");

        var routine = RoutineManager.instance.StartRoutine(Wait(request));
        WaitFor(() => routine.IsDone, "request done");

        Assert.Same(ui.GetView<UIView>("GameView"), request.Result);
        Assert.Equal(1, ((CountingView)request.Result!).inits);
        Assert.Single(Enumerable.Range(0, viewRoot.childCount), i => viewRoot.GetChild(i).name == "GameView");
        // Two loads of the prefab end with a single reference, which is what lets one unload bring
        // the count to zero.
        Assert.Equal(1, Assets.GetReferenceCount("Prefab/View/GameView"));
    }

    [Fact]
    public void RequestsCreateTheirViewsOnlyWhenWaitedOnAndInTheOrderOfTheNames()
    {
        var never = ui.LoadViewAsync("ToastView")!;
        var group = ui.LoadViewsAsync(new[] { "QuitView", "GameView", "PropsView" })!;
        // Enough frames for the assets to load, yet no view exists: creation hangs on the waiting,
        // not on the load.
        host.Step(5);
        Assert.False(ui.IsViewLoaded("ToastView"));
        Assert.False(ui.IsViewLoaded("QuitView"));

        var routine = RoutineManager.instance.StartRoutine(Wait(group));
        WaitFor(() => routine.IsDone, "group done");

        // PropsView has no row and is left out of the result altogether, so the result can be
        // shorter than the list of names and must not be matched to it by index.
        Assert.Equal(new[] { "QuitView", "GameView" }, group.Result!.Select(v => v.name));
        Assert.Equal(IndexOf("QuitView") + 1, IndexOf("GameView"));
        Assert.False(ui.IsViewLoaded("ToastView"));
        Assert.Null(never.Result);
        // Both views are loaded by now, so there is nothing to request and null comes back.
        // Callers must check for null before yielding.
        Assert.Null(ui.LoadViewsAsync(new[] { "QuitView", "GameView" }));
    }

    [Fact]
    public void AViewIsStretchedOverTheRootAndHiddenUntilShown()
    {
        // Loading creates and initialises the view at once but leaves it inactive; showing is a
        // separate step.
        ui.LoadView("GameView");
        var view = ui.GetView<TestGameView>("GameView")!;

        Assert.Same(viewRoot, view.rectElement.parent);
        Assert.Equal("GameView", view.sceneObject.name);
        // Anchors from corner to corner with a zero size delta make the view exactly as large as
        // the root, whatever the root's size.
        Assert.Equal(Vector2.Zero, view.rectElement.anchorMin);
        Assert.Equal(Vector2.One, view.rectElement.anchorMax);
        Assert.Equal(Vector2.Zero, view.rectElement.sizeDelta);
        Assert.Equal(Vector3.Zero, view.rectElement.localPosition);
        Assert.False(view.sceneObject.activeSelf);
        Assert.False(ui.IsViewActive("GameView"));
        Assert.NotNull(view.touchReceiver);
    }

    [Fact]
    public void UnloadingDestroysTheViewAndGivesBackItsAsset()
    {
        // Unloading a name that is not loaded warns and does nothing else.
        ui.UnloadView("GameView");
        Assert.Contains("view named: GameView is not loaded!", Lines(LogLevel.Warning));

        var view = ShowAndWait<TestGameView>("GameView");
        ShowAndWait<TestToastView>("ToastView");
        Assert.Equal(1, Assets.GetReferenceCount("Prefab/View/GameView"));

        ui.UnloadView("GameView");
        // The frame lets the destruction finish before isDestroyed is checked. The hide count of 1
        // below shows that unloading a shown view takes it through its normal hide first.
        host.Step();

        Assert.Equal(1, view.hides);
        Assert.True(view.sceneObject.isDestroyed);
        Assert.False(ui.IsViewLoaded("GameView"));
        Assert.Equal(0, Assets.GetReferenceCount("Prefab/View/GameView"));

        ui.UnloadAllViews();
        host.Step();
        Assert.False(ui.IsViewLoaded("ToastView"));
        Assert.Empty(ui.shownViews);
        Assert.Equal(0, Assets.GetReferenceCount("Prefab/View/ToastView"));
    }

    [Fact]
    public void DestroyingTheEngineEndsTheManagerAndGivesBackTheAssetsQuietly()
    {
        ShowAndWait<TestGameView>("GameView");
        // QuitView is loaded but not shown, so the test covers giving back the assets of hidden
        // views as well as shown ones.
        ui.LoadView("QuitView");
        // ui yields the current manager when it is read, so the old one has to be kept here for
        // the comparison after the restart.
        var first = ui;

        SceneObject.Destroy(Engine.instance.sceneObject);
        host.Step();

        Assert.False(UIManager.hasInstance);
        Assert.Equal(0, Assets.GetReferenceCount("Prefab/View/GameView"));
        Assert.Equal(0, Assets.GetReferenceCount("Prefab/View/QuitView"));
        Assert.Empty(Lines(LogLevel.Error));

        // The start scene again: a fresh manager with the same table.
        SceneManager.LoadScene("Main");
        // The count includes the start made before this test body ran, so the reloaded scene
        // brings it to 2.
        WaitFor(() => Game.GameEngine.starts == 2, "second start");
        Assert.NotSame(first, ui);
        ShowAndWait<TestGameView>("GameView");
    }

    [Fact]
    public void InitRefusesAnElementOutsideTheViewRoots()
    {
        var stray = new SceneObject("Stray");
        var view = new TestGameView();

        // Init checks the parent itself, so a view built by hand is refused just as one made by
        // the manager would be. The message carries the class name.
        var e = Assert.Throws<InvalidOperationException>(() => view.Init(stray.transform));
        Assert.Equal("TestGameView not view transform", e.Message);

        // The menu root is the second permitted parent.
        var menuChild = new SceneObject("MenuChild", ui.viewRootMenu);
        view.Init(menuChild.transform);
        Assert.Equal(1, view.inits);
    }

    /// <summary>
    /// A routine that does nothing but yield on the request, which is what makes the request run to
    /// its end. It takes an object so that single and group requests both fit.
    /// </summary>
    private static System.Collections.IEnumerator Wait(object request)
    {
        yield return request;
    }
}

/// <summary>
/// Covers what a view does by itself once it is loaded: binding, child views, and work that is tied
/// to being shown.
/// </summary>
public class UIViewTests : ViewTest
{
    [Fact]
    public void MarkedFieldsAreFilledBeforeOnInit()
    {
        ui.LoadView("BoundView");
        var view = ui.GetView<BoundView>()!;

        Assert.Same(view.rectElement.Find("Title"), view.titleElement);
        Assert.Equal("title", view.title!.text);
        Assert.Equal("title", view.titleAtInit);
        Assert.Equal("panel", view.panel!.label!.text);
        // A path that is not found leaves its field null and logs a warning naming the path; the
        // rest of the view is still bound.
        Assert.Null(view.missing);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("Missing/Path"));
    }

    [Fact]
    public void GetChildViewKeepsTheFirstChildOfAClassWhateverThePath()
    {
        ui.LoadView("BoundView");
        var view = ui.GetView<BoundView>()!;

        var first = view.GetChildView<LabelChild>("Panel")!;
        // The child views are kept by class, so the second path is ignored and the Panel child
        // comes back. Two children of the same class cannot be fetched this way.
        var second = view.GetChildView<LabelChild>("Other");

        Assert.Same(first, second);
        Assert.Equal("panel", first.label!.text);
        // A failed lookup is not kept: after the null for a wrong path, the same class can still
        // be found at a valid one.
        Assert.Null(view.GetChildView<OtherChild>("No/Such"));
        Assert.NotNull(view.GetChildView<OtherChild>("Other"));
    }

    [Fact]
    public void ChildViewShowPutsItLastAndActivatesIt()
    {
        ui.LoadView("BoundView");
        var child = ui.GetView<BoundView>()!.GetChildView<LabelChild>("Panel")!;

        child.Hide();
        Assert.False(child.sceneObject.activeSelf);
        child.Show();
        Assert.True(child.sceneObject.activeSelf);
        // Being the last sibling puts the child above the others in the same parent.
        Assert.Equal(child.rectElement.parent!.childCount - 1, child.rectElement.GetSiblingIndex());
    }

    [Fact]
    public void PerFrameActionsAndRoutinesRunOnlyWhileTheViewIsShown()
    {
        var view = ShowAndWait<TestGameView>("GameView");
        int ticks = 0, routineSteps = 0, delayed = 0;
        Action tick = () => ticks++;
        view.AddUpdate(tick);
        // Adding the same action again has no effect and null is ignored, so three frames give
        // three ticks, not six.
        view.AddUpdate(tick);
        view.AddUpdate(null);
        view.StartRoutine(Count(() => routineSteps++));
        view.PostDelay(() => delayed++, 0.5f);

        host.Step(3);
        Assert.Equal(3, ticks);

        view.Hide();
        // A second is longer than the 0.5 s delay, so the delayed action would have run by now had
        // hiding not ended it.
        host.Run(1);
        Assert.Equal(3, ticks);
        Assert.Equal(0, delayed);
        int stepsAtHide = routineSteps;

        // The per-frame action survives the hide and resumes without being added again: two more
        // ticks make 5. After RemoveUpdate the count stands still.
        view.Show();
        host.Step(2);
        view.RemoveUpdate(tick);
        host.Step(2);
        Assert.Equal(5, ticks);
        // Hiding deactivated the object: its routine and its delay ended with it.
        Assert.Equal(stepsAtHide, routineSteps);
        Assert.Equal(0, delayed);
    }

    [Fact]
    public void ASecondPostDelayOfAPendingActionWarnsAndRunsOnce()
    {
        var view = ShowAndWait<TestGameView>("GameView");
        int runs = 0;
        Action action = () => runs++;

        view.PostDelay(action, 0.3f);
        // The shorter second delay does not replace the first. Nothing has run after 0.2 s, and
        // the single run comes once 0.3 s have passed, within the second wait.
        view.PostDelay(action, 0.1f);
        host.Run(0.2);
        Assert.Equal(0, runs);
        host.Run(0.2);

        Assert.Equal(1, runs);
        Assert.Single(Lines(LogLevel.Warning), l => l.StartsWith("has delay : "));

        view.Post(action);
        // Post does not run the action on the spot, so it can still be cancelled before the next
        // frame, and the count stays at 1.
        view.ClearDelay(action);
        host.Step(3);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// Has no end of its own: it steps once per frame until the view that runs it is hidden.
    /// </summary>
    private static System.Collections.IEnumerator Count(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }
}
