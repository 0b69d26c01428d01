using System.Numerics;
using Game.Event;
using Game.Framework;
using Game.Framework.Pool;
using Game.Framework.UI;
using Platform.Core;
using Platform.Tweening;

namespace Solitaire.Toast;

/// <summary>
/// The toast layer, shown at start and kept above everything. Each <see cref="ToastEvent"/> puts a pooled
/// item at the centre that rises for half a second and fades for the next half, then goes back to the pool.
/// Toasts are not queued: one raised while another is showing starts at once, on top of it.
/// </summary>
public class ToastView : UIView
{
    public const string ToastPath = "Toast";
    public const float RiseTime = 0.5f;
    public const float FadeTime = 0.5f;
    public const float RiseHeight = 100f;

    private TfObjectPool<ToastItem>? m_Pool;
    private readonly List<ToastItem> _showToasts = new();

    /// <summary>The toasts on screen, oldest first.</summary>
    public IReadOnlyList<ToastItem> showToasts => _showToasts;

    protected override void OnInit()
    {
        var template = rectElement.Find(ToastPath);
        if (template == null)
        {
            Log.Warning("{0}: no element at {1}", name, ToastPath);
            return;
        }
        m_Pool = new TfObjectPool<ToastItem>(template);
    }

    protected override void OnShow() => EventManager.Register<ToastEvent>(OnToast);

    // At shutdown the bus may have gone before the view; its registrations went with it.
    protected override void OnHide()
    {
        if (EventManager.hasInstance) EventManager.UnRegister<ToastEvent>(OnToast);
    }

    private void OnToast(ToastEvent e)
    {
        if (m_Pool == null) return;
        var item = m_Pool.Get();
        item.SetText(e?.text ?? "");
        _showToasts.Add(item);
        var rt = item.transform;
        rt.localPosition = Vector3.Zero;
        rt.SetAsLastSibling();
        var group = item.canvasGroup;
        group.alpha = 1f;

        var sequence = Tweens.Sequence();
        sequence.Insert(0f, rt.DOLocalMove(new Vector3(0f, RiseHeight, 0f), RiseTime));
        sequence.Insert(RiseTime, Tweens.To(() => group.alpha, a => group.alpha = a, 0f, FadeTime).SetTarget(group));
        sequence.OnComplete(() =>
        {
            _showToasts.Remove(item);
            m_Pool.Release(item);
        });
    }
}
