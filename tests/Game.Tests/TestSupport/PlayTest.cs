using System.Numerics;
using Game.Config;
using Game.Data;
using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;
using Solitaire.Game;

namespace Game.Tests.TestSupport;

/// <summary>
/// The real game on a fresh test host with the shipped content, played through pointer input: taps and
/// drags at the cards' and buttons' places on screen. Tables can be laid out directly (<see cref="Arrange"/>)
/// to start from a given position.
/// </summary>
public abstract class PlayTest : IDisposable
{
    public const string GameViewPath = "Engine/Canvas/ViewRoot/GameView/";
    public const string MenuPath = GameViewPath + "Content/BottomMenu/";
    public const string ViewRootPath = "Engine/Canvas/ViewRoot/";

    protected readonly TestHost host;
    protected readonly MemoryLogSink log = new();

    protected PlayTest()
    {
        host = TestHost.Start();
        Log.AddSink(log);
        Assets.Initialize();
        FreshRecords.DropAll();
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(log);
        host.Dispose();
        FreshRecords.DropAll();
        GameConfigs.Register();
    }

    protected static UIManager ui => UIManager.instance;

    protected static GameSystem system =>
        (ModuleManager.instance.GetModule(ModuleConst.Main) as global::Game.MainModule)?.gameSystem
        ?? throw new InvalidOperationException("no table");

    protected static GameData data => GameData.instance;

    protected IEnumerable<string> Lines(LogLevel level) => log.Of(level).Select(e => e.message);

    /// <summary>The texts of the toasts raised since the game started, in order (delivered by the event bus).</summary>
    protected readonly List<string> toasts = new();

    private void OnToast(ToastEvent? e)
    {
        if (e != null) toasts.Add(e.text);
    }

    /// <summary>Steps frames until the condition holds, giving background loads real time between frames.</summary>
    protected void WaitFor(Func<bool> condition, string what, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException(what + " not met; log:\n" + string.Join("\n", log.entries.TakeLast(15).Select(e => $"{e.level}: {e.message}")));
            host.Step();
            if (!condition() && Assets.pendingCount > 0) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Starts the application: the start scene up to the table, on a seeded deck. The draw mode is the stored
    /// setting (<paramref name="drawMode"/>, when given, is stored first). Returns once the table is idle.
    /// </summary>
    protected void StartGame(int seed = 1, int? drawMode = null)
    {
        if (drawMode.HasValue) Prefs.SetInt("gameMode", drawMode.Value);
        Platform.Core.Random.InitState(seed);
        SceneManager.LoadScene("Main");
        WaitFor(() => ModuleManager.hasInstance && ModuleManager.instance.IsModuleLoad(ModuleConst.Main) && ui.IsViewActive("GameView"),
            "module Main loaded with the table view");
        EventManager.Register<ToastEvent>(OnToast);
        WaitIdle();
    }

    /// <summary>
    /// The next start of the application on the same data folder: the world is dropped without call-ins
    /// (as a killed process leaves it) and the records are read again from the store.
    /// </summary>
    protected void Restart(int seed = 2)
    {
        PlatformRuntime.Reset();
        Assets.Initialize();
        FreshRecords.DropAll();
        GameConfigs.Register();
        StartGame(seed);
    }

    /// <summary>The table is at rest: no deal, no flight, no demonstration, input open.</summary>
    protected bool IsIdle()
    {
        var s = system;
        return s.isTouchable && !s.isDealing && s.stateCount == 0 && !s.isPrompting && !s.isShuffling && !s.isCollecting
            && s.cards.All(c => c.isIdle);
    }

    protected void WaitIdle(double seconds = 20) => WaitFor(IsIdle, "table idle", seconds);

    // ---- piles ----

    protected static List<Card> Pile(int pos, int col) => system.GetCards(pos, col);

    protected static List<Card> Column(int col) => Pile(GameSystem.POS_CONTENT, col);

    protected static List<Card> Foundation(int col) => Pile(GameSystem.POS_END, col);

    protected static List<Card> Waste => Pile(GameSystem.POS_TEMP, GameSystem.TEMP_COL_SHOW);

    protected static List<Card> Stock => Pile(GameSystem.POS_TEMP, GameSystem.TEMP_COL_HIDE);

    protected static Card CardOf(int id) => system.GetCardById(id);

    protected static IEnumerable<int> Ids(IEnumerable<Card> cards) => cards.Select(c => c.m_cardId);

    /// <summary>The ids of a suit from the ace up to <paramref name="toRank"/>.</summary>
    protected static int[] Run(int suit, int toRank) => Enumerable.Range(1, toRank).Select(r => suit * 100 + r).ToArray();

    /// <summary>A face-up tableau value (id + 1000) for <see cref="Arrange"/>.</summary>
    protected static int Up(int id) => id + GameData.FRONT_OFFSET;

    /// <summary>
    /// Lays the table out directly, as a restored game: columns (values as stored: id, or id + 1000 face up),
    /// foundations, waste and stock; cards not named go to the bottom of the stock. The journal is empty,
    /// score and steps are 0, the clock runs from 0.
    /// </summary>
    protected void Arrange(int[][] columns, int[][]? foundations = null, int[]? waste = null, int[]? stock = null, bool restToStock = true)
    {
        var d = data;
        d.contentCards = Enumerable.Range(0, 7).Select(c => c < columns.Length ? columns[c].ToList() : new List<int>()).ToList();
        d.endCards = Enumerable.Range(0, 4).Select(f => foundations != null && f < foundations.Length ? foundations[f].ToList() : new List<int>()).ToList();
        var used = new HashSet<int>(d.contentCards.SelectMany(c => c).Select(v => v % GameData.FRONT_OFFSET).Concat(d.endCards.SelectMany(c => c)));
        used.UnionWith(waste ?? Array.Empty<int>());
        used.UnionWith(stock ?? Array.Empty<int>());
        var rest = new List<int>();
        for (int suit = 1; suit <= 4; suit++)
            for (int rank = 1; rank <= 13; rank++)
                if (!used.Contains(suit * 100 + rank)) rest.Add(suit * 100 + rank);
        if (rest.Count > 0 && !restToStock) throw new ArgumentException("the layout leaves out " + string.Join(",", rest));
        d.tempCards = new List<List<int>> { (waste ?? Array.Empty<int>()).ToList(), rest.Concat(stock ?? Array.Empty<int>()).ToList() };
        d.moveInfos = new List<string>();
        d.step = 0;
        d.score = 0;
        d.time = 0;
        system.InitGameWithStorageData();
        WaitIdle();
    }

    /// <summary>Positions computed along different float paths agree to a hundredth of a unit.</summary>
    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"expected about {expected}, found {actual}");
    }

    /// <summary>A layout naming all 52 cards (see <see cref="Arrange"/>), for helpers outside the test class.</summary>
    public void ArrangeTable(int[][] columns, int[][]? foundations = null, int[]? waste = null, int[]? stock = null) =>
        Arrange(columns, foundations, waste, stock, restToStock: false);

    // ---- pointer ----

    /// <summary>A point of the card that no other card covers: its centre for a pile's top card, else the strip above the next card.</summary>
    protected static Vector2 VisiblePoint(Card card)
    {
        var rect = card.transform.worldRect;
        var pile = Pile(card.pos, card.col);
        if (card.pos != GameSystem.POS_CONTENT || pile.Count == 0 || pile[^1] == card) return rect.center;
        // Screen y grows upwards: the uncovered strip is at the card's upper edge.
        float scale = rect.height / system.dimensionsHelper.cardHeight;
        return new Vector2(rect.center.X, rect.yMax - 4f * scale);
    }

    /// <summary>Where a card is dropped onto a pile: the pile's top card, or the pile element when it is empty.</summary>
    protected static Vector2 DropPoint(int pos, int col)
    {
        var pile = Pile(pos, col);
        return pile.Count > 0 ? pile[^1].transform.worldRect.center : system.GetCardRoot(pos, col).worldRect.center;
    }

    protected void TapCard(Card card) => host.Tap(VisiblePoint(card));

    protected void TapCard(int id) => TapCard(CardOf(id));

    protected void DragCard(Card card, int pos, int col) => host.Drag(VisiblePoint(card), DropPoint(pos, col), 8);

    /// <summary>Taps the stock's top card (a draw) or, with an empty stock, the stock's button (the turn-over).</summary>
    protected void TapStock()
    {
        if (Stock.Count > 0) TapCard(Stock[^1]);
        else host.Tap(system.GetCardRoot(GameSystem.POS_TEMP, GameSystem.TEMP_COL_HIDE).worldRect.center);
    }

    /// <summary>Shows the bottom menu if it is hidden (a tap on its arrow).</summary>
    protected void OpenMenu()
    {
        if (system.view!.menuShown) return;
        host.TapPath(MenuPath + "BtnArrow");
        host.Run(GameView.MenuMoveTime + 0.05);
    }

    /// <summary>Taps a button of the bottom menu ("BtnUndo", "BtnPrompt", ...), opening the menu first.</summary>
    protected void TapMenu(string button)
    {
        OpenMenu();
        host.TapPath(MenuPath + button);
    }
}
