using System.Globalization;
using Game.Data;
using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Game.Widgets;
using Platform.Tweening;
using Platform.UI;

namespace Solitaire.Win;

/// <summary>
/// The dialog after a won game: the final score and step count, a button for the next deal and a close
/// button that leaves the won table on screen. The win is already recorded when it opens.
/// </summary>
public class WinView : UIView
{
    public const string TextScorePath = "Content/TextScore";
    public const string TextStepPath = "Content/TextStep";
    public const string TextTimePath = "Content/TextTime";
    public const string BestTimePath = "Content/BestTime";
    public const string BestScorePath = "Content/BestScore";
    public const string BtnOkPath = "Content/BtnOk";
    public const string BtnClosePath = "BtnClose";

    private Text? m_TextScore;
    private Text? m_TextStep;
    private Text? m_TextTime;

    // Set from the first button press until the next show, so one dialog never deals twice.
    private bool m_Leaving;

    protected override void OnInit()
    {
        m_TextScore = this.FindComponent<Text>(TextScorePath);
        m_TextStep = this.FindComponent<Text>(TextStepPath);
        m_TextTime = this.FindComponent<Text>(TextTimePath);
        this.BindButton(BtnOkPath, OnOkClick);
        this.BindButton(BtnClosePath, OnCloseClick);
    }

    protected override void OnShow()
    {
        base.OnShow();
        m_Leaving = false;
        UITween.ShowFromTop(this, UITween.DefaultDuration, Ease.OutBack, null);
        // The table passes the won game with the bests it set; shown on its own, the dialog tells the record's game.
        var result = bundle?.objectValue is WinResult r ? r : WinResult.OfCurrentGame();
        if (m_TextScore != null) m_TextScore.text = result.score.ToString(CultureInfo.InvariantCulture);
        if (m_TextStep != null) m_TextStep.text = result.step.ToString(CultureInfo.InvariantCulture);
        if (m_TextTime != null) m_TextTime.text = FormatTime(result.time);
        rectElement.Find(BestTimePath)?.sceneObject.SetActive(result.newBestTime);
        rectElement.Find(BestScorePath)?.sceneObject.SetActive(result.newBestScore);
    }

    /// <summary>A game's time as the table's clock shows it: hours, minutes and seconds.</summary>
    public static string FormatTime(long ticks) =>
        string.Format(CultureInfo.InvariantCulture, "{0:HH:mm:ss}", new DateTime(Math.Clamp(ticks, 0L, DateTime.MaxValue.Ticks)));

    private void OnOkClick()
    {
        if (m_Leaving) return;
        m_Leaving = true;
        UITween.HideToTop(this, UITween.DefaultDuration, Ease.InBack, () =>
        {
            Hide();
            EventManager.Post(new NewGameEvent());
        });
    }

    private void OnCloseClick()
    {
        if (m_Leaving) return;
        m_Leaving = true;
        UITween.HideToTop(this, UITween.DefaultDuration, Ease.InBack, Hide);
    }
}
