using Game.Framework.UI;
using Game.Widgets;
using Platform.Tweening;
using Platform.UI;

namespace Solitaire.Game;

/// <summary>The props dialog: a buy button and the diamond count. The view table has no row for it.</summary>
public class PropsView : UIView
{
    public Action? OnBuyClick;

    private Text? m_textDiamond;

    protected override void OnInit()
    {
        this.BindButton("BtnClose", () => UITween.HideToTop(this, 0.4f, Ease.InBack, () => UIManager.instance.Hide(name)));
        this.BindButton("Content/BtnBuy", () => OnBuyClick?.Invoke());
        m_textDiamond = rectElement.Find("Content/Diamond/Text")?.sceneObject.GetComponent<Text>();
    }

    public void SetDiamondCount(int value)
    {
        if (m_textDiamond != null) m_textDiamond.text = value.ToString("0,0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
