namespace Native;

/// <summary>
/// When an interstitial is shown before a new deal or a restart: the game left behind had at least one step,
/// the number of games played is at least 1 and even, and the interstitial has loaded.
/// </summary>
public static class AdRule
{
    /// <summary>The rule without the loaded test (so the native layer is asked only when it matters).</summary>
    public static bool WantsInterstitial(int previousStepCount, int gameCount) =>
        previousStepCount >= 1 && gameCount >= 1 && gameCount % 2 == 0;

    public static bool ShouldShowInterstitial(int previousStepCount, int gameCount, bool isInterstitialLoaded) =>
        WantsInterstitial(previousStepCount, gameCount) && isInterstitialLoaded;
}
