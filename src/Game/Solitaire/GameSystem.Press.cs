using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Solitaire.Game;

// No press is lost: a press or key during an animation the player did not start (the deal, a hint, the
// collection) ends it at once and is then taken like any other. A second press of a double-click on the spot
// where the first one moved cards does nothing.
public partial class GameSystem
{
    /// <summary>Seconds within which a second press on the same spot reads as the second half of a double-click.</summary>
    public const float DOUBLE_CLICK_TIME = 0.4f;

    /// <summary>Screen pixels within which a second press counts as on the same spot.</summary>
    public const float DOUBLE_CLICK_SLOP = 10f;

    // The last tap that moved cards: when and where it was pressed; NaN time when there is none.
    private double m_MovedPressTime = double.NaN;
    private Vector2 m_MovedPressPoint;

    private void InstallPressHook() => EventSystem.pressing += OnPressing;

    private void RemovePressHook() => EventSystem.pressing -= OnPressing;

    // Runs before the press is routed: whatever held the input has ended by the time the press looks for a card.
    private void OnPressing(Vector2 point)
    {
        if (!m_loaded) return;
        Log.Info("press {0:F0},{1:F0}", point.X, point.Y);
        EndForeignAnimation();
        if (m_view != null && m_view.menuShown && IsCard(EventSystem.Raycast(point).sceneObject)) CloseSheet();
    }

    /// <summary>Slides the bottom menu away if it is shown; false when it was not.</summary>
    public bool CloseSheet() => m_view != null && m_view.HideMenu();

    private bool IsCard(Platform.Scene.SceneObject? hit)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            foreach (var card in m_cards)
                if (card.transform == t) return true;
        return false;
    }

    /// <summary>
    /// Ends at once what runs without the player having asked for it in this game's play: the deal, a hint's
    /// demonstration, the collection. Every card is at its place afterwards and the table takes input.
    /// </summary>
    public void EndForeignAnimation()
    {
        if (isDealing) SkipDeal();
        if (EndPrompt()) Log.Info("hint ended by input");
        // Before the collection: the press that ends a collection leaves the win's cascade to play.
        if (SkipWinSequence()) Log.Info("win cascade ended by input");
        if (EndCollect()) Log.Info("collection ended by input");
    }

    /// <summary>A card in flight stops and lies at <paramref name="target"/> under its pile element, in its pile's order.</summary>
    private void LandAtOnce(Card card, Vector3 target)
    {
        card.ResetTween();
        card.transform.SetParent(GetCardRoot(card.pos, card.col), true);
        card.transform.localPosition = target;
        card.transform.localScale = Vector3.One;
        card.EnableControl(true);
        CheckCardSiblingIndex(card);
    }

    /// <summary>
    /// True when this tap is the second press of a double-click whose first press moved cards from the same
    /// spot: the card under it now is the one the first press uncovered, and the player did not aim at it.
    /// The stock is exempt: tapping it again and again is how a quick hand draws.
    /// </summary>
    private bool IsDoubleClickEcho(Card card, PointerEventData data)
    {
        if (double.IsNaN(m_MovedPressTime) || card.pos == POS_TEMP && card.col == TEMP_COL_HIDE) return false;
        return (double)Time.realtimeSinceStartup - m_MovedPressTime < DOUBLE_CLICK_TIME
            && Vector2.Distance(data.pressPosition, m_MovedPressPoint) <= DOUBLE_CLICK_SLOP;
    }

    // A tap moved cards: a second press on its spot soon after is an echo.
    private void NoteMovingTap(PointerEventData data)
    {
        m_MovedPressTime = (double)Time.realtimeSinceStartup;
        m_MovedPressPoint = data.pressPosition;
    }
}
