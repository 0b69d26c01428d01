using Content.Localisation;
using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Game.Widgets;
using Platform.Tweening;
using Platform.UI;
using Solitaire.Solver;

namespace Solitaire.Menu;

/// <summary>
/// "Deal by number": a field for a deal number, typed or pasted. Enter or the Deal button deals it, as a new
/// game does; an entry that is no deal number says why and deals nothing. Escape or the close button closes
/// the dialog.
/// </summary>
public class DealNumberView : UIView
{
    public const string ViewName = "DealNumberView";
    public const string FieldTextPath = "Content/Field/Text";
    public const string MessagePath = "Content/Message";
    public const string BtnDealPath = "Content/BtnDeal";

    // Room for a number with spaces around it; more is never a deal number.
    private const int MaxLength = 24;

    private TextInput? m_input;
    private Text? m_message;

    public string entry => m_input?.text ?? "";

    public string message => m_message?.text ?? "";

    protected override void OnInit()
    {
        this.BindButton("BtnClose", Close);
        this.BindButton(BtnDealPath, Deal);
        m_input = new TextInput(rectElement.Find(FieldTextPath)?.sceneObject.GetComponent<Text>(), MaxLength);
        m_message = rectElement.Find(MessagePath)?.sceneObject.GetComponent<Text>();
        AddUpdate(OnFrame);
    }

    protected override void OnShow()
    {
        base.OnShow();
        if (m_input != null) m_input.text = "";
        SetMessage("");
        UITween.ShowFromTop(this, UITween.DefaultDuration, Ease.OutBack, null);
    }

    // Enter and Space press the focused control, Deal unless Tab moved on: a press of the dialog's own.
    protected override string? defaultFocusPath => BtnDealPath;

    // The field takes the typed text while the dialog is the top one.
    private void OnFrame()
    {
        if (!isShown || UIManager.instance.topDialog != this) return;
        if (m_input != null && m_input.Update()) SetMessage("");
    }

    private bool isShown => sceneObject.activeInHierarchy;

    /// <summary>Deals the number in the field, or says why it is none.</summary>
    public void Deal()
    {
        if (!isShown) return;
        if (!DealNumber.TryParse(entry, out uint number, out string? error))
        {
            SetMessage(Reason(error));
            return;
        }
        UIManager.instance.Hide(name);
        EventManager.Post(new DealNumberEvent(number));
    }

    // Each refusal by its own text, so that the language files are known to hold them all.
    private static string Reason(string? error) => error switch
    {
        DealNumber.NotANumberText => I18n.GetValue(DealNumber.NotANumberText),
        DealNumber.ZeroText => I18n.GetValue(DealNumber.ZeroText),
        DealNumber.TooLargeText => I18n.GetValue(DealNumber.TooLargeText),
        _ => I18n.GetValue(DealNumber.EmptyText),
    };

    private void Close() =>
        UITween.HideToTop(this, UITween.DefaultDuration, Ease.InBack, () => UIManager.instance.Hide(name));

    private void SetMessage(string text)
    {
        if (m_message != null) m_message.text = text;
    }
}
