using Game.Framework.UI;
using Platform.Input;
using Solitaire.Menu;

namespace Solitaire.Game;

// The table's keyboard: each shortcut taps the control it stands for, so it does what that control does,
// when that control could be tapped. A key during the deal or a hint ends it first, then acts as usual.
public partial class GameSystem
{
    public const string BtnUndoPath = "Content/BottomMenu/BtnUndo";
    public const string BtnPromptPath = "Content/BottomMenu/BtnPrompt";
    public const string BtnNewPath = "Content/BottomMenu/BtnNew";

    private System.Numerics.Vector3 m_lastPointer;

    /// <summary>
    /// The frame's input as the table sees it; the Main module calls it once a frame, after the back key.
    /// A key first ends an animation the player did not start (a press did so before it was routed); then the
    /// shortcuts run, and any input restarts the wait of the automatic hint.
    /// </summary>
    public void OnFrameInput()
    {
        if (!m_loaded) return;
        // Before the cursor and the shortcuts read the keys, so that they find every card at its place.
        if (Input.anyKeyDown) EndForeignAnimation();
        OnCursorFrame();
        bool acted = Input.anyKeyDown || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0) || Input.GetMouseButton(0)
            || Input.mousePosition != m_lastPointer;
        m_lastPointer = Input.mousePosition;
        if (!acted) return;

        if (Input.anyKeyDown) OnShortcutKeys();
        OnPlayerInput();
    }

    // No shortcut reaches the table while a dialog lies over it; the window's own key works everywhere.
    private void OnShortcutKeys()
    {
        if (Input.GetKeyDown(Key.F11, KeyModifiers.None)) ToggleFullScreen();
        if (m_view == null || !UIManager.hasInstance || UIManager.instance.topDialog != null) return;
        if (Input.GetKeyDown(Key.Z, KeyModifiers.Control)) TapView(BtnUndoPath);
        if (Input.GetKeyDown(Key.Z, KeyModifiers.Control | KeyModifiers.Shift) || Input.GetKeyDown(Key.Y, KeyModifiers.Control)) OnClickRedo();
        if (Input.GetKeyDown(Key.F1, KeyModifiers.None)) RuleView.OpenFromTable();
        if (Input.GetKeyDown(Key.H, KeyModifiers.None)) TapView(BtnPromptPath);
        if (StockKeyPressed()) TapStock();
        if (Input.GetKeyDown(Key.N, KeyModifiers.Control) || Input.GetKeyDown(Key.F2, KeyModifiers.None)) NewGameFromKey();
        if (Input.GetKeyDown(Key.B, KeyModifiers.None) && m_view.backToWinnableShown) TapView(GameView.BackToWinnablePath);
    }

    // F11: the window fills the screen, or goes back to the size it had.
    private static void ToggleFullScreen()
    {
        Platform.App.Screen.fullScreen = !Platform.App.Screen.fullScreen;
        Platform.Core.Log.Info("full screen {0}", Platform.App.Screen.fullScreen ? "on" : "off");
    }

    private void TapView(string path) => UITap.Tap(m_view!.rectElement.Find(path));

    /// <summary>Taps the stock as the pointer would: its top card (a draw) or, once it is empty, its place (the turn-over).</summary>
    private void TapStock()
    {
        var pile = stock;
        UITap.Tap(pile.Count > 0 ? pile[^1].transform : GetCardRoot(POS_TEMP, TEMP_COL_HIDE));
    }

    // The menu's "New Game", without the menu in between: allowed whenever the menu could be opened.
    private void NewGameFromKey()
    {
        var button = m_view!.rectElement.Find(BtnNewPath);
        if (button == null || !UITap.CanReach(button)) return;
        MenuView.RequestNewGame();
    }

    // Any input restarts the wait of the automatic hint.
    partial void OnPlayerInput();
}
