using Framework.Core;
using Game.Framework.UI;
using Game.Widgets;
using Platform.Tweening;

namespace Solitaire.Menu;

/// <summary>
/// The rules page, reached sideways from the settings. Closing it slides it back out to the right and brings
/// the settings back in from the left (the argument bag tells the settings view which way it came).
/// </summary>
public class RuleView : UIView
{
    public const string SettingViewName = "SettingView";

    protected override void OnInit()
    {
        this.BindButton("BtnClose", OnCloseClick);
        rectElement.sceneObject.AddComponent<WideDialogLayout>().layOut = room => RulePageLayout.LayOutWide(rectElement, room);
    }

    protected override void OnShow() => UITween.ShowFromRight(this, UITween.DefaultDuration, Ease.Linear, null);

    private void OnCloseClick()
    {
        UITween.HideToRight(this, UITween.DefaultDuration, Ease.Linear, () => UIManager.instance.Hide(name));
        UIManager.instance.Show(SettingViewName, new Bundle());
    }
}
