using Framework.Core;
using Game.Framework.UI;
using Game.Widgets;
using Platform.Core;
using Platform.Tweening;

namespace Solitaire.Menu;

/// <summary>
/// A question before something is thrown away: abandoning a game in progress ("AbandonView", with its
/// "Don't ask again" switch) or resetting the statistics ("ResetView"). The safe choice, "BtnKeep", is the
/// default: the close button, Escape and Enter keep what there is. "BtnGo" goes ahead and runs the action the
/// argument bag carries once the dialog has been asked away.
/// </summary>
public class ConfirmView : UIView
{
    public const string AbandonViewName = "AbandonView";
    public const string ResetViewName = "ResetView";
    public const string BtnKeepPath = "Content/BtnKeep";
    public const string BtnGoPath = "Content/BtnGo";
    public const string ToggleDontAskPath = "Content/ToggleDontAsk";

    private UIToggle? m_ToggleDontAsk;
    private Action? m_Proceed;

    /// <summary>Asks with the dialog <paramref name="viewName"/>; <paramref name="proceed"/> runs only if the player goes ahead.</summary>
    public static void Ask(string viewName, Action proceed) => UIManager.instance.Show(viewName, new Bundle { callback = proceed });

    protected override string backButtonPath => BtnKeepPath;

    // The keyboard starts on keeping, so Enter keeps too.
    protected override string? defaultFocusPath => BtnKeepPath;

    protected override void OnInit()
    {
        this.BindButton("BtnClose", Keep);
        this.BindButton(BtnKeepPath, Keep);
        this.BindButton(BtnGoPath, Go);
        if (rectElement.Find(ToggleDontAskPath) != null)
        {
            m_ToggleDontAsk = this.FindComponent<UIToggle>(ToggleDontAskPath);
            if (m_ToggleDontAsk != null) m_ToggleDontAsk.OnValueChanged += isOn => SettingData.instance.dontAskAbandon.value = isOn;
        }
    }

    protected override void OnShow()
    {
        m_Proceed = bundle?.callback;
        m_ToggleDontAsk?.SetActive(SettingData.instance.dontAskAbandon.value);
        UITween.ShowFromTop(this, UITween.DefaultDuration, Ease.OutBack, null);
    }

    private void Keep()
    {
        m_Proceed = null;
        Log.Info("{0}: kept", name);
        UITween.HideToTop(this, UITween.DefaultDuration, Ease.InBack, () => UIManager.instance.Hide(name));
    }

    // The dialog goes at once, so what comes next (a new deal) is not covered by it.
    private void Go()
    {
        var proceed = m_Proceed;
        m_Proceed = null;
        Log.Info("{0}: go ahead", name);
        UIManager.instance.Hide(name);
        proceed?.Invoke();
    }
}
