using System.Diagnostics;
using com.pellwick.ad;
using Platform.App;
using Platform.Core;

namespace Native;

/// <summary>
/// The native layer on the desktop, where there is none: every ad reports loaded, a load does nothing, and a
/// show reports the ad closed at once (a rewarded ad with its reward). The listener is called in place, on the
/// caller's thread; the ad objects treat it like a callback from a native thread. Analytics calls are only
/// written to the log. E-mail opens a mailto: link with the desktop's opener; the splash is the window's.
/// Methods are virtual so tests can change one behaviour (an ad that is not loaded, say).
/// </summary>
public class DesktopNativeClient : INativeClient
{
    private readonly object m_lock = new();
    private readonly Dictionary<string, IAdInterstitialListener> m_interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAdBannerListener> m_banners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAdRewardedListener> m_rewardeds = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts a program with an argument list (no shell) and tells whether it started. Tests replace it to
    /// see the command without running it.
    /// </summary>
    public Func<ProcessStartInfo, bool> processStarter { get; set; } = StartProcess;

    // ---- ads ----

    public virtual void addTestDevice(string deviceId) { }

    public virtual void createInterstitial(string adUnitId, IAdInterstitialListener listener)
    {
        lock (m_lock) m_interstitials[adUnitId] = listener;
    }

    public virtual void loadInterstitial(string adUnitId) { }

    public virtual bool isInterstitialLoaded(string adUnitId) => true;

    public virtual void showInterstitial(string adUnitId)
    {
        IAdInterstitialListener? listener;
        lock (m_lock) m_interstitials.TryGetValue(adUnitId, out listener);
        if (listener == null)
        {
            Log.Warning("ads: interstitial {0} was never created", adUnitId);
            return;
        }
        listener.onAdClosed();
    }

    public virtual void createBanner(string adUnitId, string size, string position, IAdBannerListener listener)
    {
        lock (m_lock) m_banners[adUnitId] = listener;
    }

    public virtual void loadBanner(string adUnitId) { }

    public virtual void showBanner(string adUnitId) { }

    public virtual void hideBanner(string adUnitId) { }

    public virtual bool isBannerLoaded(string adUnitId) => true;

    public virtual void createRewarded(string adUnitId, IAdRewardedListener listener)
    {
        lock (m_lock) m_rewardeds[adUnitId] = listener;
    }

    public virtual void loadRewarded(string adUnitId) { }

    public virtual void showRewarded(string adUnitId)
    {
        IAdRewardedListener? listener;
        lock (m_lock) m_rewardeds.TryGetValue(adUnitId, out listener);
        if (listener == null)
        {
            Log.Warning("ads: rewarded ad {0} was never created", adUnitId);
            return;
        }
        listener.onUserEarnedReward();
        listener.onRewardedAdClosed();
    }

    public virtual bool isRewardedLoaded(string adUnitId) => true;

    // ---- analytics ----

    public virtual void startLevel(string level) => Log.Info("analytics: startLevel({0})", level);

    public virtual void finishLevel(string level) => Log.Info("analytics: finishLevel({0})", level);

    public virtual void failLevel(string level) => Log.Info("analytics: failLevel({0})", level);

    public virtual void setPlayerLevel(int level) => Log.Info("analytics: setPlayerLevel({0})", level);

    public virtual void use(string item, int value, string channel) => Log.Info("analytics: use({0}, {1}, {2})", item, value, channel);

    public virtual void buy(string item, int value, string channel) => Log.Info("analytics: buy({0}, {1}, {2})", item, value, channel);

    // ---- e-mail, splash ----

    /// <summary>Opens a mail to the address (or a ready mailto: link) with the desktop's link opener.</summary>
    public virtual void openEmail(string uri)
    {
        string? link = Mailto.Build(uri);
        if (link == null)
        {
            Log.Warning("email: \"{0}\" is not an e-mail address", uri);
            return;
        }
        var psi = new ProcessStartInfo(Application.urlOpenerCommand)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(link);
        bool started;
        try { started = processStarter(psi); }
        catch (Exception e)
        {
            Log.Warning("email: {0} can not be opened: {1}", link, e.Message);
            EmailHandler.ReportOpenFailed();
            return;
        }
        if (started) return;
        Log.Warning("email: {0} did not start for {1}", psi.FileName, link);
        EmailHandler.ReportOpenFailed();
    }

    public virtual void hideSplash() => Splash.Hide();

    // The opener's exit status is watched: one that finds no mail program fails after it started.
    private static bool StartProcess(ProcessStartInfo psi)
    {
        var process = Process.Start(psi);
        if (process == null) return false;
        Application.WatchExit(process, psi.ArgumentList.Count > 0 ? psi.ArgumentList[0] : psi.FileName, ok =>
        {
            if (!ok) EmailHandler.ReportOpenFailed();
        });
        return true;
    }
}
