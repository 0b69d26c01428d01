using Game.Framework.UI;
using Game.Widgets;
using Platform.App;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;

namespace Solitaire.Game;

/// <summary>
/// The quit dialog. It drops in from the top; closing or cancelling slides it back up, confirming quits
/// the game at once. The message and button texts are in the dialog's asset; the argument bag the back
/// key sends is not read.
/// </summary>
public class QuitView : UIView
{
    public const string BtnClosePath = "BtnClose";
    public const string BtnYesPath = "Content/BtnYes";
    public const string BtnNoPath = "Content/BtnNo";

    /// <summary>The player confirmed; runs before the application quits (the table saves the game).</summary>
    public Action? OnQuitOk;

    /// <summary>The player closed the dialog; runs once it is hidden.</summary>
    public Action? OnQuitCancel;

    public Action? OnRetry;

    // The keyboard starts on keeping the game.
    protected override string? defaultFocusPath => BtnYesPath;

    protected override void OnInit()
    {
        this.BindButton(BtnClosePath, Close);
        this.BindButton(BtnYesPath, Close);
        this.BindButton(BtnNoPath, Quit);
    }

    protected override void OnShow() => UITween.ShowFromTop(this, 0.4f, Ease.OutBack, null);

    private void Close()
    {
        UITween.HideToTop(this, 0.4f, Ease.InBack, () =>
        {
            UIManager.instance.Hide(name);
            OnQuitCancel?.Invoke();
        });
    }

    private void Quit()
    {
        UIManager.instance.Hide(name);
        OnQuitOk?.Invoke();
        Prefs.Save();
        Application.Quit();
    }
}
