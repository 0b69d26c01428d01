using System.Numerics;
using Game.Data;
using Game.Event;
using Platform.Core;
using Platform.Storage;

namespace Solitaire.Game;

// The saved game: written after every change of the table (in the background), and, complete before they
// return, when the application pauses or the player leaves; rebuilt at the next start.
public partial class GameSystem
{
    // Set while the game just counted as abandoned waits for the next deal: it must not be saved again,
    // or a crash would bring it back to be counted a second time.
    private bool m_gameLeft;

    /// <summary>Writes the table into the game record and the record into the store, flushed; a won game is not saved.</summary>
    public void SaveGame()
    {
        if (FillRecord(warn: true)) GameData.instance.SaveGame();
    }

    /// <summary>
    /// The same save handed to the store's background writer: the frame goes on at once, and saves made
    /// faster than the disk takes them merge into the newest.
    /// </summary>
    public void QueueSave()
    {
        if (FillRecord(warn: false)) GameData.instance.QueueSave();
    }

    /// <summary>Copies the piles and the journal into the record; false when there is no game to keep.</summary>
    private bool FillRecord(bool warn)
    {
        if (m_win || !m_loaded || m_gameLeft) return false;
        int count = 0;
        foreach (var pile in m_endCardGroup.Concat(m_tempCardGroup).Concat(m_contentCardGroup)) count += pile.Count;
        if (count != m_cards.Count)
        {
            // Only between set-up and the first deal; there is no game to keep yet.
            if (warn) Log.Warning("SaveGame skipped: the piles hold {0} cards", count);
            return false;
        }

        var data = GameData.instance;
        // The record's lists are refilled in place: this runs after every move.
        Refill(data.endCards, m_endCardGroup, false);
        Refill(data.tempCards, m_tempCardGroup, false);
        Refill(data.contentCards, m_contentCardGroup, true);
        data.moveInfos.Clear();
        foreach (var move in m_MoveMgr.GetAllMoveInfos()) data.moveInfos.Add(move.ToString());
        data.redoInfos.Clear();
        foreach (var move in m_MoveMgr.GetRedoInfos()) data.redoInfos.Add(move.ToRedoString());
        return true;
    }

    // Card ids pile by pile; face-up tableau cards as id + 1000 when asked.
    private static void Refill(List<List<int>> into, List<List<Card>> piles, bool markFaceUp)
    {
        while (into.Count < piles.Count) into.Add(new List<int>());
        if (into.Count > piles.Count) into.RemoveRange(piles.Count, into.Count - piles.Count);
        for (int i = 0; i < piles.Count; i++)
        {
            var list = into[i];
            list.Clear();
            foreach (var c in piles[i]) list.Add(markFaceUp && c.isFront ? c.m_cardId + GameData.FRONT_OFFSET : c.m_cardId);
        }
    }

    /// <summary>The table changed (a move, an undo, an aid, the end of a deal, a restore): the game is kept.</summary>
    private void OnTableChanged()
    {
        QueueSave();
        CheckSolvable();
    }

    private void OnDrawModeChange(int mode) => QueueSave();

    /// <summary>
    /// The game is left for another deal: counted as abandoned when it is unfinished and has steps, and its
    /// saved copy cleared in the same batch, so it is counted once whenever the process ends.
    /// </summary>
    private void RecordAbandonedGame()
    {
        var data = GameData.instance;
        bool count = !m_win && data.step > 0;
        Prefs.Batch(() =>
        {
            if (count) UserData.instance.RecordAbandonedGame(data.time, data.step, data.gameMode);
            data.ClearGame();
        });
        m_gameLeft = true;
    }

    /// <summary>A new deal starts: from here on the table is saved again.</summary>
    private void ResumeSaving() => m_gameLeft = false;

    /// <summary>The won game is counted and its saved copy cleared in one batch.</summary>
    private void RecordWonGame()
    {
        var data = GameData.instance;
        Prefs.Batch(() =>
        {
            UserData.instance.RecordWonGame(data.time, data.step, data.score, data.gameMode);
            data.ClearGame();
        });
    }

    partial void OnAppPause() => SaveGame();

    /// <summary>The back key was pressed (the quit dialog comes next): the game is kept.</summary>
    partial void OnQuitEvent(QuitEvent? e)
    {
        Log.Info("SaveGame");
        SaveGame();
    }

    /// <summary>The quit dialog's confirm: the game is kept before the application quits.</summary>
    partial void OnQuit()
    {
        Log.Info("SaveGame");
        SaveGame();
    }

    partial void RestoreSavedGame(ref bool restored)
    {
        long savedTime = GameData.instance.time;
        InitGameWithStorageData();
        WinIfRestoredWon(savedTime);
        restored = true;
    }

    /// <summary>
    /// Rebuilds the saved game on the freshly loaded table: the clock runs on from the saved time, the cards
    /// take their saved piles and faces, the journal comes back, so the game can be undone to its deal.
    /// The record was checked when it was read (a damaged one is never offered).
    /// </summary>
    public void InitGameWithStorageData()
    {
        var data = GameData.instance;
        ClearTable();

        m_view?.SetStep(data.step);
        m_view?.SetTime(data.time);
        StartClock();

        for (int i = 0; i < COLCOUNT_END; i++)
        {
            var root = GetCardRoot(POS_END, i);
            foreach (int id in data.endCards[i])
                Place(GetCardById(id), POS_END, i, true, root, Vector3.Zero);
        }

        var wasteRoot = GetCardRoot(POS_TEMP, TEMP_COL_SHOW);
        var wasteIds = data.tempCards[TEMP_COL_SHOW];
        for (int k = 0; k < wasteIds.Count; k++)
        {
            var position = GetTempShowPosition(GetTempShowSlot(k, wasteIds.Count));
            Place(GetCardById(wasteIds[k]), POS_TEMP, TEMP_COL_SHOW, true, wasteRoot, position);
        }
        var stockRoot = GetCardRoot(POS_TEMP, TEMP_COL_HIDE);
        foreach (int id in data.tempCards[TEMP_COL_HIDE])
            Place(GetCardById(id), POS_TEMP, TEMP_COL_HIDE, false, stockRoot, Vector3.Zero);

        for (int c = 0; c < COLCOUNT_CONTENT; c++)
        {
            var root = GetCardRoot(POS_CONTENT, c);
            foreach (int value in data.contentCards[c])
            {
                bool front = value >= GameData.FRONT_OFFSET && value < 2 * GameData.FRONT_OFFSET;
                var position = GetContentCardPosition(POS_CONTENT, c, m_contentCardGroup[c].Count);
                Place(GetCardById(value % GameData.FRONT_OFFSET), POS_CONTENT, c, front, root, position);
            }
        }

        // The columns were laid out as they grew; a long one closes up to fit its room.
        ReSetCardPosition();

        foreach (string entry in data.moveInfos)
        {
            if (GameData.TryParseMoveInfo(entry, out int moveType, out int cardId, out int pos, out int col, out int index))
                m_MoveMgr.Enqueue(moveType, cardId, pos, col, index);
        }
        foreach (string entry in data.redoInfos)
        {
            if (!GameData.TryParseRedoInfo(entry, out int moveType, out int cardId, out int pos, out int col, out int index, out int toPos, out int toCol))
                continue;
            var info = new MoveInfo(moveType, cardId, pos, col, index);
            m_MoveMgr.Undone(info, toPos, toCol);
        }

        UpdateCardMovable();
    }

    // The table as a first deal finds it, without touching the record: no piles, no journal, idle, every card hidden.
    private void ClearTable()
    {
        StopGameRoutines();
        m_MoveMgr.Reset();
        m_promptMgr.ClearPrompt();
        ForgetTables();
        ResetState();
        m_win = false;
        m_isDragging = false;
        m_draggingCards.Clear();
        ClearPiles();
        SetTouchable(true);
    }

    private void Place(Card card, int pos, int col, bool front, Platform.Scene.RectTransform root, Vector3 position)
    {
        card.pos = pos;
        card.col = col;
        card.SetFront(front);
        if (front) card.ShowFront();
        else card.ShowBack();
        card.transform.SetParent(root, false);
        AnchorToPile(card);
        card.transform.localPosition = position;
        card.sceneObject.SetActive(true);
        GetCards(pos, col).Add(card);
    }
}
