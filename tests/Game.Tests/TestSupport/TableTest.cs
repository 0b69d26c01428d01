using System.Numerics;
using Game.Data;
using Game.Framework;
using Game.Framework.UI;
using Game.Config;
using Platform.App;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;
using Solitaire;
using Solitaire.Game;

namespace Game.Tests.TestSupport;

/// <summary>
/// The real game on a headless host: the start scene "Main" with the shipped content, a seeded deal, and
/// pointer input at the places a player would touch. Each test starts from an empty preference store and
/// fresh records.
/// </summary>
public abstract class TableTest : HostTest
{
    public const int POS_END = GameSystem.POS_END;
    public const int POS_TEMP = GameSystem.POS_TEMP;
    public const int POS_CONTENT = GameSystem.POS_CONTENT;

    private GameSystem? m_table;

    protected TableTest(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, float frameTime = TestHost.DefaultFrameTime)
        : base(width, height, frameTime)
    {
        DropRecords();
    }

    public override void Dispose()
    {
        base.Dispose();
        DropRecords();
    }

    /// <summary>Forgets the process-wide records, so the next use loads them from the current store.</summary>
    public static void DropRecords() => FreshRecords.DropAll();

    protected virtual GameSystem table => m_table ?? throw new InvalidOperationException("the game has not been started");

    protected static GameData data => GameData.instance;

    /// <summary>
    /// Starts the application with the engine's random function seeded, and waits until the first deal is
    /// done and the table takes input. Settings may be put in the store beforehand (<see cref="SetSetting"/>).
    /// </summary>
    protected void StartGame(int seed = 1)
    {
        StartTable(seed);
        WaitDealt();
    }

    /// <summary>Loads the start scene on a seeded deck up to the Main module (and the table view when asked), and takes its table.</summary>
    protected void StartTable(int seed, bool withTableView = false)
    {
        LoadMain(seed, withTableView, 20);
        m_table = ((MainModule)ModuleManager.instance.GetModule(ModuleConst.Main)!).gameSystem!;
    }

    /// <summary>Writes a setting before the start (the settings are read when first used).</summary>
    protected static void SetSetting(string key, int value) => Prefs.SetInt(key, value);

    protected static void SetSetting(string key, bool value) => Prefs.SetString(key, value ? "True" : "False");

    /// <summary>
    /// Answers the question before a game in progress is replaced (or before the statistics are reset) with its
    /// second button ("Abandon", "Reset"), once the dialog <paramref name="view"/> has dropped in.
    /// </summary>
    protected void Confirm(string view = "AbandonView")
    {
        var ui = UIManager.instance;
        host.RunUntil(() => ui.IsViewActive(view) && ui.topDialog?.name == view, 2, view);
        host.Run(0.5);
        host.TapPath(ViewRoot + view + "/Content/BtnGo");
    }

    /// <summary>Steps until the deal has ended and the table takes input again.</summary>
    protected void WaitDealt() =>
        host.RunUntil(() => !table.isDealing && table.isTouchable && AllIdle(), 10, "the deal to end");

    /// <summary>Steps until nothing flies any more and no operation is in flight, then one more frame.</summary>
    protected void WaitIdle(double seconds = 10)
    {
        host.RunUntil(() => AllIdle() && table.stateCount == 0, seconds, "the table to come to rest");
        host.Step();
    }

    protected bool AllIdle()
    {
        foreach (var card in table.cards)
            if (!card.isIdle) return false;
        return true;
    }

    // ---- piles ----

    protected List<Card> Pile(int pos, int col) => table.GetCards(pos, col);

    protected List<Card> Column(int c) => table.GetCards(POS_CONTENT, c);

    protected List<Card> Foundation(int f) => table.GetCards(POS_END, f);

    protected List<Card> Stock => table.stock;

    protected List<Card> Waste => table.waste;

    protected Card CardOf(int id) => table.GetCardById(id);

    protected static int[] Ids(IEnumerable<Card> cards) => cards.Select(c => c.m_cardId).ToArray();

    /// <summary>
    /// Lays the table out directly: foundations and waste bottom first, the stock bottom first (face down),
    /// columns bottom first with a negative id for a face-down card. Cards not named go to the bottom of the
    /// stock unless <paramref name="restToStock"/> is off (then all 52 must be named).
    /// </summary>
    protected void Arrange(int[][]? columns = null, int[][]? foundations = null, int[]? waste = null, int[]? stock = null, bool restToStock = true)
    {
        var named = new HashSet<int>();
        void Name(int id)
        {
            if (!named.Add(Math.Abs(id))) throw new ArgumentException("card " + Math.Abs(id) + " named twice");
        }

        for (int pos = 0; pos < 3; pos++)
            foreach (var pile in table.GetCardsGroup(pos))
                pile.Clear();

        if (columns != null)
            for (int c = 0; c < columns.Length; c++)
                foreach (int v in columns[c]) { Name(v); Put(CardOf(Math.Abs(v)), POS_CONTENT, c, v > 0); }
        if (foundations != null)
            for (int f = 0; f < foundations.Length; f++)
                foreach (int id in foundations[f]) { Name(id); Put(CardOf(id), POS_END, f, true); }
        if (waste != null)
            foreach (int id in waste) { Name(id); Put(CardOf(id), POS_TEMP, GameSystem.TEMP_COL_SHOW, true); }

        if (stock != null)
            foreach (int id in stock) Name(id);
        var rest = table.cards.Where(c => !named.Contains(c.m_cardId)).ToList();
        if (rest.Count > 0 && !restToStock) throw new ArgumentException(rest.Count + " cards not placed");
        foreach (var card in rest) Put(card, POS_TEMP, GameSystem.TEMP_COL_HIDE, false);
        if (stock != null)
            foreach (int id in stock) Put(CardOf(id), POS_TEMP, GameSystem.TEMP_COL_HIDE, false);

        for (int pos = 0; pos < 3; pos++)
            for (int col = 0; col < table.GetCardsGroup(pos).Count; col++)
                table.LayOutPile(pos, col);
        table.UpdateCardMovable();
        // The pictures arrive a frame later.
        host.Step(2);
    }

    private void Put(Card card, int pos, int col, bool front)
    {
        card.pos = pos;
        card.col = col;
        card.SetFront(front);
        table.GetCards(pos, col).Add(card);
    }

    // ---- screen points ----

    /// <summary>A point on the visible part of the card: its centre, or the strip above the card that covers it.</summary>
    protected Vector2 PointOn(Card card)
    {
        var rect = card.transform.worldRect;
        var pile = Pile(card.pos, card.col);
        int index = pile.IndexOf(card);
        // Screen y grows upwards: a covered column card shows its upper edge; a covered waste card its left edge.
        float scale = rect.height / table.dimensionsHelper.cardHeight;
        if (card.pos == POS_CONTENT && index >= 0 && index < pile.Count - 1)
            return new Vector2(rect.center.X, rect.yMax - 4f * scale);
        if (card.pos == POS_TEMP && card.col == GameSystem.TEMP_COL_SHOW && index < pile.Count - 1)
            return new Vector2(rect.xMin + 6f * scale, rect.center.Y);
        return rect.center;
    }

    /// <summary>Where to let go of a held card over a pile: its top card's centre, or the pile element's.</summary>
    protected Vector2 DropPoint(int pos, int col)
    {
        var pile = Pile(pos, col);
        if (pos == POS_CONTENT && pile.Count > 0) return pile[^1].transform.worldRect.center;
        return table.GetCardRoot(pos, col).worldRect.center;
    }

    protected void TapCard(Card card) => host.Tap(PointOn(card));

    /// <summary>Presses the card, drags it in steps to the point and lets go there.</summary>
    protected void DragCard(Card card, Vector2 to, int steps = 8) => host.Drag(PointOn(card), to, steps);

    protected void DragCardTo(Card card, int pos, int col, int steps = 8) => DragCard(card, DropPoint(pos, col), steps);

    /// <summary>The table view's element at a path below the view ("Content/Score/Value").</summary>
    protected RectTransform ViewElement(string path) =>
        table.view!.rectElement.Find(path) ?? throw new InvalidOperationException("GameView has no " + path);

    protected string ViewText(string path) => ViewElement(path).sceneObject.GetComponent<Platform.UI.Text>()!.text;

    protected int NoMoveSounds => host.audio.PlaysOf("no_move").Count();

    /// <summary>Positions agree to a hundredth of a unit (reparenting keeps the place on screen up to float error).</summary>
    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
    {
        if (Vector3.Distance(expected, actual) > tolerance) Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>The card lies at rest under its pile element at the place of its index.</summary>
    protected void AssertAtRest(Card card)
    {
        Assert.Same(table.GetCardRoot(card.pos, card.col), card.transform.parent);
        Assert.True(card.isIdle, card + " still moving");
        Assert.Equal(Vector3.One, card.transform.localScale);
        var pile = Pile(card.pos, card.col);
        int index = pile.IndexOf(card);
        var expected = card.pos switch
        {
            POS_CONTENT => table.GetContentCardPosition(card.pos, card.col, index),
            POS_TEMP when card.col == GameSystem.TEMP_COL_SHOW => table.GetTempShowPosition(GameSystem.GetTempShowSlot(index, pile.Count)),
            _ => Vector3.Zero,
        };
        AssertNear(expected, card.transform.localPosition);
    }
}
