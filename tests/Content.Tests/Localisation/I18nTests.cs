/*
 * Exercises the localisation system in running scenes: choosing the first language, switching,
 * falling back when something is missing, and laying out components around translated text. Most
 * tests call Start, which creates the LanguageFixture content, sets the system language and loads
 * the fixture scene; a few load the shipped Main scene instead. Languages load over several
 * frames, so tests wait on I18n.Current and then often step the host so components can react. The
 * language, the preferences and the current scene are static state, and Dispose puts the system
 * language back.
 */
using Content.Localisation;
using Content.Tests.Fixtures;
using Platform.App;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;
using Platform.UI;

namespace Content.Tests.Localisation;

public sealed class I18nTests : ContentTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the value from before the
    /// test host starts.
    /// </summary>
    private readonly SystemLanguage m_systemLanguage = Application.systemLanguage;
    private LanguageFixture? m_fixture;

    public I18nTests()
    {
        // The base starts an engine of its own; these tests load one with their scene.
        SceneObject.Destroy(SceneObject.Find("Engine")!);
        // A frame passes so that the destroyed engine is gone before a test loads a scene with its
        // own.
        host.Step();
    }

    public override void Dispose()
    {
        Application.systemLanguage = m_systemLanguage;
        base.Dispose();
        // The fixture goes last, after the base has shut down the host that used its content, and
        // it is null in tests that never called Start.
        m_fixture?.Dispose();
    }

    private static T Component<T>(string path) where T : Component => TestHost.Find(LanguageFixture.Engine + path).GetComponent<T>()!;

    private static string Label => Component<Text>("Label").text;

    /// <summary>Loads the fixture scene with the given system language and waits for the first language.</summary>
    private void Start(SystemLanguage system, bool wait = true)
    {
        m_fixture ??= new LanguageFixture();
        Application.systemLanguage = system;
        SceneManager.LoadScene(LanguageFixture.Scene);
        if (wait) WaitFor(() => I18n.Current != null, "a language loaded");
    }

    /// <summary>
    /// Waits for I18n.Current to become a different object, so it must be given a language other
    /// than the current one: setting the same language loads nothing and the wait would run out.
    /// </summary>
    private void Switch(SystemLanguage language)
    {
        var before = I18n.Current;
        I18n.CurrentLanguage = language;
        WaitFor(() => !ReferenceEquals(I18n.Current, before), $"{language} loaded");
    }

    /// <summary>
    /// For zh_TW the two values differ: CurrentLanguage stays Traditional Chinese while the asset
    /// actually loaded is the Simplified one. Locales without shipped content, such as de_DE, end
    /// up as English in both.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English, SystemLanguage.English, "Cancel")]
    [InlineData("en_GB", SystemLanguage.English, SystemLanguage.English, "Cancel")]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified, SystemLanguage.ChineseSimplified, "取消")]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional, SystemLanguage.ChineseSimplified, "取消")]
    [InlineData("de_DE.UTF-8", SystemLanguage.English, SystemLanguage.English, "Cancel")]
    [InlineData("C", SystemLanguage.English, SystemLanguage.English, "Cancel")]
    public void The_shipped_start_scene_speaks_the_system_language_or_else_English(string locale, SystemLanguage current, SystemLanguage loaded, string cancel)
    {
        Application.systemLanguage = LocaleLanguage.Parse(locale);
        SceneManager.LoadScene("Main");
        WaitFor(() => I18n.Current != null, "a language loaded");

        Assert.Equal(current, I18n.CurrentLanguage);
        Assert.Equal(loaded, I18n.Current!.m_language);
        Assert.Equal(cancel, I18n.GetValue("取消"));
        Assert.Equal("Font/game", I18n.GetFont("game"));
        // A language taken from the system is not stored, so only an explicit choice leaves the
        // key behind.
        Assert.False(Prefs.HasKey(I18n.KEY_LANGUAGE));
    }

    [Fact]
    public void Before_a_language_arrives_keys_show_themselves_and_components_catch_up_when_it_does()
    {
        Start(SystemLanguage.English, wait: false);

        Assert.Null(I18n.Current);
        Assert.Equal("时间未到", I18n.GetValue("时间未到"));
        Assert.Null(I18n.GetSprite("flag"));
        host.Step();
        // With no language loaded the component shows its key, which happens to be the Chinese
        // text.
        Assert.Equal("取消", Label);

        WaitFor(() => I18n.Current != null, "English loaded");
        host.Step();
        Assert.Equal("Cancel", Label);
        Assert.Equal("keep", Component<Text>("Plain").text);
        Assert.Equal(("OK", "Font/en/title"), (Component<Text>("Title").text, Component<Text>("Title").font));
        Assert.Equal("3", I18n.GetValue("数"));
    }

    /// <summary>
    /// This differs from having no language at all: once one is loaded, a missing key gives an
    /// empty string, not the key. The second lookup must not add another warning.
    /// </summary>
    [Fact]
    public void A_key_missing_from_the_loaded_language_gives_an_empty_text_and_one_warning()
    {
        Start(SystemLanguage.English);

        Assert.Equal("", I18n.GetValue("时间未到"));
        Assert.Equal("", I18n.GetValue("时间未到"));
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("时间未到"));
    }

    [Fact]
    public void Switching_refreshes_every_component_then_tells_listeners_and_stores_the_choice()
    {
        Start(SystemLanguage.English);
        var flag = Component<Image>("Flag");
        Assert.Equal(new System.Numerics.Vector2(96, 96), flag.rectTransform.sizeDelta);
        var seen = new List<string>();
        // The listener records the label as it stands when the event fires. A single Chinese entry
        // therefore proves both that the components were refreshed first and that the event came
        // once.
        I18n.onLanguageUpdate += () => seen.Add(Label);

        Switch(SystemLanguage.ChineseSimplified);

        Assert.Equal(new[] { "取消" }, seen);
        Assert.Equal("Texture/zh/flag", flag.sprite!.address);
        Assert.Equal(new System.Numerics.Vector2(320, 112), flag.rectTransform.sizeDelta);
        Assert.Equal((int)SystemLanguage.ChineseSimplified, Prefs.GetInt(I18n.KEY_LANGUAGE, -1));
    }

    [Fact]
    public void Setting_the_current_language_neither_reloads_nor_writes()
    {
        Start(SystemLanguage.English);
        var loaded = I18n.Current;

        I18n.CurrentLanguage = SystemLanguage.English;
        // The extra frames give an unwanted reload time to show itself before the checks.
        host.Step(3);

        Assert.Same(loaded, I18n.Current);
        Assert.Equal(0, Platform.Assets.Assets.pendingCount);
        Assert.False(Prefs.HasKey(I18n.KEY_LANGUAGE));
    }

    [Fact]
    public void Only_the_last_of_two_quick_switches_is_shown()
    {
        Start(SystemLanguage.English);

        I18n.CurrentLanguage = SystemLanguage.German;
        I18n.CurrentLanguage = SystemLanguage.ChineseSimplified;
        WaitFor(() => I18n.Current?.m_language == SystemLanguage.ChineseSimplified, "Chinese loaded");
        // German was requested first and could still finish late; these frames would let it
        // replace Chinese if its result were not discarded.
        host.Step(5);

        Assert.Equal(SystemLanguage.ChineseSimplified, I18n.Current!.m_language);
        Assert.Equal("取消", Label);
    }

    /// <summary>
    /// The first two rows set the stored number against a different system language, and the stored
    /// one wins. 999 is no language, so the system language is used and a warning names the key.
    /// </summary>
    [Theory]
    [InlineData(40, SystemLanguage.English, SystemLanguage.ChineseSimplified, false)]
    [InlineData(10, SystemLanguage.ChineseSimplified, SystemLanguage.English, false)]
    [InlineData(999, SystemLanguage.ChineseSimplified, SystemLanguage.ChineseSimplified, true)]
    public void A_stored_choice_wins_over_the_system_language_when_it_is_a_language(int stored, SystemLanguage system, SystemLanguage shown, bool warned)
    {
        Prefs.SetInt(I18n.KEY_LANGUAGE, stored);
        Start(system);

        Assert.Equal(shown, I18n.Current!.m_language);
        Assert.Equal(warned, Lines(LogLevel.Warning).Any(l => l.Contains("KEY_LANGUAGE")));
    }

    [Fact]
    public void A_language_asset_that_fails_to_load_leaves_no_language_so_keys_show()
    {
        Start(SystemLanguage.English);

        I18n.CurrentLanguage = SystemLanguage.French;
        // A failed load clears I18n.Current and does not keep English, so texts return to their
        // keys and fonts to null.
        WaitFor(() => I18n.Current == null, "the failed load");

        Assert.Equal("取消", I18n.GetValue("取消"));
        Assert.Null(I18n.GetFont("title"));
        Assert.Equal("取消", Label);
    }

    [Fact]
    public void A_broken_text_file_is_logged_and_leaves_the_language_without_texts_but_with_its_sprites()
    {
        Start(SystemLanguage.German);

        Assert.Equal(SystemLanguage.German, I18n.Current!.m_language);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("I18n/de_text") || l.Contains("de_text"));
        // The language object did load, so the lookup follows the missing-key rule and gives an
        // empty text, while sprites and fonts still work.
        Assert.Equal("", I18n.GetValue("取消"));
        Assert.NotNull(I18n.GetSprite("flag"));
        Assert.Equal("Font/de/title", I18n.GetFont("title"));
    }

    [Fact]
    public void A_second_localisation_waking_beside_the_first_fails_and_the_first_language_stays()
    {
        Start(SystemLanguage.English);
        var english = I18n.Current;

        SceneManager.LoadScene("Second", additive: true);
        host.Step(3);

        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("same key"));
        Assert.Same(english, I18n.Current);
    }

    [Fact]
    public void A_restarted_start_scene_loads_its_language_again_without_errors()
    {
        Start(SystemLanguage.English);
        SceneObject.Destroy(SceneObject.Find("Engine")!);
        host.Step();

        // Start's own wait accepts any loaded language, including one left from before the
        // restart, so the test waits for Chinese by name.
        Start(SystemLanguage.ChineseSimplified, wait: false);
        WaitFor(() => I18n.Current?.m_language == SystemLanguage.ChineseSimplified, "Chinese loaded after the restart");

        Assert.Empty(Lines(LogLevel.Error));
        host.Step();
        Assert.Equal("取消", Label);
    }

    [Fact]
    public void Setting_a_key_refreshes_the_text_at_once()
    {
        Start(SystemLanguage.English);

        Component<I18nText>("Label").SetId("确定");

        // No frame is stepped in between, so SetId itself must update the text.
        Assert.Equal("OK", Label);
    }

    [Fact]
    public void A_text_stack_keeps_its_gaps_with_each_text_as_tall_as_its_lines_in_the_language_shown()
    {
        Start(SystemLanguage.English);
        host.Step(2);
        var a = Component<Text>("Page/A");
        var b = TestHost.Find(LanguageFixture.Engine + "Page/B").transform;
        var page = TestHost.Find(LanguageFixture.Engine + "Page").transform;
        // Each text is as tall as its preferred height plus 2, rounded up. With a top margin of
        // 20, a gap of 10 and 70 below, a height of 80 would put B at -(20 + 80 + 10) = -110 and
        // make the page 20 + 80 + 10 + 80 + 70 = 260 tall.
        float english = MathF.Ceiling(a.preferredHeight + 2);
        Assert.True(english > 60, $"the English text takes {english} units");
        Assert.Equal((-(20 + english + 10), english), (b.anchoredPosition.Y, b.sizeDelta.Y));
        Assert.Equal(20 + english + 10 + english + 70, page.sizeDelta.Y);

        Switch(SystemLanguage.ChineseSimplified);
        host.Step();

        float chinese = MathF.Ceiling(a.preferredHeight + 2);
        Assert.True(chinese < english);
        Assert.Equal(-(20 + chinese + 10), b.anchoredPosition.Y);
        Assert.Equal(20 + chinese + 10 + chinese + 70, page.sizeDelta.Y);
    }

    [Fact]
    public void An_icon_and_its_label_stay_centred_together_for_each_language()
    {
        Start(SystemLanguage.English);
        host.Step(2);
        var icon = TestHost.Find(LanguageFixture.Engine + "Button/Icon").transform;
        var label = Component<Text>("Button/Text");

        // The icon is 40 wide with a gap of 10, and the pair is centred on zero. For a text 100
        // wide, left is -75, the icon's centre is -55 and the label's centre is 25, so the pair
        // spans -75 to 75. The label's box is 8 wider than its text. The width is measured on each
        // call, so the same check serves both languages.
        void AssertCentred()
        {
            float textW = label.preferredWidth, left = -(40 + 10 + textW) / 2;
            Assert.Equal(new System.Numerics.Vector2(left + 20, 3), icon.anchoredPosition);
            Assert.Equal(new System.Numerics.Vector2(left + 40 + 10 + textW / 2, 3), label.rectTransform.anchoredPosition);
            Assert.Equal(textW + 8, label.rectTransform.sizeDelta.X);
        }

        AssertCentred();
        float english = icon.anchoredPosition.X;
        Switch(SystemLanguage.ChineseSimplified);
        host.Step();
        AssertCentred();
        // The icon lies left of the centre, so a shorter label makes its negative X larger.
        Assert.True(icon.anchoredPosition.X > english, "the shorter label brings the icon nearer the centre");
    }

    [Theory]
    [InlineData("en_US", "ddd d MMM yyyy", "Wed 16 Dec 2026")]
    [InlineData("en_US", "MMMM", "December")]
    [InlineData("zh_CN", "ddd d MMM yyyy", "2026年12月16日 周三")]
    [InlineData("zh_CN", "MMMM", "十二月")]
    [InlineData("zh_CN", "MMMM d", "12月16日")]
    public void Dates_read_in_the_language_shown(string locale, string pattern, string text)
    {
        // No scene has been loaded yet, so this checks that dates read in English while there is
        // no language.
        Assert.Equal("Wed 16 Dec 2026", I18nDate.Format(new DateTime(2026, 12, 16), "ddd d MMM yyyy"));
        Application.systemLanguage = LocaleLanguage.Parse(locale);
        SceneManager.LoadScene("Main");
        WaitFor(() => I18n.Current != null, "a language loaded");

        Assert.Equal(text, I18nDate.Format(new DateTime(2026, 12, 16), pattern));
    }
}
