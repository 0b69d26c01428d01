using System.Collections;
using System.Numerics;
using Content.Localisation;
using Framework.Core;
using Game.Data;
using Game.Framework;
using Game.Framework.UI;
using Platform.Core;
using Platform.Tweening;
using Solitaire.Toast;
using Solitaire.Win;

namespace Solitaire.Game;

// The end of a game: automatic collection of an open table, the win and the win sequence.
public partial class GameSystem
{
    public const string WinViewName = "WinView";
    public const string DealSolvedText = "DealSolved";
    public const float COLLECT_WAIT = 0.05f;
    public const float COLLECT_MOVE_TIME = 0.1f;
    public const float WIN_DELAY = 0.5f;
    public const float WIN_VIEW_DELAY = 0.5f;

    private Routine? m_collectRoutine;
    private Routine? m_winRoutine;
    private Action? m_PlayWinCall;
    private WinResult m_winResult;

    /// <summary>The won game's score, steps and time, and the bests it set; the win dialog shows them.</summary>
    public WinResult winResult => m_winResult;

    /// <summary>Between the win and the win dialog: the wait, the toast and the cascade.</summary>
    public bool isWinSequencePlaying => m_win && (m_PlayWinCall != null || m_winRoutine != null);

    /// <summary>The automatic collection is running.</summary>
    public bool isCollecting => m_collectRoutine != null && !m_collectRoutine.IsDone;

    // After every landing: the win ends the game; an open table is collected when the setting allows.
    partial void CheckWinOrCollect(ref bool ended)
    {
        // Landings of earlier moves during the collection or after the win change nothing any more.
        if (m_win || isCollecting)
        {
            ended = true;
            return;
        }
        if (CheckWin())
        {
            OnWin();
            ended = true;
            return;
        }
        if (SettingData.instance.autoCollect.value && CheckAutoCollect())
        {
            Log.Info("AutoCollect");
            m_collectRoutine = StartRoutine(StartAutoCollect());
            ended = true;
        }
    }

    /// <summary>All 52 cards lie on the foundations.</summary>
    public bool CheckWin()
    {
        foreach (var foundation in m_endCardGroup)
            if (foundation.Count != 13) return false;
        return true;
    }

    /// <summary>
    /// The rest plays itself: stock and waste empty, every tableau card face up and each column falling in
    /// rank from bottom to top (colours and suits are not tested; an empty column passes).
    /// </summary>
    public bool CheckAutoCollect()
    {
        if (stock.Count > 0 || waste.Count > 0) return false;
        foreach (var column in m_contentCardGroup)
        {
            for (int i = 0; i < column.Count; i++)
            {
                if (!column[i].isFront) return false;
                if (i > 0 && column[i].m_cardNum >= column[i - 1].m_cardNum) return false;
            }
        }
        return true;
    }

    /// <summary>Collects the table by rising rank, suits in order within a rank, one card each 0.05 seconds; then the win.</summary>
    public IEnumerator StartAutoCollect()
    {
        SetTouchable(false);
        var suitCol = new[] { -1, -1, -1, -1 };
        for (int rank = 1; rank <= 13; rank++)
        {
            for (int suit = 1; suit <= 4; suit++)
            {
                if (!CollectNext(suit * 100 + rank, suitCol, fly: true)) continue;
                yield return new WaitForSeconds(COLLECT_WAIT);
            }
        }
        SetTouchable(true);
        m_collectRoutine = null;
        OnWin();
    }

    /// <summary>Scores and moves one card of the collection to its suit's foundation; false when it needs no move.</summary>
    private bool CollectNext(int cardId, int[] suitCol, bool fly)
    {
        var card = GetCardById(cardId);
        if (card.pos == POS_END) return false;
        int suit = cardId / 100;
        int col = suitCol[suit - 1];
        if (col < 0)
        {
            col = GetEndDropCol(card);
            suitCol[suit - 1] = col;
        }
        if (col < 0)
        {
            Log.Warning("AutoCollect: no foundation for {0}", card.m_cardId);
            return false;
        }
        CheckScore(card.pos, POS_END);
        if (fly)
        {
            AutoCollectMoveToEnd(card, col);
            return true;
        }
        GetCards(card.pos, card.col).Remove(card);
        card.pos = POS_END;
        card.col = col;
        m_endCardGroup[col].Add(card);
        LandAtOnce(card, Vector3.Zero);
        return true;
    }

    /// <summary>Ends a running collection at once: every card on its foundation, then the win.</summary>
    private bool EndCollect()
    {
        if (!isCollecting) return false;
        StopRoutine(m_collectRoutine);
        m_collectRoutine = null;
        // Cards on their way land first, so the rest is found where the collection left it.
        foreach (var foundation in m_endCardGroup)
            foreach (var card in foundation)
                if (!card.isIdle) LandAtOnce(card, Vector3.Zero);
        var suitCol = new[] { -1, -1, -1, -1 };
        for (int i = 0; i < COLCOUNT_END; i++)
            if (m_endCardGroup[i].Count > 0) suitCol[m_endCardGroup[i][0].m_cardType - 1] = i;
        for (int rank = 1; rank <= 13; rank++)
            for (int suit = 1; suit <= 4; suit++)
                CollectNext(suit * 100 + rank, suitCol, fly: false);
        SetTouchable(true);
        OnWin();
        return true;
    }

    /// <summary>One card to a foundation, without step, journal or landing checks.</summary>
    public void AutoCollectMoveToEnd(Card card, int col)
    {
        PlaySfx("move");
        card.transform.SetParent(GetRootMove(POS_END, col), true);
        GetCards(card.pos, card.col).Remove(card);
        card.pos = POS_END;
        card.col = col;
        m_endCardGroup[col].Add(card);
        var flight = card.transform.DOLocalMove(Vector3.Zero, COLLECT_MOVE_TIME);
        flight.OnComplete(() => CheckCardState(card, true));
        card.AddTween(flight);
    }

    /// <summary>
    /// The win: counted in the statistics, the clock stopped, the saved game discarded; half a second later
    /// the win sequence starts. The table stays won (no moves, no saving) until the next deal.
    /// </summary>
    public void OnWin()
    {
        if (m_win) return;
        var data = GameData.instance;
        RecordWonGame();
        // The statistics tell which bests the win set, compared with the bests before it.
        var record = UserData.instance.lastWin;
        m_winResult = new WinResult(data.score, data.step, data.time, record?.newBestTime ?? false, record?.newBestScore ?? false);
        MarkDailyDone();
        UpdateScore();
        m_win = true;
        SetTouchable(false);
        PlaySfx("win");
        StopClock();
        // The table's clock stops at the time the win is counted with, which the win dialog shows too.
        m_view?.SetTime(data.time);
        UpdateScore();
        SayWin();
        m_PlayWinCall = PlayWin;
        PostDelay(WIN_DELAY, m_PlayWinCall);
    }

    public void PlayWin()
    {
        m_PlayWinCall = null;
        m_winRoutine = StartRoutine(PlayWinCards());
    }

    /// <summary>The toast and the cascade, then the win dialog; the table takes touches again (it stays won).</summary>
    public IEnumerator PlayWinCards()
    {
        ToastSystem.instance.Show(I18n.GetValue(DealSolvedText));
        yield return PlayCascade();
        ShowWinDialog();
    }

    /// <summary>A press or key before the win dialog is up: the cascade ends and the dialog shows at once; false when none was playing.</summary>
    public bool SkipWinSequence()
    {
        if (!isWinSequencePlaying) return false;
        if (m_PlayWinCall != null)
        {
            if (RoutineManager.hasInstance) RoutineManager.instance.ClearDelay(m_PlayWinCall);
            m_PlayWinCall = null;
        }
        if (m_winRoutine != null) StopRoutine(m_winRoutine);
        // Cards still flying, to a foundation or across the table, are put in place at once.
        EndCascade();
        ShowWinDialog();
        return true;
    }

    private void ShowWinDialog()
    {
        m_winRoutine = null;
        UIManager.instance.Show(WinViewName, new Bundle { objectValue = m_winResult });
        SetTouchable(true);
    }

    // A new game stops what the previous one still had pending: a hint, a shuffle, a collection, the win sequence.
    partial void StopPendingCalls()
    {
        StopPrompt();
        StopShuffle();
        if (m_collectRoutine != null)
        {
            StopRoutine(m_collectRoutine);
            m_collectRoutine = null;
        }
        if (m_PlayWinCall != null)
        {
            if (RoutineManager.hasInstance) RoutineManager.instance.ClearDelay(m_PlayWinCall);
            m_PlayWinCall = null;
        }
        if (m_winRoutine != null)
        {
            StopRoutine(m_winRoutine);
            m_winRoutine = null;
        }
        if (m_cascadePlaying)
        {
            m_cascade.Clear();
            m_cascadePlaying = false;
        }
    }
}
