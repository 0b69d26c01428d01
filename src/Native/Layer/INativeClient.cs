using com.pellwick.ad;

namespace Native;

/// <summary>
/// The host platform's native layer, one method per native call. The native classes of the bridge
/// (<c>com.pellwick.*</c>) forward to <see cref="NativeLayer.client"/>. Listener callbacks may arrive on any
/// thread; the ad objects forward them to the main thread.
/// </summary>
public interface INativeClient
{
    // com.pellwick.ad.AdManager
    void addTestDevice(string deviceId);
    void createInterstitial(string adUnitId, IAdInterstitialListener listener);
    void loadInterstitial(string adUnitId);
    bool isInterstitialLoaded(string adUnitId);
    void showInterstitial(string adUnitId);
    void createBanner(string adUnitId, string size, string position, IAdBannerListener listener);
    void loadBanner(string adUnitId);
    void showBanner(string adUnitId);
    void hideBanner(string adUnitId);
    bool isBannerLoaded(string adUnitId);
    void createRewarded(string adUnitId, IAdRewardedListener listener);
    void loadRewarded(string adUnitId);
    void showRewarded(string adUnitId);
    bool isRewardedLoaded(string adUnitId);

    // com.pellwick.analytics.Analytics
    void startLevel(string level);
    void finishLevel(string level);
    void failLevel(string level);
    void setPlayerLevel(int level);
    void use(string item, int value, string channel);
    void buy(string item, int value, string channel);

    // com.pellwick.email.EmailHandler
    void openEmail(string uri);

    // com.pellwick.splash.SplashHandler
    void hideSplash();
}

/// <summary>The native layer in use: the desktop client unless a host or a test puts another in its place.</summary>
public static class NativeLayer
{
    private static volatile INativeClient s_client = new DesktopNativeClient();

    public static INativeClient client
    {
        get => s_client;
        set => s_client = value ?? new DesktopNativeClient();
    }
}
