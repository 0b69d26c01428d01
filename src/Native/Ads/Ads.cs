using com.pellwick.ad;
using Platform.Core;

namespace Native;

/// <summary>
/// What interstitials and banners report, raised on the main thread one frame after the native callback.
/// Callers assign (replace) or combine the events.
/// </summary>
public abstract class AdsBase
{
    public Action? OnAdLoaded;
    public Action<int>? OnAdFailedToLoad;
    public Action? OnAdClicked;
    public Action? OnAdLeftApplication;
    public Action? OnAdOpened;
    public Action? OnAdClosed;

    protected readonly AdManager m_Manager;

    protected AdsBase(string adUnitId, AdManager manager)
    {
        this.adUnitId = adUnitId;
        m_Manager = manager;
    }

    public string adUnitId { get; }

    protected abstract string kind { get; }

    // Native callbacks: any thread. Each event is read when raised, so a handler set in the meantime counts.
    protected void Loaded() => m_Manager.Forward(() => OnAdLoaded?.Invoke());

    protected void FailedToLoad(int errorCode) => m_Manager.Forward(() =>
    {
        Log.Warning("ads: {0} {1} failed to load, error {2}", kind, adUnitId, errorCode);
        OnAdFailedToLoad?.Invoke(errorCode);
    });

    protected void Clicked() => m_Manager.Forward(() => OnAdClicked?.Invoke());

    protected void LeftApplication() => m_Manager.Forward(() => OnAdLeftApplication?.Invoke());

    protected void Opened() => m_Manager.Forward(() => OnAdOpened?.Invoke());

    protected void Closed() => m_Manager.Forward(() => OnAdClosed?.Invoke());
}

/// <summary>A full-screen ad shown between deals.</summary>
public sealed class AdsInterstitial : AdsBase, IAdInterstitialListener
{
    internal AdsInterstitial(string adUnitId, AdManager manager) : base(adUnitId, manager)
    {
        com.pellwick.ad.AdManager.createInterstitial(adUnitId, this);
    }

    protected override string kind => "interstitial";

    public void Load() => com.pellwick.ad.AdManager.loadInterstitial(adUnitId);

    public bool IsLoaded() => com.pellwick.ad.AdManager.isInterstitialLoaded(adUnitId);

    public void Show() => com.pellwick.ad.AdManager.showInterstitial(adUnitId);

    void IAdInterstitialListener.onAdLoaded() => Loaded();
    void IAdInterstitialListener.onAdFailedToLoad(int errorCode) => FailedToLoad(errorCode);
    void IAdInterstitialListener.onAdClicked() => Clicked();
    void IAdInterstitialListener.onAdLeftApplication() => LeftApplication();
    void IAdInterstitialListener.onAdOpened() => Opened();
    void IAdInterstitialListener.onAdClosed() => Closed();
}

/// <summary>A banner at the bottom of the screen.</summary>
public sealed class AdsBanner : AdsBase, IAdBannerListener
{
    internal AdsBanner(string adUnitId, AdManager manager) : base(adUnitId, manager)
    {
        com.pellwick.ad.AdManager.createBanner(adUnitId, com.pellwick.ad.AdManager.BannerSize, com.pellwick.ad.AdManager.BannerPosition, this);
    }

    protected override string kind => "banner";

    public void Load() => com.pellwick.ad.AdManager.loadBanner(adUnitId);

    public void Show() => com.pellwick.ad.AdManager.showBanner(adUnitId);

    public void Hide() => com.pellwick.ad.AdManager.hideBanner(adUnitId);

    public bool IsLoaded() => com.pellwick.ad.AdManager.isBannerLoaded(adUnitId);

    void IAdBannerListener.onAdLoaded() => Loaded();
    void IAdBannerListener.onAdFailedToLoad(int errorCode) => FailedToLoad(errorCode);
    void IAdBannerListener.onAdClicked() => Clicked();
    void IAdBannerListener.onAdLeftApplication() => LeftApplication();
    void IAdBannerListener.onAdOpened() => Opened();
    void IAdBannerListener.onAdClosed() => Closed();
}

/// <summary>
/// An ad watched for a reward. Closing reports whether the reward was earned: false when opened, set by the
/// earned callback, passed on when it closes; a failure to show closes without reward.
/// </summary>
public sealed class AdsRewarded : IAdRewardedListener
{
    public Action? OnRewardedAdLoaded;
    public Action<int>? OnRewardedAdFailedToLoad;
    public Action? OnRewardedAdOpened;
    /// <summary>The ad closed; the flag tells whether the reward was earned.</summary>
    public Action<bool>? OnRewardedAdClosed;

    private readonly AdManager m_Manager;
    // Touched only on the main thread (inside forwarded callbacks).
    private bool m_Earned;

    internal AdsRewarded(string adUnitId, AdManager manager)
    {
        this.adUnitId = adUnitId;
        m_Manager = manager;
        com.pellwick.ad.AdManager.createRewarded(adUnitId, this);
    }

    public string adUnitId { get; }

    public void Load() => com.pellwick.ad.AdManager.loadRewarded(adUnitId);

    public void Show() => com.pellwick.ad.AdManager.showRewarded(adUnitId);

    public bool IsLoaded() => com.pellwick.ad.AdManager.isRewardedLoaded(adUnitId);

    void IAdRewardedListener.onRewardedAdLoaded() => m_Manager.Forward(() => OnRewardedAdLoaded?.Invoke());

    void IAdRewardedListener.onRewardedAdFailedToLoad(int errorCode) => m_Manager.Forward(() =>
    {
        Log.Warning("ads: rewarded ad {0} failed to load, error {1}", adUnitId, errorCode);
        OnRewardedAdFailedToLoad?.Invoke(errorCode);
    });

    void IAdRewardedListener.onRewardedAdFailedToShow() => m_Manager.Forward(() => Close(false));

    void IAdRewardedListener.onUserEarnedReward() => m_Manager.Forward(() => m_Earned = true);

    void IAdRewardedListener.onRewardedAdOpened() => m_Manager.Forward(() =>
    {
        m_Earned = false;
        OnRewardedAdOpened?.Invoke();
    });

    void IAdRewardedListener.onRewardedAdClosed() => m_Manager.Forward(() => Close(m_Earned));

    private void Close(bool earned)
    {
        m_Earned = false;
        OnRewardedAdClosed?.Invoke(earned);
    }
}
