using Game.Tests.TestSupport;
using Platform.Input;
using Solitaire.Game;
using Solitaire.Solver;

namespace Game.Tests.Solitaire.Solver;

/// <summary>
/// "Show if the deal can still be won": the table's answer from the solver thread, the way back to the last
/// winnable table, and hints that follow the winning line.
/// </summary>
public sealed class SolvableTests : SolverReplay
{
    private const string Switch = ViewRoot + "SettingView/Content/ToggleShowWinnable";

    // A late table of deal 60 in draw one, still winnable: 2♠ (210) goes onto J♥ (111) in column 4 on the
    // way to the win; 10♣ (410) there instead uncovers 6♣ and loses the game.
    // (Columns bottom first, a hidden card negative.)
    private void ArrangeLateTable() => Arrange(
        columns: Stored(
            new[] { 312, 411 }, new[] { 107, 206 }, new[] { 211 }, new[] { -406, 410 },
            new[] { -110, -207, -204, -404, 212, 111 }, new[] { -403, -413, 210 }, new[] { -205, -213, -109, -313, 407 }),
        foundations: new[] { Run(1, 6), Run(2, 3), Run(3, 11), Run(4, 2) },
        waste: new[] { 208, 112 },
        stock: new[] { 408, 409, 108, 412, 405, 209, 113 },
        restToStock: false);

    // Columns in the saved game's form: a face-up card as its id + 1000.
    private static int[][] Stored(params int[][] columns) =>
        columns.Select(c => c.Select(v => v > 0 ? v + global::Game.Data.GameData.FRONT_OFFSET : -v).ToArray()).ToArray();

    private string Label => system.view!.solvableText;

    // The answer for the table as it is now (until it comes, the label may still show the one before).
    private void WaitForAnswer(string text) =>
        host.WaitUntil(() => system.solvability != Solvability.Searching && Label == text, "the label \"" + text + "\"", 30, outsideWork: true);

    /// <summary>Every pile's cards with their faces, bottom first.</summary>
    private string Table()
    {
        var piles = new List<string>();
        for (int pos = 0; pos < 3; pos++)
            foreach (var pile in system.GetCardsGroup(pos))
                piles.Add(string.Join(",", pile.Select(c => (c.isFront ? "+" : "") + c.m_cardId)));
        return string.Join("|", piles);
    }

    private string Journal() => string.Join("-", system.moveMgr.GetAllMoveInfos());

    // The late table as the solver reads it, for the plain search.
    private static PlainTable LateTable()
    {
        int[][] columns =
        {
            new[] { 312, 411 }, new[] { 107, 206 }, new[] { 211 }, new[] { -406, 410 },
            new[] { -110, -207, -204, -404, 212, 111 }, new[] { -403, -413, 210 }, new[] { -205, -213, -109, -313, 407 },
        };
        return PlainTable.From(new Position(1, columns.Select(c => (IReadOnlyList<int>)c.Select(Math.Abs).ToArray()).ToArray(),
            columns.Select(c => c.Count(v => v < 0)).ToArray(), new[] { 6, 3, 11, 2 }, new[] { 208, 112 }, new[] { 408, 409, 108, 412, 405, 209, 113 }));
    }

    [Fact]
    public void The_late_table_is_won_and_its_bad_move_lost_by_the_plain_search_too()
    {
        var table = LateTable();
        Assert.Equal(SolveOutcome.Won, table.SearchEverything(2_000_000));
        Assert.Equal(SolveOutcome.Lost, table.After(new SolverMove(SolverMoveKind.ToColumn, 410, 4)).SearchEverything(2_000_000));
    }

    [Fact]
    public void With_the_setting_off_nothing_is_shown_and_no_search_runs()
    {
        StartGame(seed: 3);
        ArrangeLateTable();
        host.Run(1);
        Assert.Equal("", Label);
        Assert.Equal(Solvability.None, system.solvability);
    }

    [Fact]
    public void A_lost_table_says_so_and_B_undoes_back_to_the_last_winnable_table_in_one_step()
    {
        SetSetting("showWinnable", true);
        SetSetting("autoCollect", false);
        StartGame(seed: 3);
        ArrangeLateTable();
        WaitForAnswer(GameSystem.CanBeWonText);
        Assert.False(system.view!.backToWinnableShown);

        // A good move first: still winnable, and this is the table to come back to.
        DragCardTo(CardOf(208), POS_CONTENT, 1);
        WaitIdle();
        WaitForAnswer(GameSystem.CanBeWonText);
        string winnable = Table(), journal = Journal();
        int score = data.score, steps = data.step;

        // The bad move, then a draw that changes nothing for the better.
        DragCardTo(CardOf(410), POS_CONTENT, 4);
        WaitIdle();
        WaitForAnswer(GameSystem.CannotBeWonText);
        Assert.True(system.view.backToWinnableShown);
        TapStock();
        WaitIdle();
        WaitForAnswer(GameSystem.CannotBeWonText);
        Assert.Equal(2, system.undosToWinnable);

        host.PressKey(Key.B);
        WaitIdle();

        Assert.Equal(winnable, Table());
        Assert.Equal(journal, Journal());
        Assert.Equal(score, data.score);
        // Undo keeps the step count, as always.
        Assert.Equal(steps + 2, data.step);
        Cards.ForEach(AssertAtRest);
        WaitForAnswer(GameSystem.CanBeWonText);
        Assert.False(system.view.backToWinnableShown);
        // Nothing to go back to from a winnable table: B does nothing.
        host.PressKey(Key.B);
        WaitIdle();
        Assert.Equal(winnable, Table());
    }

    [Fact]
    public void The_button_on_the_label_goes_back_like_B_and_a_player_who_ignores_it_loses_nothing()
    {
        SetSetting("showWinnable", true);
        StartGame(seed: 3);
        ArrangeLateTable();
        WaitForAnswer(GameSystem.CanBeWonText);
        string winnable = Table();
        DragCardTo(CardOf(410), POS_CONTENT, 4);
        WaitIdle();
        WaitForAnswer(GameSystem.CannotBeWonText);

        // Ignored: the game goes on as before, the journal whole.
        TapStock();
        WaitIdle();
        Assert.Equal(2, system.moveMgr.count);

        host.TapPath(ViewRoot + "GameView/" + GameView.BackToWinnablePath);
        WaitIdle();
        Assert.Equal(winnable, Table());
        Assert.Equal(0, system.moveMgr.count);
    }

    [Fact]
    public void A_slow_search_never_holds_a_frame_shows_Thinking_after_half_a_second_and_its_answer_when_it_comes()
    {
        SetSetting("showWinnable", true);
        StartGame(seed: 3);
        // The dealt table's own search is answered first (a busy machine may make it think a while).
        host.WaitUntil(() => system.solvability != Solvability.Searching, "the dealt table's answer", 60, outsideWork: true);
        Assert.NotEqual("Thinking...", Label);
        using var gate = new ManualResetEventSlim(false);
        int searches = 0;
        system.solveTable = (position, cancel) =>
        {
            Interlocked.Increment(ref searches);
            // Far slower than any frame: only the gate (or a newer table) ends it.
            WaitHandle.WaitAny(new[] { gate.WaitHandle, cancel.WaitHandle });
            return new SolveResult(cancel.IsCancellationRequested ? SolveOutcome.Unknown : SolveOutcome.Lost, Array.Empty<SolverMove>(), 1);
        };
        TapStock();
        // Frames go on at the host's pace while the search runs.
        double start = Platform.Core.Time.time;
        int frame = Platform.Core.Time.frameCount;
        // (Whenever the solver thread takes the search up, the label goes by the game's clock alone.)
        host.RunUntil(() => Platform.Core.Time.time - start >= GameSystem.THINKING_DELAY - 0.1, 5, "0.4 s");
        Assert.NotEqual(global::Content.Localisation.I18n.GetValue(GameSystem.ThinkingText), Label);
        host.Run(0.2);
        Assert.Equal("Thinking...", Label);
        Assert.True(Platform.Core.Time.frameCount - frame >= 30, "frames stepped while the search ran");
        Assert.Equal(Solvability.Searching, system.solvability);
        host.WaitUntil(() => Volatile.Read(ref searches) >= 1, "the search to start", 10, outsideWork: true);

        // A new table cancels the old search and starts one of its own.
        TapStock();
        WaitIdle();
        host.WaitUntil(() => Volatile.Read(ref searches) >= 2, "the next search to start", 10, outsideWork: true);
        gate.Set();
        WaitForAnswer(GameSystem.CannotBeWonText);
        Assert.True(Platform.Core.Time.time - start > GameSystem.THINKING_DELAY);
    }

    [Fact]
    public void When_the_budget_runs_out_the_label_says_Not_sure()
    {
        SetSetting("showWinnable", true);
        StartGame(seed: 3);
        system.solveTable = (_, _) => new SolveResult(SolveOutcome.Unknown, Array.Empty<SolverMove>(), 1_500_000);
        TapStock();
        WaitIdle();
        WaitForAnswer(GameSystem.NotSureText);
        Assert.Null(system.winningLine);
    }

    [Fact]
    public void On_a_winnable_table_the_hint_shows_the_next_move_of_the_winning_line_a_stock_draw_included()
    {
        SetSetting("showWinnable", true);
        SetSetting("autoCollect", false);
        StartGame(seed: 3);
        ArrangeLateTable();
        WaitForAnswer(GameSystem.CanBeWonText);
        bool sawDraw = false, sawCard = false;
        for (int i = 0; i < 60 && !system.isWin; i++)
        {
            WaitForAnswer(GameSystem.CanBeWonText);
            var next = system.winningLine![0];
            string before = Table();
            host.PressKey(Key.H);
            if (next.kind is SolverMoveKind.Draw or SolverMoveKind.Recycle)
            {
                Assert.True(system.isStockHinted, $"step {i}: the stock glows for {next}");
                sawDraw = true;
            }
            else
            {
                // The hinted card is the line's: it flies under the highlight towards its pile.
                Assert.True(system.rectPromptLight!.sceneObject.activeSelf, $"step {i}: a demonstration of {next}");
                Assert.Same(CardOf(next.cardId).transform, system.rectPromptLight!.parent);
                sawCard = true;
            }
            WaitIdle();
            Assert.Equal(before, Table());
            Replay(new[] { next }, whole: false);
            WaitIdle();
        }
        Assert.True(sawDraw && sawCard);
    }

    [Fact]
    public void The_settings_switch_turns_the_label_on_and_off_and_stores_the_choice()
    {
        StartGame(seed: 3);
        system.OnSettingClick();
        host.Run(0.6);
        host.TapPath(Switch);
        Assert.True(global::Solitaire.SettingData.instance.showWinnable.value);
        Assert.Equal("True", Platform.Storage.Prefs.GetString("showWinnable", "absent"));
        host.WaitUntil(() => Label == GameSystem.CanBeWonText || Label == GameSystem.CannotBeWonText || Label == GameSystem.NotSureText,
            "an answer", 30, outsideWork: true);

        host.TapPath(Switch);
        Assert.False(global::Solitaire.SettingData.instance.showWinnable.value);
        Assert.Equal("", Label);
    }

    private List<global::Solitaire.Game.Card> Cards => system.cards.ToList();
}
