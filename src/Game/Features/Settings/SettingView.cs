using Content.Localisation;
using Framework.Core;
using Game.Framework;
using Game.Framework.UI;
using Game.Widgets;
using Platform.App;
using Platform.Core;
using Platform.Tweening;
using Solitaire.Toast;

namespace Solitaire.Settings;

/// <summary>
/// The settings dialog: music and sound switches, hint, collect and winnable-deal switches, the draw mode, and the
/// contact, rules and privacy buttons. Every switch writes its setting the moment it changes. Opened from
/// the table it drops in from the top; coming back from the rules page (with an argument bag) it slides in
/// from the left.
/// </summary>
public class SettingView : UIView
{
    public const string RuleViewName = "RuleView";
    public const string ContactFailedText = "Could not open mail";
    public const string PrivacyFailedText = "Could not open the page";

    private UIToggle? m_ToggleHint;
    private UIToggle? m_ToggleCollect;
    private UIToggle? m_ToggleMusic;
    private UIToggle? m_ToggleAudio;
    private UIToggle? m_ToggleWinnable;
    private UIToggle? m_ToggleShowWinnable;
    private UIToggle? m_ToggleReadAloud;
    private UIToggle? m_ToggleAskAbandon;
    private UIToggleGroup? m_GameMode;

    protected override void OnInit()
    {
        this.BindButton("BtnClose", OnCloseClick);
        rectElement.sceneObject.AddComponent<WideDialogLayout>().layOut = room => SettingRowsLayout.LayOutWide(rectElement, room);
        this.BindButton("Content/BtnContact", OnContactClick);
        this.BindButton("Content/BtnHelp", OnHelpClick);
        this.BindButton("Content/BtnPrivacy", OnPrivacyClick);

        m_ToggleHint = BindSwitch("Content/ToggleHint", isOn => SettingData.instance.autoHint.value = isOn);
        m_ToggleCollect = BindSwitch("Content/ToggleCollect", isOn => SettingData.instance.autoCollect.value = isOn);
        m_ToggleMusic = BindSwitch("Content/ToggleMusic", isOn => AudioManager.instance.SetVolumeBgm(isOn ? 1f : 0f));
        m_ToggleAudio = BindSwitch("Content/ToggleAudio", isOn => AudioManager.instance.SetVolumeSfx(isOn ? 1f : 0f));
        m_ToggleWinnable = BindSwitch("Content/ToggleWinnable", isOn => SettingData.instance.winnableDeals.value = isOn);
        m_ToggleShowWinnable = BindSwitch("Content/ToggleShowWinnable", isOn => SettingData.instance.showWinnable.value = isOn);
        m_ToggleReadAloud = BindSwitch("Content/ToggleReadAloud", Speech.ReadAloud.Set);
        // Ctrl+Alt+S switches it while the dialog may be open.
        SettingData.instance.readAloud.onDataChange += isOn => m_ToggleReadAloud?.SetActive(isOn);
        m_ToggleAskAbandon = BindSwitch("Content/ToggleAskAbandon", isOn => SettingData.instance.dontAskAbandon.value = !isOn);

        // The handler is static: one subscription however often the view is made.
        Native.EmailHandler.openFailed -= OnContactFailed;
        Native.EmailHandler.openFailed += OnContactFailed;

        m_GameMode = this.FindComponent<UIToggleGroup>("Content/GameMode");
        if (m_GameMode != null) m_GameMode.OnValueChange += index => SettingData.instance.gameMode.value = index;
    }

    protected override void OnShow()
    {
        if (bundle != null) UITween.ShowFromLeft(this, UITween.DefaultDuration, Ease.Linear, null);
        else UITween.ShowFromTop(this, UITween.DefaultDuration, Ease.OutBack, null);

        // A switch set from code reports its change, which writes back the value just read.
        var settings = SettingData.instance;
        var audio = AudioManager.instance;
        m_ToggleMusic?.SetActive(audio.GetVolumeBgm() > 0f);
        m_ToggleAudio?.SetActive(audio.GetVolumeSfx() > 0f);
        m_ToggleHint?.SetActive(settings.autoHint.value);
        m_ToggleCollect?.SetActive(settings.autoCollect.value);
        m_ToggleWinnable?.SetActive(settings.winnableDeals.value);
        m_ToggleShowWinnable?.SetActive(settings.showWinnable.value);
        m_ToggleReadAloud?.SetActive(settings.readAloud.value);
        m_ToggleAskAbandon?.SetActive(!settings.dontAskAbandon.value);
        m_GameMode?.SetToggleActive(settings.gameMode.value);
    }

    private UIToggle? BindSwitch(string path, Action<bool> onChange)
    {
        var toggle = this.FindComponent<UIToggle>(path);
        if (toggle != null) toggle.OnValueChanged += onChange;
        return toggle;
    }

    private void OnCloseClick() =>
        UITween.HideToTop(this, UITween.DefaultDuration, Ease.InBack, () => UIManager.instance.Hide(name));

    private void OnHelpClick()
    {
        UITween.HideToLeft(this, UITween.DefaultDuration, Ease.Linear, () => UIManager.instance.Hide(name));
        UIManager.instance.Show(RuleViewName, null);
    }

    private static void OnContactFailed() => ToastSystem.instance.Show(I18n.GetValue(ContactFailedText));

    // A tap that opens nothing says so, instead of doing nothing at all; so does an opener that ends in failure.
    private static void OnContactClick()
    {
        if (Native.Mailto.Build(Native.NativeSettings.contactEmail) == null || !Application.CanOpenLinks())
        {
            Log.Warning("SettingView: no contact address or no program to open mail; nothing is opened");
            ToastSystem.instance.Show(I18n.GetValue(ContactFailedText));
            return;
        }
        Native.EmailHandler.OpenContactEmail();
    }

    private static void OnPrivacyClick()
    {
        var settings = Engine.appSettings;
        if (settings == null || string.IsNullOrEmpty(settings.webUrl))
        {
            Log.Warning("SettingView: no web address in the settings; the privacy page is not opened");
            ToastSystem.instance.Show(I18n.GetValue(PrivacyFailedText));
            return;
        }
        if (!Application.OpenURL(settings.privacyUrl, ok => { if (!ok) OnPrivacyFailed(); })) OnPrivacyFailed();
    }

    private static void OnPrivacyFailed()
    {
        ToastSystem.instance.Show(I18n.GetValue(PrivacyFailedText));
    }
}
