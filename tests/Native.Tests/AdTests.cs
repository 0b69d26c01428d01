/*
 * Checks the rule for showing an interstitial, and the path from the ad manager through its ad
 * objects to the native layer and back. A desktop client that writes down its calls is installed
 * for the manager tests, so they can compare which native calls were made and in what order.
 * Callbacks from the native side are queued and raised on the main thread in a later frame, so the
 * tests step the host before they look at results.
 */
using com.pellwick.ad;
using Platform.Core;
using Platform.Scene;

namespace Native.Tests;

public class AdRuleTests
{
    /// <summary>
    /// An interstitial needs at least one step, an even game count of at least 2, and a loaded ad.
    /// The row with 0 games shows why the lower bound matters: 0 is even, yet nothing may be shown.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true, true)]
    [InlineData(30, 10, true, true)]
    [InlineData(0, 2, true, false)]   // the game left behind was never played
    [InlineData(5, 0, true, false)]
    [InlineData(5, 3, true, false)]   // odd game count
    [InlineData(5, 4, false, false)]  // not loaded
    [InlineData(-1, 4, true, false)]
    public void An_interstitial_shows_after_a_played_game_on_an_even_game_count_when_loaded(int steps, int games, bool loaded, bool shows)
    {
        Assert.Equal(shows, AdRule.ShouldShowInterstitial(steps, games, loaded));
        // WantsInterstitial is the same rule without the loaded state. For (5, 4, false) the ad is
        // not shown, but 5 >= 1, 4 >= 1 and 4 % 2 == 0 hold, so true is expected here.
        Assert.Equal(shows || !loaded && steps >= 1 && games >= 1 && games % 2 == 0, AdRule.WantsInterstitial(steps, games));
    }
}

/// <summary>The desktop client with a switchable loaded state that counts the native calls it gets.</summary>
internal sealed class CountingClient : DesktopNativeClient
{
    /// <summary>
    /// Read on each isInterstitialLoaded call, so a test can switch it after the client is
    /// installed.
    /// </summary>
    public bool loaded = true;
    /// <summary>
    /// One line per call, in call order, with the arguments after the method name. Tests compare
    /// these strings exactly, so a changed format breaks them.
    /// </summary>
    public readonly List<string> calls = new();

    public override void addTestDevice(string deviceId) => calls.Add("addTestDevice " + deviceId);

    public override void createInterstitial(string adUnitId, IAdInterstitialListener listener)
    {
        calls.Add("createInterstitial " + adUnitId);
        base.createInterstitial(adUnitId, listener);
    }

    /// <summary>
    /// Recorded but not passed to the base, so loading has no effect here and the loaded field
    /// alone decides the answer.
    /// </summary>
    public override void loadInterstitial(string adUnitId) => calls.Add("loadInterstitial " + adUnitId);

    public override bool isInterstitialLoaded(string adUnitId)
    {
        calls.Add("isInterstitialLoaded " + adUnitId);
        return loaded;
    }

    /// <summary>
    /// Passed on to the base, which later reports the ad as closed. Without that, the tests that
    /// wait for a close would never see one.
    /// </summary>
    public override void showInterstitial(string adUnitId)
    {
        calls.Add("showInterstitial " + adUnitId);
        base.showInterstitial(adUnitId);
    }

    public override void createBanner(string adUnitId, string size, string position, IAdBannerListener listener)
    {
        calls.Add($"createBanner {adUnitId} {size} {position}");
        base.createBanner(adUnitId, size, position, listener);
    }
}

public class AdManagerTests : NativeTest
{
    private const string Unit = "test-interstitial";

    private readonly CountingClient m_client = new();

    /// <summary>
    /// The base constructor has already installed a plain desktop client and started the engine,
    /// and this replaces the client. NativeTest.Dispose puts a desktop client back.
    /// </summary>
    public AdManagerTests() => NativeLayer.client = m_client;

    [Fact]
    public void The_manager_lives_on_its_own_object_kept_across_scene_loads()
    {
        var manager = AdManager.instance;
        Assert.Equal(AdManager.ObjectName, manager.sceneObject.name);
        Assert.Same(manager.sceneObject, SceneObject.Find("AdManager"));
        Assert.Same(engine.sceneObject.scene, manager.sceneObject.scene);
        Assert.Same(manager, AdManager.instance);
    }

    [Fact]
    public void One_ad_object_per_unit_created_natively_on_first_request()
    {
        var manager = AdManager.instance;
        var a = manager.GetAdsInterstitial(Unit);
        Assert.Same(a, manager.GetAdsInterstitial(Unit));
        Assert.NotSame(a, manager.GetAdsInterstitial("other"));
        manager.GetAdsBanner("banner");
        manager.AddTestDevice("device-1");
        a.Load();

        // Three interstitial requests for two units give two creations. The banner's size and
        // position come from the manager, as the test passes only the unit.
        Assert.Equal(new[]
        {
            "createInterstitial " + Unit,
            "createInterstitial other",
            "createBanner banner BANNER Bottom",
            "addTestDevice device-1",
            "loadInterstitial " + Unit,
        }, m_client.calls);
    }

    [Fact]
    public void The_desktop_interstitial_is_loaded_and_reports_closed_one_frame_after_show()
    {
        // The counting client answers from its own field and swallows loads, so the plain desktop
        // client is needed to test the real desktop behaviour.
        NativeLayer.client = new DesktopNativeClient();
        var ad = AdManager.instance.GetAdsInterstitial(Unit);
        ad.Load();
        Assert.True(ad.IsLoaded());
        int closed = 0;
        ad.OnAdClosed += () => closed++;

        ad.Show();
        // Show must not raise the event inside the call. It comes with the next frame, and the
        // three further frames prove that it is not repeated.
        Assert.Equal(0, closed);
        host.Step();
        Assert.Equal(1, closed);
        host.Step(3);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_callback_arriving_while_the_queue_drains_waits_for_the_next_frame()
    {
        var ad = AdManager.instance.GetAdsInterstitial(Unit);
        var closedAt = new List<int>();
        ad.OnAdClosed += () => closedAt.Add(Time.frameCount);
        int shownAt = -1;
        // The action itself runs from the main-thread queue, so the close callback is queued while
        // that queue is being emptied. If the ad is shown in frame 10, the close must arrive in
        // frame 11.
        engine.RunOnMain(() =>
        {
            shownAt = Time.frameCount;
            ad.Show();
        });
        host.Step(3);
        Assert.Equal(new[] { shownAt + 1 }, closedAt);
    }

    [Fact]
    public void A_callback_from_another_thread_is_raised_on_the_main_thread()
    {
        var ad = AdManager.instance.GetAdsInterstitial(Unit);
        int mainThread = Environment.CurrentManagedThreadId;
        var raisedOn = new List<int>();
        ad.OnAdOpened += () => raisedOn.Add(Environment.CurrentManagedThreadId);

        var native = new Thread(() => ((IAdInterstitialListener)ad).onAdOpened());
        native.Start();
        // Joining first makes sure the callback has been handed over. The empty list then proves
        // it was queued and not raised on the worker thread.
        native.Join();
        Assert.Empty(raisedOn);
        host.Step();
        Assert.Equal(new[] { mainThread }, raisedOn);
    }

    [Fact]
    public void A_failed_load_is_logged_and_reported()
    {
        var ad = AdManager.instance.GetAdsInterstitial(Unit);
        var codes = new List<int>();
        ad.OnAdFailedToLoad += codes.Add;
        ((IAdInterstitialListener)ad).onAdFailedToLoad(3);
        host.Step();
        Assert.Equal(new[] { 3 }, codes);
        // The unit id contains no digit, so the 3 can't come from there.
        Assert.Contains(Lines(LogLevel.Warning), w => w.Contains(Unit) && w.Contains('3'));
    }

    [Fact]
    public void When_the_rule_holds_the_deal_waits_for_the_interstitial_to_close()
    {
        int deals = 0;
        // 12 steps and 4 games meet the rule and the client reports loaded by default. The
        // returned true means that the deal has been put off.
        bool waits = AdManager.instance.ShowInterstitialBeforeDeal(Unit, previousStepCount: 12, gameCount: 4, () => deals++);

        Assert.True(waits);
        Assert.Equal(0, deals);
        Assert.Contains("showInterstitial " + Unit, m_client.calls);
        host.Step();
        Assert.Equal(1, deals);

        // The deal is tied to that one showing only.
        AdManager.instance.GetAdsInterstitial(Unit).Show();
        // A close handler left over from the first showing would raise the count to 2 during these
        // frames.
        host.Step(2);
        Assert.Equal(1, deals);
    }

    /// <summary>
    /// Each row breaks one condition: no steps, an odd game count, an ad that is not loaded.
    /// </summary>
    [Theory]
    [InlineData(0, 4, true)]
    [InlineData(12, 3, true)]
    [InlineData(12, 4, false)]
    public void Otherwise_the_deal_starts_at_once(int steps, int games, bool loaded)
    {
        m_client.loaded = loaded;
        int deals = 0;
        bool waits = AdManager.instance.ShowInterstitialBeforeDeal(Unit, steps, games, () => deals++);
        Assert.False(waits);
        // No frame has been stepped, so the deal must have run inside the call.
        Assert.Equal(1, deals);
        Assert.DoesNotContain(m_client.calls, c => c.StartsWith("showInterstitial"));
        // The native layer is asked whether the ad loaded only when the rest of the rule holds.
        Assert.Equal(steps >= 1 && games % 2 == 0, m_client.calls.Contains("isInterstitialLoaded " + Unit));
    }

    [Fact]
    public void A_desktop_rewarded_ad_closes_with_its_reward()
    {
        // The counting client overrides nothing for rewarded ads, so the desktop behaviour answers
        // here.
        var ad = AdManager.instance.GetAdsRewarded("reward");
        Assert.True(ad.IsLoaded());
        var closed = new List<bool>();
        ad.OnRewardedAdClosed += closed.Add;
        ad.Show();
        Assert.Empty(closed);
        host.Step();
        Assert.Equal(new[] { true }, closed);
    }

    [Fact]
    public void A_rewarded_ad_passes_on_whether_the_reward_was_earned()
    {
        var ad = AdManager.instance.GetAdsRewarded("reward");
        IAdRewardedListener native = ad;
        var closed = new List<bool>();
        ad.OnRewardedAdClosed += closed.Add;

        // First round: closed without a reward, which reports false.
        native.onRewardedAdOpened();
        native.onRewardedAdClosed();
        host.Step();
        // Second round: the reward comes between opening and closing, which reports true.
        native.onRewardedAdOpened();
        native.onUserEarnedReward();
        native.onRewardedAdClosed();
        host.Step();
        // Third round: a failed show reports false even after a reward, and that reward must not
        // carry over into the next opening, which reports false again. This round therefore adds
        // two entries.
        native.onUserEarnedReward();
        native.onRewardedAdFailedToShow();
        native.onRewardedAdOpened();
        native.onRewardedAdClosed();
        host.Step();

        Assert.Equal(new[] { false, true, false, false }, closed);
    }

    [Fact]
    public void Banner_calls_reach_the_native_layer_and_a_desktop_banner_reports_loaded()
    {
        var banner = AdManager.instance.GetAdsBanner("banner");
        banner.Load();
        banner.Show();
        banner.Hide();
        Assert.True(banner.IsLoaded());
        Assert.Empty(Lines(LogLevel.Warning));
    }
}
