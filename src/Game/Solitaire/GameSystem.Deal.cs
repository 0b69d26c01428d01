using System.Collections;
using System.Numerics;
using Game.Data;
using Game.Event;
using Game.Framework;
using Native;
using Platform.Core;

namespace Solitaire.Game;

// The start of a game: new deal and restart requests, the shuffle and the deal.
public partial class GameSystem
{
    public const float DEAL_START_WAIT = 0.5f;
    public const float DEAL_CARD_WAIT = 0.05f;
    public const float DEAL_END_WAIT = 0.5f;

    /// <summary>The running deal (null once it has ended or was stopped).</summary>
    public bool isDealing => m_dealRoutine != null && !m_dealRoutine.IsDone;

    private void OnNewGameEvent(NewGameEvent? e) => AskAbandon(() => RequestGame(true));

    private void OnRestartEvent(RestartEvent? e) => AskAbandon(() => RequestGame(false));

    /// <summary>A game in progress: not won, not left, and at least one move made (leaving it counts as a loss).</summary>
    public bool isGameInProgress => m_loaded && !m_win && !m_gameLeft && GameData.instance.step > 0;

    /// <summary>
    /// Before anything replaces a game in progress the player is asked (unless they chose not to be);
    /// <paramref name="proceed"/> runs at once otherwise, or once they choose to abandon it.
    /// </summary>
    private void AskAbandon(Action proceed)
    {
        if (!isGameInProgress || SettingData.instance.dontAskAbandon.value)
        {
            proceed();
            return;
        }
        Log.Info("asking before the game in progress is abandoned");
        Solitaire.Menu.ConfirmView.Ask(Solitaire.Menu.ConfirmView.AbandonViewName, () =>
        {
            if (m_loaded) proceed();
        });
    }

    /// <summary>
    /// Leaves the current game for a new deal (<paramref name="shuffler"/>) or the same deal again: an
    /// unfinished game with steps counts as abandoned, then an interstitial may come first.
    /// </summary>
    private void RequestGame(bool shuffler)
    {
        var data = GameData.instance;
        int previousSteps = data.step;
        RecordAbandonedGame();
        AdManager.instance.ShowInterstitialBeforeDeal(
            NativeSettings.interstitialAdUnitId, previousSteps, UserData.instance.gameCount.value, () => OnGameStart(shuffler));
    }

    /// <summary>Starts a game: a new deck order when <paramref name="shuffler"/> is set, else the same deal again.</summary>
    public void OnGameStart(bool shuffler)
    {
        if (!m_loaded) return;
        Analytics.StartLevel(UserData.instance.gameCount.value);
        // Nothing of the previous game may land on this deal: its flights, its deal, its clock.
        StopGameRoutines();
        Reset();
        CloseSheet();
        SetTouchable(false);
        m_win = false;
        ResumeSaving();

        var data = GameData.instance;
        data.gameMode = SettingData.instance.gameMode.value;
        bool chosen = m_numberRequest != 0;
        if (shuffler || data.shuffleCards == null || data.shuffleCards.Count != 52) ShuffleNextDeal();
        ShowDealNumber();

        m_dealRoutine = StartRoutine(WithWinnableDeal(shuffler, chosen, PlayCards()));
        PlaySfx("start");
    }

    /// <summary>Stops everything of the running game that would still touch the cards.</summary>
    private void StopGameRoutines()
    {
        foreach (var card in m_cards) card.ResetTween();
        if (m_dealRoutine != null)
        {
            StopRoutine(m_dealRoutine);
            m_dealRoutine = null;
        }
        StopClock();
        StopPendingCalls();
    }

    // Delayed calls of other parts of the table (the hint demonstration, the win) are stopped here.
    partial void StopPendingCalls();

    /// <summary>Empties the table: record, view texts, journal, hints, states and piles; every card back to the free layer.</summary>
    private void Reset()
    {
        var data = GameData.instance;
        data.score = 0;
        data.step = 0;
        data.time = 0;
        if (m_view != null)
        {
            m_view.SetStep(0);
            m_view.SetTime(0);
            m_view.SetScore(0);
        }
        m_MoveMgr.Reset();
        m_promptMgr.ClearPrompt();
        ForgetTables();
        ResetState();
        m_isDragging = false;
        m_draggingCards.Clear();
        HideDroppableLight();
        m_rectPromptLight?.sceneObject.SetActive(false);

        ClearPiles();
    }

    /// <summary>Every pile empty; every card hidden in the free layer.</summary>
    private void ClearPiles()
    {
        foreach (var group in m_endCardGroup) group.Clear();
        foreach (var group in m_tempCardGroup) group.Clear();
        foreach (var group in m_contentCardGroup) group.Clear();

        foreach (var card in m_cards)
        {
            card.sceneObject.SetActive(false);
            card.transform.SetParent(m_rootMove, false);
            // A flight stopped half way may have left the card squeezed or without input.
            card.transform.localScale = Vector3.One;
            card.EnableControl(true);
            card.SetMovable(false);
        }
        m_view?.SetStockCount(0);
    }

    /// <summary>A new random deal: a deal number drawn with the engine's random function, and its deck order.</summary>
    public void ShufflerCards() => UseDealNumber(Solver.DealNumber.Draw(Platform.Core.Random.Range));

    /// <summary>
    /// The deal: columns get 1..7 cards (only the last face up), the rest go to the stock; then the cards
    /// show up, the stock at once and the tableau row by row; then the clock starts and input opens.
    /// </summary>
    private IEnumerator PlayCards()
    {
        var order = GameData.instance.shuffleCards!;
        int k = 0;
        for (int c = 0; c < COLCOUNT_CONTENT; c++)
        {
            var column = m_contentCardGroup[c];
            var root = GetCardRoot(POS_CONTENT, c);
            for (int i = 0; i <= c; i++)
            {
                var card = GetCardById(order[k++]);
                card.pos = POS_CONTENT;
                card.col = c;
                bool front = i == c;
                card.SetFront(front);
                if (front) card.ShowFront();
                else card.ShowBack();
                card.transform.SetParent(root, false);
                AnchorToPile(card);
                column.Add(card);
                card.transform.localPosition = GetContentCardPosition(POS_CONTENT, c, i);
            }
        }

        var stockRoot = GetCardRoot(POS_TEMP, TEMP_COL_HIDE);
        for (; k < order.Count; k++)
        {
            var card = GetCardById(order[k]);
            card.pos = POS_TEMP;
            card.col = TEMP_COL_HIDE;
            card.SetFront(false);
            card.ShowBack();
            card.transform.SetParent(stockRoot, false);
            AnchorToPile(card);
            card.transform.localPosition = Vector3.Zero;
            stock.Add(card);
        }
        // Each card was placed as its column grew; a column too long for a small window closes up.
        ReSetCardPosition();

        yield return new WaitForSeconds(DEAL_START_WAIT);

        ShowStock();
        for (int r = 0; r < COLCOUNT_CONTENT; r++)
        {
            for (int c = r; c < COLCOUNT_CONTENT; c++)
            {
                m_contentCardGroup[c][r].sceneObject.SetActive(true);
                yield return new WaitForSeconds(DEAL_CARD_WAIT);
            }
        }

        StartDealtGame();
        yield return new WaitForSeconds(DEAL_END_WAIT);

        OpenDealtTable();
    }

    /// <summary>
    /// A tap or a key during the deal: every card not shown yet lands at its place at once (with the sound of
    /// one landing), the clock starts if it has not, and the table takes input at once.
    /// </summary>
    public void SkipDeal()
    {
        if (!isDealing) return;
        StopRoutine(m_dealRoutine);
        bool landed = false;
        foreach (var column in m_contentCardGroup)
        {
            foreach (var card in column)
            {
                if (card.sceneObject.activeSelf) continue;
                card.sceneObject.SetActive(true);
                landed = true;
            }
        }
        if (stock.Count > 0 && !stock[^1].sceneObject.activeSelf)
        {
            ShowStock();
            landed = true;
        }
        if (!isClockRunning) StartDealtGame();
        OpenDealtTable();
        if (landed) PlaySfx("move");
        Log.Info("deal skipped");
    }

    private void ShowStock()
    {
        foreach (var card in stock) card.sceneObject.SetActive(true);
        m_view?.SetStockCount(stock.Count);
    }

    // Every card shown: the cards that can move are known and the clock starts from zero.
    private void StartDealtGame()
    {
        UpdateCardMovable();
        GameData.instance.time = 0;
        StartClock();
    }

    private void OpenDealtTable()
    {
        m_dealRoutine = null;
        SetTouchable(true);
        OnTableOpened();
    }

    // The table has just become ready for play (the automatic hint starts counting).
    partial void OnTableOpened();
}
