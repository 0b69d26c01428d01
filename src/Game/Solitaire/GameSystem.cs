using Framework.Core;
using Game.Data;
using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Solitaire.Game;

/// <summary>
/// The table controller: owns the 52 cards, the thirteen piles, the table's elements, the undo journal and
/// the hint list, and runs every game from the deal to the win. The module "Main" creates one and drives
/// it through <see cref="OnLoad"/>, <see cref="OnOpen"/>, <see cref="OnClose"/> and <see cref="OnUnload"/>.
/// The operations are split by concern over the partial files of this class.
/// </summary>
public partial class GameSystem : BaseObject
{
    public const int COLCOUNT_END = 4;
    public const int COLCOUNT_CONTENT = 7;
    public const int COLCOUNT_TEMP = 2;
    public const int POS_END = 0;
    public const int POS_TEMP = 1;
    public const int POS_CONTENT = 2;
    public const int TEMP_COL_SHOW = 0;
    public const int TEMP_COL_HIDE = 1;

    public const string GameViewName = "GameView";
    public const string QuitViewName = "QuitView";
    public const string ThemeViewName = "ThemeView";
    public const string SettingViewName = "SettingView";
    public const string CanvasPath = "Canvas";

    /// <summary>The table's sound effects: name and address.</summary>
    public static readonly (string name, string path)[] SoundClips =
    {
        ("start", "Audio/start"),
        ("shuffle", "Audio/shuffle"),
        ("win", "Audio/win"),
        ("no_move", "Audio/no_move"),
        ("move", "Audio/move"),
    };

    private int m_StateCount;
    private ControlState m_ControlState = ControlState.None;
    private Dictionary<ControlState, ControlState[]>? m_ControlStateDict;
    private GameView? m_view;
    private QuitView? m_QuitView;
    private RectTransform m_rootContent = null!;
    private RectTransform m_rootMove = null!;
    private readonly Dictionary<int, RectTransform> m_rootMoveDict = new();
    private RectTransform? m_rectWillDrop;
    private RectTransform? m_rectPromptLight;
    private readonly List<Card> m_cards = new();
    private readonly List<List<Card>> m_endCardGroup = new();
    private readonly List<List<Card>> m_tempCardGroup = new();
    private readonly List<List<Card>> m_contentCardGroup = new();
    private readonly List<Card> m_draggingCards = new();
    private readonly List<Card> m_findCards = new();
    private readonly RectTransform[] m_rootPositions = new RectTransform[3];
    // The clock routine as created; while it is stored the clock keeps running.
    private System.Collections.IEnumerator? m_timeRoutine;
    private MoveMgr m_MoveMgr = new();
    private PromptManager m_promptMgr = new();
    private bool m_touch;
    private bool m_win;
    private CardDimensionsHelper m_dimensionsHelper = new();
    private bool m_isDragging;
    private CanvasScaler? m_CanvasScaler;

    // The deal routine of the running game, so that a new game can stop the previous deal.
    private Routine? m_dealRoutine;
    private bool m_loaded;

    // ---- read access (the view, tools and tests look at the table through these) ----

    public GameView? view => m_view;

    public IReadOnlyList<Card> cards => m_cards;

    public CardDimensionsHelper dimensionsHelper => m_dimensionsHelper;

    public RectTransform rootContent => m_rootContent;

    public RectTransform rootMove => m_rootMove;

    public RectTransform? rectWillDrop => m_rectWillDrop;

    public RectTransform? rectPromptLight => m_rectPromptLight;

    public MoveMgr moveMgr => m_MoveMgr;

    public PromptManager promptMgr => m_promptMgr;

    public bool isTouchable => m_touch;

    public bool isWin => m_win;

    public bool isDragging => m_isDragging;

    public bool isLoaded => m_loaded;

    public int stateCount => m_StateCount;

    public ControlState controlState => m_ControlState;

    public IReadOnlyList<Card> draggingCards => m_draggingCards;

    public IReadOnlyList<Card> findCards => m_findCards;

    // ---- set-up and tear-down ----

    public virtual void OnLoad()
    {
        var ui = UIManager.instance;
        m_view = ui.GetView<GameView>(GameViewName);
        m_QuitView = ui.GetView<QuitView>(QuitViewName);
        if (m_view == null)
        {
            Log.Warning("the table view {0} is not loaded; no table", GameViewName);
            return;
        }

        if (!HasTable(m_view))
        {
            // A table view without its table (a stand-in asset) opens, but no game runs on it.
            Log.Warning("{0} has no table at {1}; the table is not set up", GameViewName, "GameRoot");
            return;
        }

        m_view.OnThemeClick = OnThemeClick;
        m_view.OnPromptClick = () => OnClickPrompt();
        m_view.OnUndoClick = () => OnClickRevert();
        m_view.OnRedoClick = OnClickRedo;
        m_view.OnFreeCardClick = () => OnClickFreeCard();
        m_view.OnShuffleClick = () => OnClickShuffle();
        m_view.OnSettingClick = OnSettingClick;
        m_view.OnBackToWinnableClick = BackToWinnable;
        m_view.OnOutOfFlips = OnOutOfFlips;
        if (m_QuitView != null) m_QuitView.OnQuitOk = () => OnQuit();

        var settings = SettingData.instance;
        settings.cardFont.onDataChange += OnCardFrontChange;
        settings.cardBg.onDataChange += OnCardBgChange;
        settings.deskBg.onDataChange += OnDeskBgChange;
        settings.gameMode.onDataChange += OnDrawModeChange;
        settings.autoHint.onDataChange += OnAutoHintSettingChange;
        settings.showWinnable.onDataChange += OnShowWinnableChange;
        UserInfo.Instance.undoCount.OnDataChange += OnUndoCountChange;

        EventManager.Register<RestartEvent>(OnRestartEvent);
        EventManager.Register<NewGameEvent>(OnNewGameEvent);
        EventManager.Register<QuitEvent>(OnQuitEventRelay);
        EventManager.Register<DailyGameEvent>(OnDailyGameEvent);
        EventManager.Register<DealNumberEvent>(OnDealNumberEvent);

        InitParas();
        InitCards();

        var audio = AudioManager.instance;
        // Loaded at once (they are small), so that the first deal already has its "start" sound.
        foreach (var (clipName, path) in SoundClips) audio.LoadAudioClip(clipName, path);

        InstallCanvasAdapter();
        InstallPressHook();
        Platform.App.Application.focusChanged += OnFocusChanged;
        UICanvasScalerAdapter.OnCanvasDimensionChange = OnCanvasDimensionChange;
        CheckCanvasScaler();
        m_loaded = true;
    }

    public virtual void OnUnload()
    {
        if (!m_loaded) return;
        m_loaded = false;
        RemovePressHook();
        Platform.App.Application.focusChanged -= OnFocusChanged;
        StopGameRoutines();
        m_winnable?.Stop();
        m_solveCancel?.Cancel();
        // The solver thread ends with the table; a table loaded again starts its own.
        m_solverThread?.Stop();
        m_solverThread = null;
        m_winnable = null;

        if (SettingData.hasInstance)
        {
            var settings = SettingData.instance;
            settings.cardFont.onDataChange -= OnCardFrontChange;
            settings.cardBg.onDataChange -= OnCardBgChange;
            settings.deskBg.onDataChange -= OnDeskBgChange;
            settings.gameMode.onDataChange -= OnDrawModeChange;
            settings.autoHint.onDataChange -= OnAutoHintSettingChange;
            settings.showWinnable.onDataChange -= OnShowWinnableChange;
        }
        DisarmAutoHint();
        UserInfo.Instance.undoCount.OnDataChange -= OnUndoCountChange;

        if (EventManager.hasInstance)
        {
            EventManager.UnRegister<RestartEvent>(OnRestartEvent);
            EventManager.UnRegister<NewGameEvent>(OnNewGameEvent);
            EventManager.UnRegister<QuitEvent>(OnQuitEventRelay);
            EventManager.UnRegister<DailyGameEvent>(OnDailyGameEvent);
            EventManager.UnRegister<DealNumberEvent>(OnDealNumberEvent);
        }

        if (AudioManager.hasInstance)
        {
            var audio = AudioManager.instance;
            foreach (var (clipName, _) in SoundClips) audio.UnloadAudioClip(clipName);
        }

        if (UICanvasScalerAdapter.OnCanvasDimensionChange == OnCanvasDimensionChange)
            UICanvasScalerAdapter.OnCanvasDimensionChange = null;
    }

    public virtual void OnOpen()
    {
        UIManager.instance.Show(GameViewName, null);
        if (!m_loaded || m_view == null) return;
        if (Engine.hasInstance) Engine.instance.onAppPause += OnAppPauseRelay;
        m_view.SetBg(SettingData.instance.deskBg.value);
        m_view.SetPropsUndoCount(UserInfo.Instance.undoCount.Value);

        var data = GameData.instance;
        bool restored = false;
        // A deal asked for on the command line replaces the saved game, which counts as left like any other.
        m_numberRequest = StartDealNumber();
        if (m_numberRequest != 0 && data.HasGame()) RecordAbandonedGame();
        else if (data.HasGame()) RestoreSavedGame(ref restored);
        if (!restored)
        {
            m_view.SetStep(data.step);
            m_view.SetScore(data.score);
            OnGameStart(true);
        }
        else
        {
            ShowDealNumber();
            ArmAutoHint();
        }
    }

    public virtual void OnClose()
    {
        if (Engine.hasInstance) Engine.instance.onAppPause -= OnAppPauseRelay;
        if (UIManager.hasInstance) UIManager.instance.Hide(GameViewName);
    }

    /// <summary>Finds the table's elements, makes the empty piles, the journal and the hint list.</summary>
    private void InitParas()
    {
        var root = m_view!.rectElement;
        m_rootContent = Require(root, "GameRoot");
        m_rootMove = Require(root, "GameRoot/RootMove");
        m_rectWillDrop = root.Find("GameRoot/Select");
        m_rectWillDrop?.sceneObject.SetActive(false);
        m_rectPromptLight = root.Find("GameRoot/RootMove/Select");
        m_rootPositions[POS_END] = Require(root, "GameRoot/RootEnd");
        m_rootPositions[POS_TEMP] = Require(root, "GameRoot/RootTemp");
        m_rootPositions[POS_CONTENT] = Require(root, "GameRoot/RootContent");
        FindStockCount(root);

        m_contentCardGroup.Clear();
        m_endCardGroup.Clear();
        m_tempCardGroup.Clear();
        for (int i = 0; i < COLCOUNT_CONTENT; i++) m_contentCardGroup.Add(new List<Card>());
        for (int i = 0; i < COLCOUNT_END; i++) m_endCardGroup.Add(new List<Card>());
        for (int i = 0; i < COLCOUNT_TEMP; i++) m_tempCardGroup.Add(new List<Card>());

        m_touch = true;
        m_MoveMgr = new MoveMgr();
        m_promptMgr = new PromptManager();
    }

    /// <summary>Makes the 52 cards from the template: the template itself is card index 0.</summary>
    private void InitCards()
    {
        var template = Require(m_view!.rectElement, "GameRoot/RootMove/Card");
        template.sceneObject.SetActive(false);
        m_cards.Clear();
        for (int i = 0; i < 52; i++)
        {
            RectTransform element;
            if (i == 0)
            {
                element = template;
            }
            else
            {
                element = SceneObject.Instantiate(template.sceneObject, m_rootMove).transform;
                element.localScale = System.Numerics.Vector3.One;
            }
            var card = new Card();
            card.Bind(element);
            card.Init(i);
            card.sceneObject.name = card.m_cardId.ToString();
            card.OnCardBeginDrag = data => OnBeginDrag(card, data);
            card.OnCardDrag = data => OnDrag(card, data);
            card.OnCardEndDrag = data => OnEndDrag(card, data);
            card.OnCardPointerClick = data => OnPointerClick(card, data);
            m_cards.Add(card);
        }
        m_dimensionsHelper = new CardDimensionsHelper();
        m_dimensionsHelper.Init(m_cards[0]);
    }

    private static bool HasTable(GameView view) =>
        view.rectElement.Find("GameRoot/RootMove/Card") != null && view.rectElement.Find("GameRoot/RootContent") != null;

    private static RectTransform Require(RectTransform root, string path) =>
        root.Find(path) ?? throw new InvalidOperationException($"GameView has no element at {path}");

    // ---- lookups ----

    public RectTransform GetCardRoot(int pos, int col) => m_rootPositions[pos].GetChild(col);

    public List<Card> GetCards(int pos, int col) => GetCardsGroup(pos)[col];

    public List<List<Card>> GetCardsGroup(int pos) => pos switch
    {
        POS_END => m_endCardGroup,
        POS_TEMP => m_tempCardGroup,
        _ => m_contentCardGroup,
    };

    /// <summary>The card with the given id (the card list is in index order).</summary>
    public Card GetCardById(int cardId) => m_cards[Card.IdToIndex(cardId)];

    public List<Card> stock => m_tempCardGroup[TEMP_COL_HIDE];

    public List<Card> waste => m_tempCardGroup[TEMP_COL_SHOW];

    /// <summary>
    /// The moving layer of a pile: a child of the pile element with its own canvas sorted above the cards at
    /// rest, so a card flying towards the pile is drawn over them. Made on first use, kept for the table's life.
    /// </summary>
    public RectTransform GetRootMove(int pos, int col)
    {
        int key = pos * 10 + col;
        if (m_rootMoveDict.TryGetValue(key, out var layer) && !layer.isDestroyed) return layer;
        var parent = GetCardRoot(pos, col);
        var obj = new SceneObject("MoveRoot", parent);
        layer = obj.transform;
        layer.localPosition = System.Numerics.Vector3.Zero;
        layer.localScale = System.Numerics.Vector3.One;
        var canvas = obj.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = 1;
        m_rootMoveDict[key] = layer;
        return layer;
    }

    /// <summary>Switches the whole table view's input: cards and buttons react only while true.</summary>
    public void SetTouchable(bool touch)
    {
        m_touch = touch;
        var group = m_view?.sceneObject.GetComponent<CanvasGroup>();
        if (group != null) group.blocksRaycasts = touch;
    }

    // ---- view handlers ----

    public void OnThemeClick() => UIManager.instance.Show(ThemeViewName, null);

    public void OnSettingClick() => UIManager.instance.Show(SettingViewName, null);

    private void OnCardFrontChange(int value)
    {
        foreach (var card in m_cards) card.UpdateFront();
    }

    private void OnCardBgChange(int value)
    {
        foreach (var card in m_cards) card.UpdateBack();
    }

    private void OnDeskBgChange(int value) => m_view?.SetBg(value);

    private void OnUndoCountChange(int value) => m_view?.SetPropsUndoCount(value);

    /// <summary>Collects every card of one rank; the find highlight itself shows nothing.</summary>
    public void OnFindDown(int iCardNum)
    {
        m_findCards.Clear();
        foreach (var card in m_cards)
        {
            if (card.m_cardNum != iCardNum) continue;
            m_findCards.Add(card);
            card.ShowFindColor();
        }
    }

    public void OnFindUp()
    {
        foreach (var card in m_findCards) card.ResetFindColor();
        m_findCards.Clear();
    }

    // ---- seams of the other table files ----

    // The application pauses or the back key asks to quit: the saved-game file keeps the game.
    private void OnAppPauseRelay() => OnAppPause();

    private void OnQuitEventRelay(QuitEvent? e) => OnQuitEvent(e);

    // Operations that live in partial files of their own (undo, hints, aids, the win, the saved game).
    // A call of one that no file supplies does nothing.
    partial void OnClickRevert();

    partial void OnClickPrompt();

    partial void OnClickFreeCard();

    partial void OnClickShuffle();

    partial void OnAppPause();

    partial void OnQuitEvent(QuitEvent? e);

    partial void OnQuit();

    /// <summary>Rebuilds the saved game; leaves <paramref name="restored"/> false when it did not.</summary>
    partial void RestoreSavedGame(ref bool restored);
}
