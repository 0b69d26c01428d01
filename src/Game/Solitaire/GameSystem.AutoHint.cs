using Game.Framework;
using Game.Framework.UI;
using Platform.App;
using Platform.Core;

namespace Solitaire.Game;

// The automatic hint: after a stretch of game time without input, the next hint shows by itself, once per
// pause in input, and only to a player who can see it (the window has the focus and is not minimised).
public partial class GameSystem
{
    /// <summary>Seconds without input before the automatic hint shows.</summary>
    public const float AUTO_HINT_IDLE = 8f;

    // The pending call of the automatic hint; a newer arming makes an older call do nothing.
    private Action? m_AutoHintCall;

    // The hint of this pause has shown: the next one waits for new input.
    private bool m_AutoHintShown;

    partial void OnPlayerInput()
    {
        m_AutoHintShown = false;
        ArmAutoHint();
    }

    partial void OnTableOpened() => ArmAutoHint();

    // Back in front of the player: a pause whose hint did not show (the window was away) starts its wait again.
    private void OnFocusChanged(bool focused)
    {
        // A table of an earlier world (dropped without call-ins) still hears the application: it stays quiet.
        if (!m_loaded || m_rootMove.isDestroyed) return;
        if (focused && !m_AutoHintShown) ArmAutoHint();
    }

    /// <summary>Starts the wait again from now (a delayed call on game time), if the setting is on.</summary>
    private void ArmAutoHint()
    {
        DisarmAutoHint();
        if (!m_loaded || !SettingData.instance.autoHint.value) return;
        Action call = null!;
        call = () =>
        {
            if (m_AutoHintCall != call) return;
            m_AutoHintCall = null;
            OnAutoHint();
        };
        m_AutoHintCall = call;
        PostDelay(AUTO_HINT_IDLE, call);
    }

    private void DisarmAutoHint()
    {
        if (m_AutoHintCall == null) return;
        if (RoutineManager.hasInstance) RoutineManager.instance.ClearDelay(m_AutoHintCall);
        m_AutoHintCall = null;
    }

    private void OnAutoHintSettingChange(bool on)
    {
        if (on) ArmAutoHint();
        else DisarmAutoHint();
    }

    /// <summary>
    /// The wait is over: on a table at rest with a card move to show, the next hint plays exactly as the hint
    /// button plays it; the next one waits for new input. Nothing shows over a dialog, on a won table, or when no
    /// card can move (the stock is never hinted); input starts the wait again.
    /// </summary>
    private void OnAutoHint()
    {
        if (m_win || (UIManager.hasInstance && UIManager.instance.topDialog != null)) return;
        // Nobody is looking: the wait starts again when the window is back in front.
        if (!Application.isFocused || Application.isPaused) return;
        if (!m_touch || isDealing || !CanControl(ControlState.Prompt))
        {
            // Busy with something that did not come from the player (it ends by itself): wait once more.
            ArmAutoHint();
            return;
        }
        if (!m_promptMgr.IsCalculated()) m_promptMgr.SetPrompts(CalculatePrompts());
        if (m_promptMgr.count == 0 && !hasLineHint) return;
        Log.Info("auto hint");
        m_AutoHintShown = true;
        OnClickPrompt();
    }
}
