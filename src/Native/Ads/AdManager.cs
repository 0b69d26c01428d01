using System.Collections;
using System.Collections.Concurrent;
using Framework.Core;
using Platform.Core;
using Platform.Scene;

namespace Native;

/// <summary>
/// The ads of the game, one object per ad unit, created on first request. Lives on its own scene object
/// "AdManager", kept across scene loads. Native callbacks arrive on any thread; they are forwarded to the
/// main thread through the Engine's queue and raised one frame after they arrived.
/// </summary>
public sealed class AdManager : Behaviour
{
    public const string ObjectName = "AdManager";

    private static AdManager? s_instance;

    private readonly Dictionary<string, AdsInterstitial> m_interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdsBanner> m_banners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdsRewarded> m_rewardeds = new(StringComparer.Ordinal);

    // Taken on the main thread; callbacks from other threads only read it.
    private volatile Engine? m_engine;
    // Used only while no Engine runs (a bare scene); drained in this component's own update.
    private readonly ConcurrentQueue<Action> m_pending = new();

    public static AdManager instance
    {
        get
        {
            if (s_instance != null && !s_instance.isDestroyed) return s_instance;
            var obj = new SceneObject(ObjectName);
            SceneObject.DontDestroyOnLoad(obj);
            s_instance = obj.AddComponent<AdManager>();
            return s_instance;
        }
    }

    public static bool hasInstance => s_instance != null && !s_instance.isDestroyed;

    protected override void Awake() => FindEngine();

    public void AddTestDevice(string deviceId) => com.pellwick.ad.AdManager.addTestDevice(deviceId);

    /// <summary>The interstitial of the ad unit; created (natively too) on first request.</summary>
    public AdsInterstitial GetAdsInterstitial(string adUnitId)
    {
        if (!m_interstitials.TryGetValue(adUnitId, out var ad))
        {
            ad = new AdsInterstitial(adUnitId, this);
            m_interstitials[adUnitId] = ad;
        }
        return ad;
    }

    public AdsBanner GetAdsBanner(string adUnitId)
    {
        if (!m_banners.TryGetValue(adUnitId, out var ad))
        {
            ad = new AdsBanner(adUnitId, this);
            m_banners[adUnitId] = ad;
        }
        return ad;
    }

    public AdsRewarded GetAdsRewarded(string adUnitId)
    {
        if (!m_rewardeds.TryGetValue(adUnitId, out var ad))
        {
            ad = new AdsRewarded(adUnitId, this);
            m_rewardeds[adUnitId] = ad;
        }
        return ad;
    }

    /// <summary>
    /// Starts a deal now, or after the interstitial of <paramref name="adUnitId"/> when the ad rule asks for one
    /// (see <see cref="AdRule"/>): then the ad's closed event is set to start the deal, once, and the ad is shown.
    /// Returns true when the deal waits for the ad.
    /// </summary>
    public bool ShowInterstitialBeforeDeal(string adUnitId, int previousStepCount, int gameCount, Action startDeal)
    {
        ArgumentNullException.ThrowIfNull(startDeal);
        if (AdRule.WantsInterstitial(previousStepCount, gameCount))
        {
            var ad = GetAdsInterstitial(adUnitId);
            if (ad.IsLoaded())
            {
                Action? once = null;
                once = () =>
                {
                    if (ad.OnAdClosed == once) ad.OnAdClosed = null;
                    startDeal();
                };
                ad.OnAdClosed = once;
                ad.Show();
                return true;
            }
        }
        startDeal();
        return false;
    }

    /// <summary>
    /// Hands a callback over to the main thread; safe from any thread. It is raised one frame after the frame
    /// in which it arrived: the Engine drains its queue in the next update phase, and a callback that arrived
    /// in the drain's own frame waits one more frame.
    /// </summary>
    internal void Forward(Action raise)
    {
        int arrived = Time.frameCount;
        void OnMain()
        {
            if (isDestroyed) return;
            if (Time.frameCount > arrived) Raise(raise);
            else StartCoroutine(NextFrame(raise));
        }

        var engine = m_engine;
        if (engine != null && !engine.isDestroyed) engine.RunOnMain(OnMain);
        else m_pending.Enqueue(OnMain);
    }

    protected override void Update()
    {
        if ((m_engine == null || m_engine.isDestroyed) && Engine.hasInstance) m_engine = Engine.instance;
        while (m_pending.TryDequeue(out var action)) action();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    private void FindEngine() => m_engine = Engine.hasInstance ? Engine.instance : SceneObject.FindObjectOfType<Engine>();

    private static IEnumerator NextFrame(Action raise)
    {
        yield return null;
        Raise(raise);
    }

    private static void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Error(e); }
    }
}
