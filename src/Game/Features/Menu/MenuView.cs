using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Game.Widgets;
using Platform.Tweening;

namespace Solitaire.Menu;

/// <summary>
/// The game menu: a new deal, a restart of this deal, or the statistics. Opened from the table it drops in
/// from the top; coming back from the statistics (with an argument bag) it slides in from the left.
/// </summary>
public class MenuView : UIView
{
    public const string RecordViewName = "RecordView";

    protected override void OnInit()
    {
        this.BindButton("BtnClose", OnCloseClick);
        this.BindButton("Content/BtnNew", OnNewClick);
        this.BindButton("Content/BtnRestart", OnRestartClick);
        this.BindButton("Content/BtnRecord", OnRecordClick);
        this.BindButton("Content/BtnDaily", OnDailyClick);
        this.BindButton("Content/BtnDealNumber", OnDealNumberClick);
    }

    protected override void OnShow()
    {
        base.OnShow();
        var number = rectElement.Find("Content/DealNumber")?.sceneObject.GetComponent<Platform.UI.Text>();
        if (number != null)
            number.text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                Content.Localisation.I18n.GetValue(Solitaire.Game.GameView.DealNumberFormat),
                Solitaire.Solver.DealNumber.Format(global::Game.Data.GameData.instance.dealNumber));
        if (bundle != null) UITween.ShowFromLeft(this, UITween.DefaultDuration, Ease.Linear, null);
        else UITween.ShowFromTop(this, UITween.DefaultDuration, Ease.OutBack, null);
    }

    private void OnCloseClick() =>
        UITween.HideToTop(this, UITween.DefaultDuration, Ease.InBack, () => UIManager.instance.Hide(name));

    private void OnNewClick()
    {
        UIManager.instance.Hide(name);
        RequestNewGame();
    }

    /// <summary>Asks the table for a new deal, as "New Game" does (the table's new-game key comes here too).</summary>
    public static void RequestNewGame() => EventManager.Post<NewGameEvent>(null);

    private void OnRestartClick()
    {
        UIManager.instance.Hide(name);
        EventManager.Post<RestartEvent>(null);
    }

    private void OnDailyClick()
    {
        UIManager.instance.Hide(name);
        Solitaire.DailyQuest.DailyQuestView.Open();
    }

    private void OnDealNumberClick()
    {
        UIManager.instance.Hide(name);
        UIManager.instance.Show(DealNumberView.ViewName, null);
    }

    private void OnRecordClick()
    {
        UITween.HideToLeft(this, UITween.DefaultDuration, Ease.Linear, () => UIManager.instance.Hide(name));
        UIManager.instance.Show(RecordViewName, null);
    }
}
