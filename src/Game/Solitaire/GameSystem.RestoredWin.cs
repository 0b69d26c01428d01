namespace Solitaire.Game;

// A saved game can hold a won table: the process ended between the winning move and the win's own record.
public partial class GameSystem
{
    /// <summary>
    /// A restored table with every card on its foundation is the win that was not recorded yet: it is counted
    /// now, once (the win discards the saved game in the same batch), with the time it was saved with (the
    /// clock the restore started plays no part), and the win dialog follows as after any win.
    /// </summary>
    private void WinIfRestoredWon(long savedTime)
    {
        if (m_win || !CheckWin()) return;
        Platform.Core.Log.Info("the restored game is won: its win is counted now");
        StopClock();
        global::Game.Data.GameData.instance.time = savedTime;
        OnWin();
    }
}
