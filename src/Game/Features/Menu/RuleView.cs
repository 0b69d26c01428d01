using Framework.Core;
using Game.Framework.UI;
using Game.Widgets;
using Platform.Tweening;

namespace Solitaire.Menu;

/// <summary>
/// The rules page, reached sideways from the settings, or straight from the table with F1. Closing it slides
/// it back out to the right and brings the settings back in from the left when it came from them (the
/// argument bag tells the settings view which way it came); opened from the table it leaves the table bare.
/// </summary>
public class RuleView : UIView
{
    public const string ViewName = "RuleView";
    public const string SettingViewName = "SettingView";

    // The argument of a rules page opened from the table.
    public const string FromTable = "table";

    private bool m_FromTable;

    /// <summary>Opens the rules over the table (F1).</summary>
    public static void OpenFromTable() => UIManager.instance.Show(ViewName, new Bundle { stringValue = FromTable });

    protected override void OnInit()
    {
        this.BindButton("BtnClose", OnCloseClick);
        rectElement.sceneObject.AddComponent<WideDialogLayout>().layOut = room => RulePageLayout.LayOutWide(rectElement, room);
    }

    protected override void OnShow()
    {
        m_FromTable = bundle?.stringValue == FromTable;
        UITween.ShowFromRight(this, UITween.DefaultDuration, Ease.Linear, null);
    }

    private void OnCloseClick()
    {
        UITween.HideToRight(this, UITween.DefaultDuration, Ease.Linear, () => UIManager.instance.Hide(name));
        if (!m_FromTable) UIManager.instance.Show(SettingViewName, new Bundle());
    }
}
