using Framework.Core;
using Game.Framework.UI;
using Game.Widgets;
using Platform.App;
using Platform.Core;
using Platform.UI;

namespace Solitaire.Menu;

/// <summary>
/// The rating dialog: a row of stars that light up to the one touched, a button that opens the game's page
/// in the store, and a close button. The stars chosen are not stored and do not change where confirm goes.
/// </summary>
public class EvaluateView : UIView
{
    public const string StarsPath = "Content/Stars";
    public const string BtnStartPath = "Content/BtnStart";
    public const string BtnClosePath = "ContentBg/BtnClose";

    private Image?[] m_Stars = Array.Empty<Image?>();
    private Button? m_BtnStart;
    private Button? m_BtnClose;

    /// <summary>The lit image of each star, in order.</summary>
    public IReadOnlyList<Image?> stars => m_Stars;

    public Button? btnStart => m_BtnStart;

    public Button? btnClose => m_BtnClose;

    protected override string backButtonPath => BtnClosePath;

    protected override void OnInit()
    {
        var row = rectElement.Find(StarsPath);
        if (row == null) Log.Warning("{0}: no element at {1}", name, StarsPath);
        else
        {
            m_Stars = new Image?[row.childCount];
            for (int i = 0; i < row.childCount; i++)
            {
                var star = row.GetChild(i);
                m_Stars[i] = star.childCount > 0 ? star.GetChild(0).sceneObject.GetComponent<Image>() : null;
                int k = i;
                var button = star.sceneObject.GetComponent<Button>();
                if (button == null) Log.Warning("{0}: star {1} has no button", name, star.name);
                else button.onClick.AddListener(() => OnStarClick(k));
            }
        }
        m_BtnStart = this.BindButton(BtnStartPath, OnStartClick);
        m_BtnClose = this.BindButton(BtnClosePath, OnCloseClick);
    }

    protected override void OnShow()
    {
        base.OnShow();
        UITween.ScaleIn(this, null);
    }

    /// <summary>Lights the stars up to and including star <paramref name="k"/> (0-based) and puts out the rest.</summary>
    private void OnStarClick(int k)
    {
        for (int i = 0; i < m_Stars.Length; i++) m_Stars[i]?.sceneObject.SetActive(i <= k);
    }

    private void OnStartClick()
    {
        UIManager.instance.Hide(name);
        var settings = Engine.appSettings;
        if (settings == null || string.IsNullOrEmpty(settings.storeUrl))
        {
            Log.Warning("EvaluateView: no store address in the settings; the store page is not opened");
            return;
        }
        Application.OpenURL(settings.storePageUrl);
    }

    private void OnCloseClick() => UIManager.instance.Hide(name);
}
