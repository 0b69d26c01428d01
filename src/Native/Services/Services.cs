using System.Globalization;
using Framework.Core;

namespace Native;

/// <summary>The analytics service: calls pass straight to the native layer.</summary>
public static class Analytics
{
    public static void StartLevel(string level) => com.pellwick.analytics.Analytics.startLevel(level);

    /// <summary>A deal starts: the level is the decimal text of the number of games played.</summary>
    public static void StartLevel(int gameCount) => StartLevel(gameCount.ToString(CultureInfo.InvariantCulture));

    public static void FinishLevel(string level) => com.pellwick.analytics.Analytics.finishLevel(level);

    public static void FailLevel(string level) => com.pellwick.analytics.Analytics.failLevel(level);

    public static void SetPlayerLevel(int level) => com.pellwick.analytics.Analytics.setPlayerLevel(level);

    public static void Use(string item, int value, string channel) => com.pellwick.analytics.Analytics.use(item, value, channel);

    public static void Buy(string item, int value, string channel) => com.pellwick.analytics.Analytics.buy(item, value, channel);
}

/// <summary>The native mail composer.</summary>
public static class EmailHandler
{
    /// <summary>Opens a new mail to the address (or mailto: link).</summary>
    public static void OpenEmail(string uri) => com.pellwick.email.EmailHandler.openEmail(uri);

    /// <summary>Opens a new mail to the build's contact address.</summary>
    public static void OpenContactEmail() => OpenEmail(NativeSettings.contactEmail);

    /// <summary>Raised on the main thread when a mail could not be opened (no program took it).</summary>
    public static event Action? openFailed;

    /// <summary>The native layer could not open the mail; called on the main thread.</summary>
    public static void ReportOpenFailed()
    {
        try { openFailed?.Invoke(); }
        catch (Exception e) { Platform.Core.Log.Error(e); }
    }
}

/// <summary>The launch splash shown while the game starts.</summary>
public static class SplashHandler
{
    public static void HideSplash() => com.pellwick.splash.SplashHandler.hideSplash();
}

/// <summary>The build's native settings, read from the loaded application settings (empty before they load).</summary>
public static class NativeSettings
{
    public static string interstitialAdUnitId => Engine.appSettings?.interstitialAdUnitId ?? "";

    public static IReadOnlyList<string> testDeviceIds => Engine.appSettings?.testDeviceIds ?? Array.Empty<string>();

    public static string contactEmail => Engine.appSettings?.contactEmail ?? "";
}
