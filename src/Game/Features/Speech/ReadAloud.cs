using Content.Localisation;
using Platform.App;
using Solitaire.Toast;

namespace Solitaire.Speech;

/// <summary>
/// The "Read aloud" setting and the one way the game speaks (the table, the dialogs' focus, every toast): in the
/// language of the interface, through the
/// desktop's speech service, each utterance cutting off the one before. Without the service nothing is
/// spoken and nothing else changes; turning the setting on then says so in a toast.
/// </summary>
public static class ReadAloud
{
    public const string OnText = "Read aloud on";
    public const string OffText = "Read aloud off";
    public const string MissingText = "No speech service: install speech-dispatcher";

    public static bool enabled => SettingData.instance.readAloud.value;

    // Before the settings are first read (a toast of the start-up), nothing is spoken.
    private static bool canSpeak => SettingData.hasInstance && enabled;

    /// <summary>Turns the setting on or off (the settings switch and Ctrl+Alt+S); only a change is acted on.</summary>
    public static void Set(bool on)
    {
        var setting = SettingData.instance.readAloud;
        if (setting.value == on) return;
        setting.value = on;
        if (!on)
        {
            ToastSystem.instance.Show(I18n.GetValue(OffText));
            return;
        }
        if (!SpeechService.IsAvailable())
        {
            ToastSystem.instance.Show(I18n.GetValue(MissingText));
            return;
        }
        // The toast is read aloud too.
        ToastSystem.instance.Show(I18n.GetValue(OnText));
    }

    /// <summary>Speaks the text when the setting is on and the service is there.</summary>
    public static void Say(string text)
    {
        if (!canSpeak || string.IsNullOrWhiteSpace(text) || !SpeechService.IsAvailable()) return;
        SpeechService.Say(text, Language());
    }

    /// <summary>The ISO code of the interface's language, as the speech service names it.</summary>
    public static string Language() =>
        I18n.Current?.m_language is SystemLanguage.ChineseSimplified or SystemLanguage.Chinese or SystemLanguage.ChineseTraditional ? "zh" : "en";
}
