/*
 * Checks analytics, the contact email link and the splash screen on the desktop client. The
 * analytics tests read the log, the email tests catch the process start request before anything is
 * launched, and the splash test reads the platform's visible flag. NativeTest supplies the running
 * engine, its settings and a log cleared after start-up.
 */
using System.Diagnostics;
using Framework.Core;
using Platform.App;
using Platform.Core;

namespace Native.Tests;

public class AnalyticsTests : NativeTest
{
    [Fact]
    public void Desktop_analytics_calls_are_information_lines_in_the_log()
    {
        Analytics.StartLevel(3);
        Analytics.FinishLevel("3");
        Analytics.FailLevel("4");
        Analytics.SetPlayerLevel(7);
        Analytics.Use("hint", 1, "game");
        Analytics.Buy("coins", 100, "shop");

        Assert.Equal(new[]
        {
            "analytics: startLevel(3)",
            "analytics: finishLevel(3)",
            "analytics: failLevel(4)",
            "analytics: setPlayerLevel(7)",
            "analytics: use(hint, 1, game)",
            "analytics: buy(coins, 100, shop)",
        }, Lines(LogLevel.Info));
        // Counts entries of every level, so an extra warning or error fails the test too. Start-up
        // lines don't count, as the base constructor clears the log.
        Assert.Equal(6, log.entries.Count);
    }
}

public class EmailTests : NativeTest
{
    private readonly List<ProcessStartInfo> m_started = new();
    private bool m_startResult = true;

    public EmailTests()
    {
        // The starter reads m_startResult when it is called, so a test can change the result after
        // construction.
        NativeLayer.client = new DesktopNativeClient
        {
            processStarter = psi =>
            {
                m_started.Add(psi);
                return m_startResult;
            },
        };
    }

    [Fact]
    public void The_contact_address_opens_as_one_mailto_argument_of_the_link_opener()
    {
        EmailHandler.OpenContactEmail();

        var psi = Assert.Single(m_started);
        Assert.Equal(Application.urlOpenerCommand, psi.FileName);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The link must be a single list element, which reaches the opener as one argument without
        // being split at spaces. Arguments has to stay empty, since .NET accepts only one of the
        // two forms.
        Assert.Equal(new[] { "mailto:" + Engine.appSettings!.contactEmail }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Theory]
    [InlineData("help@pellwick.com", "mailto:help@pellwick.com")]
    [InlineData("  help@pellwick.com ", "mailto:help@pellwick.com")]
    [InlineData("first last+games@pellwick.com", "mailto:first%20last%2Bgames@pellwick.com")]
    [InlineData("a@b.com?bcc=x@evil.com", "mailto:a%40b.com%3Fbcc%3Dx@evil.com")] // no header can be smuggled in
    [InlineData("x&y;$(id)@pellwick.com", "mailto:x%26y%3B%24%28id%29@pellwick.com")]
    [InlineData("mailto:help@pellwick.com?subject=Hi", "mailto:help@pellwick.com?subject=Hi")]
    public void Addresses_are_escaped_into_the_link(string address, string link)
    {
        EmailHandler.OpenEmail(address);
        Assert.Equal(new[] { link }, Assert.Single(m_started).ArgumentList);
    }

    /// <summary>
    /// Both sides of the @ must be present, and a ready-made mailto link may not contain a space.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no-at-sign")]
    [InlineData("@pellwick.com")]
    [InlineData("help@")]
    [InlineData("mailto:bad link")]
    public void Something_that_is_no_address_opens_nothing_and_warns(string address)
    {
        EmailHandler.OpenEmail(address);
        Assert.Empty(m_started);
        Assert.Single(Lines(LogLevel.Warning));
    }

    [Fact]
    public void An_opener_that_does_not_start_or_throws_is_a_warning()
    {
        m_startResult = false;
        EmailHandler.OpenEmail("help@pellwick.com");
        // Win32Exception is what Process.Start throws when the program can't be found. The false
        // result above and this exception give one warning each.
        NativeLayer.client = new DesktopNativeClient { processStarter = _ => throw new System.ComponentModel.Win32Exception("no such program") };
        EmailHandler.OpenEmail("help@pellwick.com");
        Assert.Equal(2, Lines(LogLevel.Warning).Count());
    }
}

public class SplashTests : NativeTest
{
    [Fact]
    public void HideSplash_hides_the_windows_splash()
    {
        // Makes sure the splash is up beforehand, or the last check could pass without HideSplash
        // doing anything.
        Assert.True(Splash.isVisible);
        SplashHandler.HideSplash();
        Assert.False(Splash.isVisible);
    }
}
