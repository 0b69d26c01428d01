using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Game.Framework.UI;

/// <summary>
/// The keyboard in dialogs. The top dialog always has one focused control, which starts on the dialog's safe
/// choice (<see cref="UIView.defaultFocusPath"/>, else its first control). Tab and Shift+Tab go round the
/// dialog's controls in reading order and wrap at the ends; Up/Left and Down/Right step back and on and stop at
/// the ends (a focused slider takes the arrows of its own axis instead); Enter and Space press the control. The
/// ring around it shows once a key is used and hides at the next pointer press. A dialog opened over another
/// keeps the one below's focus, which comes back when it closes; once no dialog is left, every dialog starts
/// afresh.
/// </summary>
/// <remarks>
/// Keys the focus acts on are taken (<see cref="Input.UseKey"/>), so they never also reach the table. A press
/// that comes while the dialog is still moving in waits until it can take it, for up to a second.
/// </remarks>
public sealed class UIFocus
{
    /// <summary>How long a press waits for a dialog that is still moving in.</summary>
    public const float PendingPressSeconds = 1f;

    private readonly UIManager m_manager;
    private readonly List<Selectable> m_order = new();
    private readonly Dictionary<UIView, Selectable> m_remembered = new();
    private UIView? m_dialog;
    private Selectable? m_current;
    private bool m_keyboard;
    private Selectable? m_pending;
    private float m_pendingUntil;
    private SceneObject? m_lastPointerPress;
    private RectTransform? m_ringTarget;
    private bool m_ringVisible;

    internal UIFocus(UIManager manager) => m_manager = manager;

    /// <summary>The focused control of the top dialog; null when no dialog is shown.</summary>
    public Selectable? current => m_current;

    /// <summary>The dialog the focus is in.</summary>
    public UIView? dialog => m_dialog;

    /// <summary>True while the ring is shown: the keyboard was used since the last pointer press.</summary>
    public bool ringVisible => m_keyboard && m_current != null;

    /// <summary>Raised when the focus moves to another control, with a label that can be read out.</summary>
    public event Action<Selectable, string>? onFocusChanged;

    /// <summary>The dialog's controls in the order the keyboard visits them.</summary>
    public IReadOnlyList<Selectable> Order(UIView view)
    {
        FocusOrder.Collect(view, m_order);
        return m_order;
    }

    /// <summary>Puts the focus on a control of the top dialog (a no-op for anything else).</summary>
    public void Focus(Selectable control)
    {
        if (m_dialog == null || !control.transform.IsChildOf(m_dialog.rectElement) || !FocusOrder.IsCandidate(control)) return;
        SetCurrent(control);
        ShowRing();
    }

    /// <summary>Once a frame, from the view manager: follows the top dialog, the pointer and the frame's keys.</summary>
    internal void Update()
    {
        if (Input.anyKeyDown) m_keyboard = true;
        if (Input.GetMouseButtonDown(0)) m_keyboard = false;

        var top = m_manager.topDialog;
        if (top != m_dialog) SwitchTo(top);
        if (top == null)
        {
            ShowRing();
            return;
        }
        FollowPointer();
        if (m_current == null || !IsInDialog(m_current)) SetCurrent(StartControl(top));

        var presses = Input.keyPresses;
        for (int i = 0; i < presses.Count && m_manager.topDialog == top; i++) OnKey(presses[i]);
        RetryPending(top);
        ShowRing();
    }

    // Only what changed is passed on, so the ring is free for others (a cursor on the table) while no dialog is open.
    private void ShowRing()
    {
        var target = m_current?.transform;
        bool visible = ringVisible;
        if (ReferenceEquals(target, m_ringTarget) && visible == m_ringVisible) return;
        m_ringTarget = target;
        m_ringVisible = visible;
        FocusRing.Set(target, visible);
    }

    private void SwitchTo(UIView? top)
    {
        if (m_dialog != null && m_current != null && !m_current.isDestroyed) m_remembered[m_dialog] = m_current;
        m_dialog = top;
        m_pending = null;
        if (top == null)
        {
            // Nothing open any more: the next dialogs start on their safe choices.
            if (m_manager.maskViews.Count == 0) m_remembered.Clear();
            SetCurrent(null);
            return;
        }
        SetCurrent(m_remembered.Remove(top, out var back) && IsInDialog(back) ? back : StartControl(top));
    }

    private Selectable? StartControl(UIView view)
    {
        var path = view.defaultFocusPath;
        if (!string.IsNullOrEmpty(path))
        {
            var safe = view.rectElement.Find(path)?.sceneObject.GetComponent<Selectable>();
            if (safe != null && FocusOrder.IsCandidate(safe)) return safe;
        }
        var order = Order(view);
        if (order.Count == 0) return null;
        var first = order[0];
        first.GetComponentInParent<FocusRowsMarker>()?.rows?.BringIntoView(first.transform);
        return first;
    }

    private bool IsInDialog(Selectable control) =>
        m_dialog != null && !control.isDestroyed && control.transform.IsChildOf(m_dialog.rectElement) && FocusOrder.IsCandidate(control);

    // A control of the dialog pressed with the pointer takes the focus, so the keys go on from there.
    private void FollowPointer()
    {
        var pressed = EventSystem.isPointerPressed ? EventSystem.pointer.pointerPress : null;
        if (pressed == m_lastPointerPress) return;
        m_lastPointerPress = pressed;
        var control = pressed?.GetComponent<Selectable>();
        if (control != null && IsInDialog(control)) SetCurrent(control);
    }

    private void SetCurrent(Selectable? control)
    {
        if (ReferenceEquals(control, m_current)) return;
        m_current = control;
        if (control == null) return;
        var handlers = onFocusChanged;
        if (handlers == null) return;
        try { handlers(control, FocusOrder.Label(control)); }
        catch (Exception e) { Log.Error(e); }
    }

    // ---- keys ----

    private void OnKey(KeyPress press)
    {
        var (key, modifiers) = press;
        bool plain = modifiers == KeyModifiers.None;
        if (key == Key.Tab && (plain || modifiers == KeyModifiers.Shift))
        {
            Move(modifiers == KeyModifiers.Shift ? -1 : 1, wrap: true);
            Input.UseKey(key);
            return;
        }
        if (m_current is IFocusKeys own && own.OnFocusKey(key, modifiers))
        {
            Input.UseKey(key);
            return;
        }
        if (!plain) return;
        switch (key)
        {
            case Key.Left or Key.Right or Key.Up or Key.Down:
                int step = key is Key.Right or Key.Down ? 1 : -1;
                if (m_current is Slider slider && slider.isHorizontal == (key is Key.Left or Key.Right))
                {
                    // Right and Up move the handle that way on the screen, whichever end is the maximum.
                    int towards = key is Key.Right or Key.Up ? 1 : -1;
                    bool reversed = slider.direction is Slider.Direction.RightToLeft or Slider.Direction.TopToBottom;
                    slider.Step(reversed ? -towards : towards);
                }
                else if (!Move(step, wrap: false) && key is Key.Up or Key.Down) ScrollPage(step);
                Input.UseKey(key);
                break;
            case Key.Enter or Key.Space:
                Press();
                Input.UseKey(key);
                break;
        }
    }

    /// <summary>
    /// Steps the focus <paramref name="step"/> controls on in the order, round the ends or stopping there; false
    /// when it could not move.
    /// </summary>
    private bool Move(int step, bool wrap)
    {
        var dialog = m_dialog;
        if (dialog == null) return false;
        var from = m_current;
        var rows = from?.GetComponentInParent<FocusRowsMarker>();
        if (from != null && rows?.rows != null)
        {
            var next = rows.rows.Step(from.transform, step)?.sceneObject.GetComponent<Selectable>();
            if (next != null && IsInDialog(next))
            {
                SetCurrent(next);
                return true;
            }
        }

        FocusOrder.Collect(dialog, m_order);
        var order = m_order;
        if (order.Count == 0) return false;
        int at = from == null ? -1 : order.IndexOf(from);
        if (at < 0)
        {
            SetCurrent(order[step > 0 ? 0 : order.Count - 1]);
            return true;
        }
        // Out of a list of rows, the next control is the first one beyond the list.
        for (int n = 1; n <= order.Count; n++)
        {
            int i = at + step * n;
            if (!wrap && (i < 0 || i >= order.Count)) return false;
            i = ((i % order.Count) + order.Count) % order.Count;
            var candidate = order[i];
            if (rows != null && candidate.transform.IsChildOf(rows.transform) && n < order.Count) continue;
            var candidateRows = candidate.GetComponentInParent<FocusRowsMarker>();
            candidateRows?.rows?.BringIntoView(candidate.transform);
            if (candidateRows == null) candidate.GetComponentInParent<ScrollRect>()?.ScrollIntoView(candidate.transform);
            if (candidate == from) return false;
            SetCurrent(candidate);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Up or Down with nowhere to go: a page of text in the dialog (a scroll area that holds no control, as the
    /// rules are) scrolls instead, a wheel notch at a time.
    /// </summary>
    private void ScrollPage(int step)
    {
        if (m_dialog == null) return;
        foreach (var scroll in m_dialog.rectElement.GetComponentsInChildren<ScrollRect>())
        {
            if (!scroll.vertical || scroll.content == null) continue;
            bool holdsControls = false;
            foreach (var control in m_order)
                if (control.transform.IsChildOf(scroll.transform)) holdsControls = true;
            if (holdsControls) continue;
            scroll.ScrollBy(-step);
            return;
        }
    }

    /// <summary>Presses the focused control as a tap would; while the dialog still moves in, the press waits.</summary>
    private void Press()
    {
        var control = m_current;
        if (control == null || control is Slider) return;
        if (UITap.Tap(control.transform)) return;
        if (m_dialog != null && !m_dialog.isControlEnabled)
        {
            m_pending = control;
            m_pendingUntil = Time.unscaledTime + PendingPressSeconds;
            FrameDeadline.RequestFrame();
        }
    }

    private void RetryPending(UIView top)
    {
        var control = m_pending;
        if (control == null) return;
        if (control != m_current || top != m_dialog || Time.unscaledTime > m_pendingUntil)
        {
            m_pending = null;
            return;
        }
        if (!top.isControlEnabled)
        {
            FrameDeadline.RequestFrame();
            return;
        }
        m_pending = null;
        UITap.Tap(control.transform);
    }
}
