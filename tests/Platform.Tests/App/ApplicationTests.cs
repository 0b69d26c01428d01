/*
 * Tests the mapping of locale names to SystemLanguage, and Application's data folder, link opening
 * and quit sequence. The environment is passed in as a lookup function, so the language and XDG
 * tests work on dictionaries and not on the variables of the process. Application keeps its state
 * in statics: the opener command is saved when the test object is built and restored in Dispose,
 * while the data path and the event handlers are undone in finally blocks.
 */
using Platform.App;
using Platform.Core;
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.App;

public sealed class LanguageTests
{
    /// <summary>
    /// The charset after a dot and the modifier after @ do not matter, the region counts for
    /// Chinese: zh_SG is Simplified, zh_TW.Big5 Traditional, and a bare zh stays plain Chinese.
    /// Names without a known language, such as POSIX or xx_YY, give Unknown and do not throw.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("en_GB", SystemLanguage.English)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("ja_JP.eucJP", SystemLanguage.Japanese)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void Locale_names_map_to_languages(string locale, SystemLanguage language)
    {
        Assert.Equal(language, LocaleLanguage.Parse(locale));
    }

    /// <summary>
    /// Pins the enum's numbers: renumbering a member would make a stored 40 read back as something
    /// other than ChineseSimplified.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, 6)]
    [InlineData(SystemLanguage.English, 10)]
    [InlineData(SystemLanguage.ChineseSimplified, 40)]
    [InlineData(SystemLanguage.ChineseTraditional, 41)]
    [InlineData(SystemLanguage.Unknown, 42)]
    public void Languages_carry_the_numbers_stored_in_preferences(SystemLanguage language, int number)
    {
        Assert.Equal(number, (int)language);
    }

    /// <summary>
    /// An empty variable counts as unset, like null: in the third row LC_ALL is empty and
    /// LC_MESSAGES null, so LANG decides and the result is English.
    /// </summary>
    [Theory]
    [InlineData("zh_TW", "fr_FR", "en_US", SystemLanguage.ChineseTraditional)]
    [InlineData(null, "fr_FR", "en_US", SystemLanguage.French)]
    [InlineData("", null, "en_US", SystemLanguage.English)]
    [InlineData(null, null, null, SystemLanguage.Unknown)]
    public void LC_ALL_wins_over_LC_MESSAGES_which_wins_over_LANG(string? all, string? messages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // GetValueOrDefault returns null for a name that is not in the dictionary, so the lookup
        // does not throw whichever variable is asked for.
        Assert.Equal(expected, LocaleLanguage.FromEnvironment(n => env.GetValueOrDefault(n)));
    }
}

public sealed class ApplicationTests : RuntimeTest
{
    /// <summary>
    /// xUnit builds a new object for each test case, so each gets a folder name of its own. Nothing
    /// is created here; a test that needs the folder makes it.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "app-test-" + Guid.NewGuid().ToString("N"));
    private readonly string m_savedCommand = Application.urlOpenerCommand;

    public override void Dispose()
    {
        Application.urlOpenerCommand = m_savedCommand;
        // Most tests never create the folder. Delete then throws DirectoryNotFoundException, which
        // is an IOException and is swallowed here so that the base clean-up still runs.
        try { Directory.Delete(m_dir, true); }
        catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME is used. A relative one is treated like a missing or empty
    /// one and falls back to .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/u", "/data/xdg/Solitaire")]
    [InlineData("relative/xdg", "/home/u", "/home/u/.local/share/Solitaire")]
    [InlineData(null, "/home/u", "/home/u/.local/share/Solitaire")]
    [InlineData("", "/home/u", "/home/u/.local/share/Solitaire")]
    public void The_data_folder_follows_the_XDG_rules(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, Application.DefaultDataFolder(n => env.GetValueOrDefault(n), "Solitaire"));
    }

    [Fact]
    public void A_given_data_folder_is_made_absolute_and_created_on_use()
    {
        string saved = Application.persistentDataPath;
        try
        {
            Application.persistentDataPath = Path.Combine(m_dir, "sub");
            Assert.Equal(Path.Combine(m_dir, "sub"), Application.persistentDataPath);
            Assert.True(Directory.Exists(Path.Combine(m_dir, "sub")));
        }
        finally
        {
            Application.persistentDataPath = saved;
        }
    }

    [Fact]
    public void OpenURL_hands_the_address_over_as_one_argument_without_a_shell()
    {
        // The fake opener is a shell script with Unix file modes, so on Windows the test ends here
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(m_dir);
        string output = Path.Combine(m_dir, "args.txt");
        string opener = Path.Combine(m_dir, "fake-open");
        // Records the argument count and the first argument. The text goes to a .tmp file that is
        // then renamed, so the polling loop below cannot see a half-written args.txt.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}.tmp' && mv '{output}.tmp' '{output}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Application.urlOpenerCommand = opener;

        string marker = Path.Combine(m_dir, "pwned");
        // Splitting at the spaces would change the recorded count, and a shell that interprets the
        // text would run one of the touch commands and create the marker file.
        string url = $"https://example.org/a b?q='x'&r=\"y\"; touch {marker} $(touch {marker}) `touch {marker}`";
        Assert.True(Application.CanOpenLinks());
        Assert.True(Application.OpenURL(url));

        // The opener is a process of its own and may still be running when OpenURL returns; the
        // loop gives it about ten seconds.
        for (int i = 0; i < 1000 && !File.Exists(output); i++) Thread.Sleep(10);
        Assert.Equal(["1", url], File.ReadAllLines(output));
        Assert.False(File.Exists(marker));
        Assert.Empty(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void OpenURL_with_no_opener_warns_and_goes_on()
    {
        Application.urlOpenerCommand = Path.Combine(m_dir, "no-such-program");
        Assert.False(Application.CanOpenLinks());
        Assert.False(Application.OpenURL("https://example.org"));
        Assert.False(Application.OpenURL(""));
        // Four calls have run by now but two warnings are expected, which fits one for each
        // OpenURL, the empty address included, and none for CanOpenLinks.
        Assert.Equal(2, log.Count(LogLevel.Warning));
        Application.urlOpenerCommand = "no-such-program-on-the-path";
        Assert.False(Application.CanOpenLinks());
        Application.urlOpenerCommand = "sh";
        Assert.True(Application.CanOpenLinks());
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<string> calls = new();
        protected override void OnApplicationPause(bool paused) => calls.Add("pause " + paused);
        protected override void OnApplicationQuit() => calls.Add("quit");
    }

    [Fact]
    public void Quit_asks_the_host_and_the_host_delivers_pause_and_quit_once()
    {
        var listener = new SceneObject("l").AddComponent<Listener>();
        int asked = 0, quitting = 0;
        // Kept in locals so that the finally block removes the same delegates; left on the static
        // events, they would go on counting during later tests.
        Action onAsk = () => asked++;
        Action onQuit = () => quitting++;
        Application.quitRequested += onAsk;
        Application.quitting += onQuit;
        try
        {
            Application.Quit();
            Assert.Equal(1, asked);
            Assert.True(Application.isQuitRequested);
            Assert.Empty(listener.calls); // the game runs on until the host acts

            Application.SetPaused(true);
            Assert.True(Application.isPaused);
            Application.DeliverQuit();
            // The second call must do nothing: the listener still holds one "quit" and the counter
            // stays at 1.
            Application.DeliverQuit();
            Assert.Equal(["pause True", "quit"], listener.calls);
            Assert.Equal(1, quitting);
        }
        finally
        {
            Application.quitRequested -= onAsk;
            Application.quitting -= onQuit;
        }
    }
}
