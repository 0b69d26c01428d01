using System.Globalization;
using System.Text;
using Game.Framework;
using Platform.Core;
using Platform.Storage;

namespace Game.Data;

/// <summary>
/// The record of the current game: deck order, score, steps, clock and draw mode, and, once saved, the
/// thirteen piles and the undo journal. The saved game lives in the preference store under ten keys; the
/// marker "KEY_GAME_INFO" says whether one exists. Loaded once, when the record is first used: a step count,
/// clock or draw mode out of range gives its default with a warning naming the key, and a saved game whose
/// cards do not make a table is discarded.
/// </summary>
public class GameData : Singleton<GameData>
{
    public const int LEVEL_EXP = 100;

    public const string KEY_GAME_INFO = "KEY_GAME_INFO";
    public const string KEY_STEP = "KEY_STEP";
    public const string KEY_TIME = "KEY_TIME";
    public const string KEY_GAME_MODE = "KEY_GAME_MODE";
    public const string KEY_SCORE = "KEY_SCORE";
    public const string KEY_SHUFFLE_CARDS = "KEY_SHUFFLE_CARDS";
    public const string KEY_END_CARDS = "KEY_END_CARDS";
    public const string KEY_TEMP_CARDS = "KEY_TEMP_CARDS";
    public const string KEY_CONTENT_CARDS = "KEY_CONTENT_CARDS";
    public const string KEY_MOVE_INFO = "KEY_MOVE_INFO";
    public const string KEY_DEAL_NUMBER = "KEY_DEAL_NUMBER";
    public const string KEY_REDO_INFO = "KEY_REDO_INFO";

    /// <summary>The keys of a saved game, in the order they are written (a game saved before redo has no "KEY_REDO_INFO", one saved before deal numbers no "KEY_DEAL_NUMBER").</summary>
    public static readonly string[] SaveKeys =
    {
        KEY_GAME_INFO, KEY_STEP, KEY_TIME, KEY_GAME_MODE, KEY_SCORE,
        KEY_SHUFFLE_CARDS, KEY_END_CARDS, KEY_TEMP_CARDS, KEY_CONTENT_CARDS, KEY_MOVE_INFO, KEY_DEAL_NUMBER, KEY_REDO_INFO,
    };

    private const string GameInfo = "Game";
    private const char ListSeparator = ',';
    private const char GroupSeparator = '-';

    // A face-up tableau card is stored as its id plus this.
    public const int FRONT_OFFSET = 1000;

    /// <summary>The longest clock a game can have (a hundred years, in ticks); a stored one beyond is damage.</summary>
    public const long MAX_TIME = TimeSpan.TicksPerDay * 36525;

    /// <summary>The largest step count and score (either sign) a saved game may hold, far from wrapping around.</summary>
    public const int MAX_COUNT = 100_000_000;

    public const int END_COUNT = 4;
    public const int TEMP_COUNT = 2;
    public const int CONTENT_COUNT = 7;
    public const int CARD_COUNT = 52;

    public int step;
    public long time;
    public int score;
    public List<int> shuffleCards = new();
    public List<List<int>> endCards = new();
    public List<List<int>> tempCards = new();
    public List<List<int>> contentCards = new();
    public List<string> moveInfos = new();
    /// <summary>The undone journal entries redo can make again, the next one last ("kind,card,area,pile,index,to area,to pile").</summary>
    public List<string> redoInfos = new();
    public bool isWin;
    public int gameMode;

    /// <summary>The number of the deal (1 .. 4,294,967,295); 0 for a game saved before deals had numbers.</summary>
    public uint dealNumber;
    public bool isDailyMode;
    public bool newRecord;

    public GameData() => LoadGame();

    /// <summary>A saved game exists.</summary>
    public bool HasGame() => Prefs.HasKey(KEY_GAME_INFO);

    /// <summary>
    /// Writes the whole record in one transaction, then flushes the store: a process killed half-way
    /// leaves the previous saved game or this one, never a mixture of both.
    /// </summary>
    public void SaveGame()
    {
        Prefs.Batch(WriteRecord());
        Prefs.Save();
    }

    /// <summary>
    /// The same transaction, written by the store's background writer: returns at once (a save after each
    /// move must not hold up the frame), and a newer save queued before it is written replaces it.
    /// </summary>
    public void QueueSave() => Prefs.QueueBatch(WriteRecord());

    // The texts are made first, so the transaction only sets them.
    private Action WriteRecord()
    {
        string timeText = time.ToString(CultureInfo.InvariantCulture);
        string deck = ListToString(shuffleCards);
        string end = GroupListToString(endCards);
        string temp = GroupListToString(tempCards);
        string content = GroupListToString(contentCards);
        string moves = string.Join(GroupSeparator, moveInfos);
        string number = dealNumber.ToString(CultureInfo.InvariantCulture);
        string redo = string.Join(GroupSeparator, redoInfos);
        return () =>
        {
            Prefs.SetString(KEY_GAME_INFO, GameInfo);
            Prefs.SetInt(KEY_STEP, step);
            Prefs.SetString(KEY_TIME, timeText);
            Prefs.SetInt(KEY_GAME_MODE, gameMode);
            Prefs.SetInt(KEY_SCORE, score);
            Prefs.SetString(KEY_SHUFFLE_CARDS, deck);
            Prefs.SetString(KEY_END_CARDS, end);
            Prefs.SetString(KEY_TEMP_CARDS, temp);
            Prefs.SetString(KEY_CONTENT_CARDS, content);
            Prefs.SetString(KEY_MOVE_INFO, moves);
            Prefs.SetString(KEY_DEAL_NUMBER, number);
            Prefs.SetString(KEY_REDO_INFO, redo);
        };
    }

    /// <summary>Drops the marker; the other keys stay but mean nothing without it.</summary>
    public void ClearGame() => Prefs.DeleteKey(KEY_GAME_INFO);

    private void LoadGame()
    {
        if (!HasGame()) return;
        string? fault = null;
        try
        {
            step = Prefs.GetInt(KEY_STEP);
            if (step is < 0 or > MAX_COUNT) step = Fallback(KEY_STEP, step, 0);
            // Another kind of entry is told about once, below, as the time it does not give.
            string timeText = Prefs.TryGetString(KEY_TIME, out string text) ? text : Prefs.Describe(KEY_TIME);
            if (!ParseLong(timeText, out time) || time > MAX_TIME) time = Fallback(KEY_TIME, timeText, 0L);
            gameMode = Prefs.GetInt(KEY_GAME_MODE);
            if (gameMode != 0 && gameMode != 1) gameMode = Fallback(KEY_GAME_MODE, gameMode, 0);
            score = Prefs.GetInt(KEY_SCORE);
            if (score is < -MAX_COUNT or > MAX_COUNT) score = Fallback(KEY_SCORE, score, 0);
            fault = TryStringToList(Prefs.GetString(KEY_SHUFFLE_CARDS), out shuffleCards) ? null : KEY_SHUFFLE_CARDS;
            fault ??= TryStringToGroupList(Prefs.GetString(KEY_END_CARDS), out endCards) ? null : KEY_END_CARDS;
            fault ??= TryStringToGroupList(Prefs.GetString(KEY_TEMP_CARDS), out tempCards) ? null : KEY_TEMP_CARDS;
            fault ??= TryStringToGroupList(Prefs.GetString(KEY_CONTENT_CARDS), out contentCards) ? null : KEY_CONTENT_CARDS;
            dealNumber = LoadDealNumber();
            string moves = Prefs.GetString(KEY_MOVE_INFO);
            moveInfos = moves.Length == 0 ? new List<string>() : moves.Split(GroupSeparator).ToList();
            fault ??= Check();
            if (fault == null) redoInfos = LoadRedo();
        }
        catch (Exception e)
        {
            fault = e.Message;
        }
        if (fault == null) return;

        // Only SaveGame writes these keys, so this is damage: start over rather than show a broken table.
        Log.Warning("saved game discarded: {0}", fault);
        ClearGame();
        step = 0;
        time = 0;
        score = 0;
        gameMode = 0;
        dealNumber = 0;
        shuffleCards = new List<int>();
        endCards = new List<List<int>>();
        tempCards = new List<List<int>>();
        contentCards = new List<List<int>>();
        moveInfos = new List<string>();
        redoInfos = new List<string>();
    }

    // What can be redone is a convenience: damage there costs only the redo, never the game.
    private static List<string> LoadRedo()
    {
        string text = Prefs.GetString(KEY_REDO_INFO);
        if (text.Length == 0) return new List<string>();
        var entries = text.Split(GroupSeparator).ToList();
        foreach (string entry in entries)
        {
            if (TryParseRedoInfo(entry, out _, out _, out _, out _, out _, out _, out _)) continue;
            Log.Warning("saved game: \"{0}\" holds a bad entry \"{1}\"; nothing can be redone", KEY_REDO_INFO, entry);
            return new List<string>();
        }
        return entries;
    }

    // A game saved before deals had numbers has none (0); so has one whose stored number is not the number of its deck.
    private uint LoadDealNumber()
    {
        if (!Prefs.HasKey(KEY_DEAL_NUMBER)) return 0;
        string text = Prefs.GetString(KEY_DEAL_NUMBER);
        if (uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out uint number)
            && (number == 0 || Solitaire.Solver.DealNumber.Deck(number).SequenceEqual(shuffleCards)))
            return number;
        return Fallback(KEY_DEAL_NUMBER, text, 0u);
    }

    // A value of the saved game out of range: the game is kept, with the default in its place.
    private static T Fallback<T>(string key, object stored, T value)
    {
        Log.Warning("saved game: \"{0}\" holds {1}, which is out of range; {2} is used", key, stored, value);
        return value;
    }

    /// <summary>What is wrong with the loaded record, or null when it describes a playable table.</summary>
    private string? Check()
    {
        if (!IsDeck(shuffleCards)) return "the deck order is not 52 distinct cards";
        if (endCards.Count != END_COUNT) return "expected 4 foundations, found " + endCards.Count;
        if (tempCards.Count != TEMP_COUNT) return "expected waste and stock, found " + tempCards.Count + " piles";
        if (contentCards.Count != CONTENT_COUNT) return "expected 7 columns, found " + contentCards.Count;

        var seen = new bool[CARD_COUNT];
        int count = 0;
        foreach (var pile in endCards.Concat(tempCards))
            foreach (int id in pile)
                if (!Take(id, seen, ref count)) return "bad or repeated card " + id;
        foreach (var pile in contentCards)
            foreach (int value in pile)
            {
                if (value >= 2 * FRONT_OFFSET || !Take(value % FRONT_OFFSET, seen, ref count))
                    return "bad or repeated card " + value;
            }
        if (count != CARD_COUNT) return "the piles hold " + count + " cards";

        foreach (string entry in moveInfos)
            if (!TryParseMoveInfo(entry, out _, out _, out _, out _, out _)) return "bad journal entry \"" + entry + "\"";
        return null;
    }

    private static bool Take(int id, bool[] seen, ref int count)
    {
        if (!IsCardId(id)) return false;
        int index = id % 100 + id / 100 * 13 - 14;
        if (seen[index]) return false;
        seen[index] = true;
        count++;
        return true;
    }

    private static bool IsDeck(List<int> ids)
    {
        if (ids.Count != CARD_COUNT) return false;
        var seen = new bool[CARD_COUNT];
        int count = 0;
        foreach (int id in ids)
            if (!Take(id, seen, ref count)) return false;
        return true;
    }

    /// <summary>101..113, 201..213, 301..313, 401..413.</summary>
    public static bool IsCardId(int id) => id / 100 is >= 1 and <= 4 && id % 100 is >= 1 and <= 13;

    /// <summary>The number of piles of an area: foundations 4, stock and waste 2, tableau 7; 0 for no area.</summary>
    public static int PileCount(int pos) => pos switch { 0 => END_COUNT, 1 => TEMP_COUNT, 2 => CONTENT_COUNT, _ => 0 };

    /// <summary>
    /// Reads one journal entry "kind,card,area,pile,index". False unless it has five numbers, a known kind,
    /// a real card, an existing pile and an index that fits a pile; a freed card always came from a column.
    /// </summary>
    public static bool TryParseMoveInfo(string entry, out int moveType, out int cardId, out int pos, out int col, out int index)
    {
        moveType = cardId = pos = col = index = 0;
        var parts = entry.Split(ListSeparator);
        if (parts.Length != 5) return false;
        if (!ParseInt(parts[0], out moveType) || !ParseInt(parts[1], out cardId) || !ParseInt(parts[2], out pos)
            || !ParseInt(parts[3], out col) || !ParseInt(parts[4], out index))
            return false;
        if (moveType is < 0 or > 2 || !IsCardId(cardId)) return false;
        if (col < 0 || col >= PileCount(pos)) return false;
        if (index < 0 || index >= CARD_COUNT) return false;
        return moveType != 2 || pos == 2;
    }

    /// <summary>
    /// Reads one undone entry "kind,card,area,pile,index,to area,to pile": a journal entry and the existing
    /// pile the card had gone to.
    /// </summary>
    public static bool TryParseRedoInfo(string entry, out int moveType, out int cardId, out int pos, out int col, out int index, out int toPos, out int toCol)
    {
        toPos = toCol = -1;
        int cut = entry.Length;
        for (int commas = 0; commas < 2 && cut > 0; commas++) cut = entry.LastIndexOf(ListSeparator, cut - 1);
        if (cut <= 0 || !TryParseMoveInfo(entry[..cut], out moveType, out cardId, out pos, out col, out index))
        {
            moveType = cardId = pos = col = index = 0;
            return false;
        }
        var to = entry[(cut + 1)..].Split(ListSeparator);
        if (to.Length != 2 || !ParseInt(to[0], out toPos) || !ParseInt(to[1], out toCol)) return false;
        return toCol >= 0 && toCol < PileCount(toPos);
    }

    // ---- encodings ----

    private static string ListToString(List<int> list)
    {
        var text = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) text.Append(ListSeparator);
            text.Append(list[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    private static string GroupListToString(List<List<int>> groups) =>
        string.Join(GroupSeparator, groups.Select(ListToString));

    private static List<int> StringToList(string text) =>
        TryStringToList(text, out var list) ? list : throw new FormatException("not a list of numbers: " + text);

    private static List<List<int>> StringToGroupList(string text) =>
        TryStringToGroupList(text, out var groups) ? groups : throw new FormatException("not a group list: " + text);

    private static bool TryStringToList(string text, out List<int> list)
    {
        list = new List<int>();
        if (text.Length == 0) return true;
        foreach (string part in text.Split(ListSeparator))
        {
            if (!ParseInt(part, out int value)) return false;
            list.Add(value);
        }
        return true;
    }

    private static bool TryStringToGroupList(string text, out List<List<int>> groups)
    {
        groups = new List<List<int>>();
        foreach (string part in text.Split(GroupSeparator))
        {
            if (!TryStringToList(part, out var list)) return false;
            groups.Add(list);
        }
        return true;
    }

    // Plain non-negative decimals only: the writer never puts a sign, a space or a separator inside a value.
    private static bool ParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool ParseLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
