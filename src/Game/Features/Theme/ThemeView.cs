using Framework.Core;
using Game.Framework.UI;
using Game.Widgets;
using Platform.Tweening;
using Platform.UI;

namespace Solitaire.Theme;

/// <summary>
/// The theme picker: three lists of style previews (card backs, card faces, table backgrounds), each a radio
/// group whose index is the style. A pick is stored at once, so the table re-skins while the view is open.
/// </summary>
public class ThemeView : UIView
{
    public const string GroupCardBgPath = "Content/GroupCardBg/Scroll View/Viewport/Content";
    public const string GroupCardFrontPath = "Content/GroupCardFront/Scroll View/Viewport/Content";
    public const string GroupBgPath = "Content/GroupBg/Scroll View/Viewport/Content";

    private UIToggleGroup? m_GroupCardBg;
    private UIToggleGroup? m_GroupCardFront;
    private UIToggleGroup? m_GroupBg;

    protected override void OnInit()
    {
        m_GroupCardBg = BindGroup(GroupCardBgPath, index => SettingData.instance.cardBg.value = index);
        m_GroupCardFront = BindGroup(GroupCardFrontPath, index => SettingData.instance.cardFont.value = index);
        m_GroupBg = BindGroup(GroupBgPath, index => SettingData.instance.deskBg.value = index);
        this.BindButton("BtnClose", OnCloseClick);
        rectElement.sceneObject.AddComponent<WideDialogLayout>().layOut = room => ThemeRowsLayout.LayOutWide(rectElement, room);
    }

    protected override void OnShow()
    {
        UITween.ShowFromTop(this, UITween.DefaultDuration, Ease.OutBack, null);
        var settings = SettingData.instance;
        m_GroupCardBg?.SetToggleActive(settings.cardBg.value);
        m_GroupCardFront?.SetToggleActive(settings.cardFont.value);
        m_GroupBg?.SetToggleActive(settings.deskBg.value);
        ScrollToChoice(m_GroupCardBg);
        ScrollToChoice(m_GroupCardFront);
        ScrollToChoice(m_GroupBg);
    }

    // A list shows only a few styles at a time; bring the chosen one into view.
    private static void ScrollToChoice(UIToggleGroup? group)
    {
        if (group == null || group.toggles.Count < 2) return;
        var scroll = group.GetComponentInParent<ScrollRect>();
        if (scroll == null) return;
        scroll.StopMovement();
        int index = Math.Clamp(group.GetActiveToggleIndex(), 0, group.toggles.Count - 1);
        scroll.horizontalNormalizedPosition = index / (float)(group.toggles.Count - 1);
    }

    private UIToggleGroup? BindGroup(string path, Action<int> onChange)
    {
        var group = this.FindComponent<UIToggleGroup>(path);
        if (group != null) group.OnValueChange += onChange;
        return group;
    }

    private void OnCloseClick() =>
        UITween.HideToTop(this, UITween.DefaultDuration, Ease.InBack, () => UIManager.instance.Hide(name));
}
