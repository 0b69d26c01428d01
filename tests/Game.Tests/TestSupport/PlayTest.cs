using System.Numerics;
using Game.Config;
using Game.Data;
using Game.Event;
using Game.Framework;
using Platform.Assets;
using Platform.Core;
using Platform.Storage;
using Solitaire.Game;

namespace Game.Tests.TestSupport;

/// <summary>
/// The real game played as a whole: the table view and its bottom menu, the toasts, the next start of the
/// application. Tables are laid out as a restored game would find them (<see cref="Arrange"/>).
/// </summary>
public abstract class PlayTest : TableTest
{
    public const string GameViewPath = ViewRoot + "GameView/";
    public const string MenuPath = GameViewPath + "Content/BottomMenu/";

    protected override double waitSeconds => 20;

    protected static GameSystem system =>
        (ModuleManager.instance.GetModule(ModuleConst.Main) as global::Game.MainModule)?.gameSystem
        ?? throw new InvalidOperationException("no table");

    // The table of the current start: a restart builds a new one.
    protected override GameSystem table => system;

    /// <summary>The texts of the toasts raised since the game started, in order (delivered by the event bus).</summary>
    protected readonly List<string> toasts = new();

    private void OnToast(ToastEvent? e)
    {
        if (e != null) toasts.Add(e.text);
    }

    /// <summary>
    /// Starts the application: the start scene up to the table, on a seeded deck. The draw mode is the stored
    /// setting (<paramref name="drawMode"/>, when given, is stored first). Returns once the table is idle.
    /// </summary>
    protected void StartGame(int seed = 1, int? drawMode = null)
    {
        if (drawMode.HasValue) Prefs.SetInt("gameMode", drawMode.Value);
        StartTable(seed, withTableView: true);
        EventManager.Register<ToastEvent>(OnToast);
        WaitIdle();
    }

    /// <summary>
    /// Deals a given deck order as the game in play, without a deal number, from the start (as a restart
    /// deals): for tests of known deals, such as the solver tool's seeds.
    /// </summary>
    protected void DealDeck(IReadOnlyList<int> order)
    {
        data.shuffleCards.Clear();
        data.shuffleCards.AddRange(order);
        data.dealNumber = 0;
        system.OnGameStart(false);
        WaitDealt();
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
        DropRecords();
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

    // Stricter than the table's rest: a demonstration, a shuffle or a collection in progress is waited out too.
    protected new void WaitIdle(double seconds = 20) => WaitFor(IsIdle, "table idle", seconds);

    /// <summary>The ids of a suit from the ace up to <paramref name="toRank"/>.</summary>
    protected static int[] Run(int suit, int toRank) => Enumerable.Range(1, toRank).Select(r => suit * 100 + r).ToArray();

    /// <summary>A face-up tableau value (id + 1000) for <see cref="Arrange"/>.</summary>
    protected static int Up(int id) => id + GameData.FRONT_OFFSET;

    /// <summary>
    /// Lays the table out directly, as a restored game: columns (values as stored: id, or id + 1000 face up),
    /// foundations, waste and stock; cards not named go to the bottom of the stock. The journal is empty,
    /// score and steps are 0, the clock runs from 0.
    /// </summary>
    protected new void Arrange(int[][] columns, int[][]? foundations = null, int[]? waste = null, int[]? stock = null, bool restToStock = true)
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

    /// <summary>A layout naming all 52 cards (see <see cref="Arrange"/>), for helpers outside the test class.</summary>
    public void ArrangeTable(int[][] columns, int[][]? foundations = null, int[]? waste = null, int[]? stock = null) =>
        Arrange(columns, foundations, waste, stock, restToStock: false);

    // ---- pointer ----

    protected void TapCard(int id) => TapCard(CardOf(id));

    protected void DragCard(Card card, int pos, int col) => DragCardTo(card, pos, col);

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
