using System.Text;
using Content.Localisation;
using Framework.Core;
using Game.Data;
using Platform.Core;
using Solitaire.Solver;

namespace Solitaire.Game;

/// <summary>What the solver knows about the table in play.</summary>
public enum Solvability
{
    /// <summary>The setting is off, or there is no table to ask about.</summary>
    None,

    /// <summary>A search of this table is running.</summary>
    Searching,

    /// <summary>The solver won this table; its winning line is known.</summary>
    Winnable,

    /// <summary>No sequence of moves wins this table.</summary>
    Lost,

    /// <summary>The search ran out of its budget.</summary>
    Unknown,
}

// "Can the deal still be won?": with the setting on, every change of the table starts a search of it on the
// game's solver thread (the one "Winnable deals" uses), which cancels the search of the table before. The
// main thread never waits: the answer comes back through the engine's main-thread queue, which wakes the
// frame loop, and is shown in the frame that takes it.
public partial class GameSystem
{
    public const string CanBeWonText = "Can still be won";
    public const string CannotBeWonText = "Cannot be won from here";
    public const string ThinkingText = "Thinking…";
    public const string NotSureText = "Not sure";

    /// <summary>A search this long without an answer says so; a quicker one shows no word of it.</summary>
    public const float THINKING_DELAY = 0.5f;

    /// <summary>
    /// The positions one search of the table in play may visit before it answers "Not sure": the budget of a
    /// winnable-deal candidate, so the solver thread never holds more memory for one than for the other.
    /// </summary>
    public const long SOLVABLE_BUDGET = 1_500_000;

    private SolverThread? m_solverThread;
    private CancellationTokenSource? m_solveCancel;
    private int m_solveSerial;
    private string? m_solveKey;
    private Solvability m_solvability;
    private bool m_thinkingShown;
    private IReadOnlyList<SolverMove>? m_winningLine;
    // Used only on the solver thread.
    private KlondikeSolver? m_tableSolver;

    // The last table proven winnable, as a place in the journal: its length then, its newest entry then, and
    // the journal's generation (an emptied journal makes every earlier place meaningless).
    private int m_winnableCount = -1;
    private MoveInfo? m_winnableEntry;
    private int m_winnableGeneration;

    /// <summary>The game's one background solver thread.</summary>
    public SolverThread solverThread => m_solverThread ??= new SolverThread();

    /// <summary>Solves a table on the solver thread; tests put a slow one here.</summary>
    internal Func<Position, CancellationToken, SolveResult>? solveTable;

    public Solvability solvability => m_solvability;

    /// <summary>The solver's winning line from the table in play, when it is proven winnable.</summary>
    public IReadOnlyList<SolverMove>? winningLine => m_solvability == Solvability.Winnable ? m_winningLine : null;

    /// <summary>The table is proven lost and an earlier table of this game, still in the journal, was proven winnable.</summary>
    public bool canGoBackToWinnable => m_solvability == Solvability.Lost && HasWinnableBehind();

    /// <summary>How many undos lead back to the last table proven winnable (0 when there is none behind).</summary>
    public int undosToWinnable => HasWinnableBehind() ? m_MoveMgr.count - m_winnableCount : 0;

    /// <summary>The table changed: with the setting on, a search of the new table replaces the running one.</summary>
    private void CheckSolvable()
    {
        if (!m_loaded) return;
        if (!SettingData.instance.showWinnable.value || m_win)
        {
            ForgetSolvable();
            return;
        }
        var position = TablePosition();
        if (position == null) return;
        string key = TableKey(position);
        // The table is told of changes more often than it changes (a move and its landing).
        if (key == m_solveKey) return;
        m_solveKey = key;
        if (!HasWinnableBehind() || m_winnableCount > m_MoveMgr.count) m_winnableCount = -1;

        m_solveCancel?.Cancel();
        var cancel = m_solveCancel = new CancellationTokenSource();
        int serial = ++m_solveSerial;
        m_solvability = Solvability.Searching;
        m_winningLine = null;
        m_thinkingShown = false;
        // Until the answer comes, the label keeps what it showed (for a moment), without its button.
        m_view?.SetSolvable(m_view.solvableText, false);
        PostDelay(THINKING_DELAY, () =>
        {
            if (serial != m_solveSerial || m_solvability != Solvability.Searching) return;
            m_thinkingShown = true;
            ShowSolvable();
        });

        var solve = solveTable ?? SolveOnThread;
        int count = m_MoveMgr.count;
        var newest = count > 0 ? m_MoveMgr.GetAllMoveInfos()[count - 1] : null;
        int generation = m_MoveMgr.generation;
        var engine = Engine.hasInstance ? Engine.instance : null;
        solverThread.RunNext(token =>
        {
            SolveResult result;
            try
            {
                result = solve(position, token);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Log.Error(e);
                result = new SolveResult(SolveOutcome.Unknown, Array.Empty<SolverMove>(), 0);
            }
            if (token.IsCancellationRequested) return;
            engine?.RunOnMain(() => OnSolved(serial, result, count, newest, generation));
        }, cancel.Token);
    }

    private SolveResult SolveOnThread(Position position, CancellationToken cancel) =>
        (m_tableSolver ??= new KlondikeSolver(SOLVABLE_BUDGET)).Solve(position, cancel);

    // The answer for the table of search number serial; a newer search makes it stale.
    private void OnSolved(int serial, SolveResult result, int count, MoveInfo? newest, int generation)
    {
        if (serial != m_solveSerial || m_solvability != Solvability.Searching) return;
        m_solvability = result.outcome switch
        {
            SolveOutcome.Won => Solvability.Winnable,
            SolveOutcome.Lost => Solvability.Lost,
            _ => Solvability.Unknown,
        };
        if (m_solvability == Solvability.Winnable)
        {
            m_winningLine = result.moves;
            m_winnableCount = count;
            m_winnableEntry = newest;
            m_winnableGeneration = generation;
        }
        Log.Info("solver: the table is {0} ({1} positions)", m_solvability, result.nodes);
        ShowSolvable();
    }

    private void ShowSolvable()
    {
        string? text = m_solvability switch
        {
            Solvability.Winnable => I18n.GetValue(CanBeWonText),
            Solvability.Lost => I18n.GetValue(CannotBeWonText),
            Solvability.Unknown => I18n.GetValue(NotSureText),
            Solvability.Searching => m_thinkingShown ? I18n.GetValue(ThinkingText) : m_view?.solvableText,
            _ => null,
        };
        m_view?.SetSolvable(text, canGoBackToWinnable);
    }

    /// <summary>The setting went off, the game was won or a new one starts: no search, no label.</summary>
    private void ForgetSolvable()
    {
        m_solveCancel?.Cancel();
        m_solveCancel = null;
        m_solveSerial++;
        m_solveKey = null;
        m_solvability = Solvability.None;
        m_winningLine = null;
        m_view?.SetSolvable(null, false);
    }

    // A new table (a deal or a restored game): nothing is known of it, nor of any table before it.
    private void ForgetTables()
    {
        ForgetSolvable();
        m_winnableCount = -1;
    }

    private void OnShowWinnableChange(bool on)
    {
        m_winnableCount = -1;
        if (on) CheckSolvable();
        else ForgetSolvable();
    }

    private bool HasWinnableBehind()
    {
        int count = m_winnableCount;
        if (count < 0 || m_winnableGeneration != m_MoveMgr.generation || count >= m_MoveMgr.count) return false;
        return count == 0 ? m_winnableEntry == null : ReferenceEquals(m_MoveMgr.GetAllMoveInfos()[count - 1], m_winnableEntry);
    }

    /// <summary>
    /// Back to the last table proven winnable: the journal is undone back to it in one step, each move with
    /// its usual flight and score take-back. Only when this table is proven lost.
    /// </summary>
    public void BackToWinnable()
    {
        if (m_win || !canGoBackToWinnable || !CanControl(ControlState.Revert)) return;
        int undos = m_MoveMgr.count - m_winnableCount;
        Log.Info("back to the last winnable table: {0} moves undone", undos);
        for (int i = 0; i < undos; i++) OnClickRevert();
    }

    /// <summary>The table as the solver reads it (the game knows its hidden cards); null while it is not a whole table.</summary>
    public Position? TablePosition()
    {
        int total = 0;
        foreach (var pile in m_endCardGroup.Concat(m_tempCardGroup).Concat(m_contentCardGroup)) total += pile.Count;
        if (total != m_cards.Count) return null;
        var columns = new IReadOnlyList<int>[COLCOUNT_CONTENT];
        var faceDown = new int[COLCOUNT_CONTENT];
        for (int c = 0; c < COLCOUNT_CONTENT; c++)
        {
            var column = m_contentCardGroup[c];
            columns[c] = column.Select(card => card.m_cardId).ToArray();
            faceDown[c] = column.Count(card => !card.isFront);
        }
        var foundations = new int[4];
        foreach (var pile in m_endCardGroup)
            if (pile.Count > 0) foundations[pile[0].m_cardType - 1] = pile.Count;
        try
        {
            return new Position(DrawCount(GameData.instance.gameMode), columns, faceDown, foundations,
                waste.Select(c => c.m_cardId).ToArray(), stock.Select(c => c.m_cardId).ToArray());
        }
        catch (ArgumentException e)
        {
            // Not a table the rules make (a stand-in arrangement): nothing to tell about it.
            Log.Warning("solver: the table is not one the solver reads: {0}", e.Message);
            return null;
        }
    }

    private static string TableKey(Position p)
    {
        var key = new StringBuilder(256);
        key.Append(p.drawCount).Append('|');
        for (int c = 0; c < Position.ColumnCount; c++)
        {
            key.Append(p.faceDown[c]).Append(':');
            foreach (int id in p.columns[c]) key.Append(id).Append(',');
            key.Append('|');
        }
        foreach (int h in p.foundations) key.Append(h).Append(',');
        key.Append('|');
        foreach (int id in p.waste) key.Append(id).Append(',');
        key.Append('|');
        foreach (int id in p.stock) key.Append(id).Append(',');
        return key.ToString();
    }
}

// Hints that follow the winning line: with the setting on and the table proven winnable, the hint shows the
// line's next move, a draw from the stock included, instead of the cycling candidates.
public partial class GameSystem
{
    /// <summary>The next hint is the winning line's next move.</summary>
    public bool hasLineHint => SettingData.instance.showWinnable.value && winningLine is { Count: > 0 };

    private bool TryShowLineHint()
    {
        if (!hasLineHint) return false;
        var move = winningLine![0];
        switch (move.kind)
        {
            case SolverMoveKind.Draw:
            case SolverMoveKind.Recycle:
                ShowStockHint();
                return true;
            case SolverMoveKind.ToFoundation:
            {
                var card = GetCardById(move.cardId);
                int col = GetEndDropCol(card);
                if (col < 0) return false;
                PromptMoveCards(card, POS_END, col);
                return true;
            }
            default:
            {
                var card = GetCardById(move.cardId);
                if (move.column < 0 || move.column >= COLCOUNT_CONTENT || !GetContentDroppable(card, move.column)) return false;
                PromptMoveCards(card, POS_CONTENT, move.column);
                return true;
            }
        }
    }

    /// <summary>The stock glows under the hint highlight for as long as a card's demonstration lasts.</summary>
    private void ShowStockHint()
    {
        SetTouchable(false);
        PlaySfx("move");
        if (m_rectPromptLight != null)
        {
            var light = m_rectPromptLight;
            light.SetParent(GetCardRoot(POS_TEMP, TEMP_COL_HIDE), false);
            light.localPosition = System.Numerics.Vector3.Zero;
            light.sizeDelta = new System.Numerics.Vector2(light.sizeDelta.X, m_dimensionsHelper.cardHeight + PROMPT_LIGHT_MARGIN);
            light.SetAsLastSibling();
            light.sceneObject.SetActive(true);
        }
        Action back = null!;
        back = () =>
        {
            if (m_PromptBack != back) return;
            m_PromptBack = null;
            HidePromptLight();
            SetTouchable(true);
        };
        m_PromptBack = back;
        PostDelay(PROMPT_MOVE_DELAY + PROMPT_MOVE_TIME + PROMPT_BACK_DELAY, back);
    }

    /// <summary>The stock is glowing as the hint.</summary>
    public bool isStockHinted => m_rectPromptLight != null && m_rectPromptLight.sceneObject.activeSelf
        && m_rectPromptLight.parent == GetCardRoot(POS_TEMP, TEMP_COL_HIDE);
}
