/*
 * Passes static ad calls to whatever client NativeLayer.client holds at that moment, and declares
 * the listeners through which results come back. An ad unit is created with its listener first,
 * then loaded, checked and shown under the same adUnitId. Nothing is stored here: the client keeps
 * the listeners, so one put in its place later does not know units created before.
 */
using Native;

namespace com.pellwick.ad;

/// <summary>Callbacks of an interstitial ad. Native code may call them on any thread.</summary>
public interface IAdInterstitialListener
{
    void onAdLoaded();
    void onAdFailedToLoad(int errorCode);
    void onAdClicked();
    void onAdLeftApplication();
    void onAdOpened();
    /// <summary>
    /// The desktop client calls this from inside showInterstitial, with no onAdOpened before it, so
    /// a listener can't rely on that pair.
    /// </summary>
    void onAdClosed();
}

/// <summary>Callbacks of a banner ad. Native code may call them on any thread.</summary>
public interface IAdBannerListener
{
    void onAdLoaded();
    void onAdFailedToLoad(int errorCode);
    void onAdClicked();
    void onAdLeftApplication();
    void onAdOpened();
    void onAdClosed();
}

/// <summary>Callbacks of a rewarded ad. Native code may call them on any thread.</summary>
public interface IAdRewardedListener
{
    void onRewardedAdLoaded();
    void onRewardedAdFailedToLoad(int errorCode);
    void onRewardedAdFailedToShow();
    /// <summary>
    /// On the desktop this arrives before onRewardedAdClosed, both within the showRewarded call.
    /// </summary>
    void onUserEarnedReward();
    void onRewardedAdOpened();
    void onRewardedAdClosed();
}

/// <summary>The native ad manager's static calls.</summary>
public static class AdManager
{
    public const string BannerSize = "BANNER";
    public const string BannerPosition = "Bottom";

    public static void addTestDevice(string deviceId) => NativeLayer.client.addTestDevice(deviceId);

    /// <summary>
    /// On the desktop a second create with the same id replaces the earlier listener.
    /// </summary>
    public static void createInterstitial(string adUnitId, IAdInterstitialListener listener) => NativeLayer.client.createInterstitial(adUnitId, listener);
    public static void loadInterstitial(string adUnitId) => NativeLayer.client.loadInterstitial(adUnitId);
    /// <summary>
    /// The desktop client answers true even for an id never created, where showInterstitial only
    /// logs a warning and no callback follows.
    /// </summary>
    public static bool isInterstitialLoaded(string adUnitId) => NativeLayer.client.isInterstitialLoaded(adUnitId);
    public static void showInterstitial(string adUnitId) => NativeLayer.client.showInterstitial(adUnitId);

    public static void createBanner(string adUnitId, string size, string position, IAdBannerListener listener) =>
        NativeLayer.client.createBanner(adUnitId, size, position, listener);
    public static void loadBanner(string adUnitId) => NativeLayer.client.loadBanner(adUnitId);
    public static void showBanner(string adUnitId) => NativeLayer.client.showBanner(adUnitId);
    public static void hideBanner(string adUnitId) => NativeLayer.client.hideBanner(adUnitId);
    public static bool isBannerLoaded(string adUnitId) => NativeLayer.client.isBannerLoaded(adUnitId);

    public static void createRewarded(string adUnitId, IAdRewardedListener listener) => NativeLayer.client.createRewarded(adUnitId, listener);
    public static void loadRewarded(string adUnitId) => NativeLayer.client.loadRewarded(adUnitId);
    public static void showRewarded(string adUnitId) => NativeLayer.client.showRewarded(adUnitId);
    public static bool isRewardedLoaded(string adUnitId) => NativeLayer.client.isRewardedLoaded(adUnitId);
}
