/*
 * Tests how the game record is written to Prefs and read back, without playing at the table.
 * FillDealt builds a valid record, SaveGame stores it, a test may then spoil one stored key, and
 * Reloaded drops the cached instance so that the next access loads from storage. Two tables
 * separate the outcomes: damage to cards, deck or journal discards the whole game, while a bad
 * time, step, score or mode costs only that value. The log sink is shared by the checks, since
 * each kind of damage must give one warning and a good record none.
 */
using Game.Data;
using Game.Tests.TestSupport;
using Platform.Core;
using Platform.Storage;
using Platform.Testing;

namespace Game.Tests.Solitaire.Table2;

/// <summary>The record's stored form, and what a damaged stored game leads to at the next start.</summary>
public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so host and log start afresh every
    /// time.
    /// </summary>
    private readonly TestHost m_host = TestHost.Start();
    private readonly MemoryLogSink m_log = new();

    public GameDataTests()
    {
        Log.AddSink(m_log);
        // The record is a static instance that outlives a test; dropping it here and again in
        // Dispose keeps one test's game out of the next.
        FreshRecords.Drop<GameData>();
    }

    public void Dispose()
    {
        Log.RemoveSink(m_log);
        FreshRecords.Drop<GameData>();
        m_host.Dispose();
    }

    /// <summary>The deal of a deck in id order: columns of 1..7 cards with the top face up, 24 in the stock.</summary>
    internal static void FillDealt(GameData data)
    {
        // A card is suit * 100 + rank, so the deck runs from 101 to 413. The record's lists are
        // all replaced; step, time, score and mode keep their values.
        var deck = new List<int>();
        for (int suit = 1; suit <= 4; suit++)
            for (int rank = 1; rank <= 13; rank++) deck.Add(suit * 100 + rank);
        data.shuffleCards = new List<int>(deck);
        data.endCards = new List<List<int>> { new(), new(), new(), new() };
        data.contentCards = new List<List<int>>();
        // Index of the next undealt card. Column c takes c + 1 cards and only its last gets
        // FRONT_OFFSET, so the third column is 104, 105, 1106. After seven columns k is 28, and
        // the rest, 303 to 413, becomes the stock.
        int k = 0;
        for (int c = 0; c < 7; c++)
        {
            var column = new List<int>();
            for (int i = 0; i <= c; i++) column.Add(deck[k++] + (i == c ? GameData.FRONT_OFFSET : 0));
            data.contentCards.Add(column);
        }
        // The first list is the waste, the second the stock.
        data.tempCards = new List<List<int>> { new(), deck.Skip(k).ToList() };
        data.moveInfos = new List<string>();
    }

    /// <summary>
    /// Save first: whatever was not stored is lost with the dropped instance.
    /// </summary>
    private static GameData Reloaded()
    {
        FreshRecords.Drop<GameData>();
        return GameData.instance;
    }

    [Fact]
    public void Saving_writes_the_ten_keys_in_their_encodings_and_the_next_start_reads_them_back()
    {
        var data = GameData.instance;
        FillDealt(data);
        data.step = 7;
        // 3,725 times 10,000,000 is 37,250,000,000, too large for an int; the time is stored as
        // text, unlike step, score and mode.
        data.time = 3_725L * 10_000_000;
        data.score = -15;
        data.gameMode = 1;
        // Two cards go from the stock to the waste, one to a foundation.
        data.tempCards[1].RemoveRange(data.tempCards[1].Count - 3, 3);
        // The three cards just removed, 411 to 413, are all placed again, which keeps the total at
        // 52 with no card twice. The loader would otherwise discard the game.
        data.tempCards[0].AddRange(new[] { 413, 412 });
        data.endCards[2].Add(411);
        data.moveInfos = new List<string> { "0,413,1,1,0", "1,305,2,3,0", "2,210,2,5,2" };
        data.SaveGame();

        Assert.Equal("Game", Prefs.GetString("KEY_GAME_INFO"));
        Assert.Equal(7, Prefs.GetInt("KEY_STEP"));
        Assert.Equal("37250000000", Prefs.GetString("KEY_TIME"));
        Assert.Equal(1, Prefs.GetInt("KEY_GAME_MODE"));
        Assert.Equal(-15, Prefs.GetInt("KEY_SCORE"));
        Assert.StartsWith("101,102,103,", Prefs.GetString("KEY_SHUFFLE_CARDS"));
        Assert.EndsWith(",412,413", Prefs.GetString("KEY_SHUFFLE_CARDS"));
        // Commas separate cards and dashes separate piles, and an empty pile leaves nothing
        // between its dashes: here the third of four foundations holds 411 and the others are
        // empty.
        Assert.Equal("--411-", Prefs.GetString("KEY_END_CARDS"));
        Assert.StartsWith("413,412-", Prefs.GetString("KEY_TEMP_CARDS"));
        Assert.StartsWith("1101-102,1103-104,105,1106-", Prefs.GetString("KEY_CONTENT_CARDS"));
        Assert.Equal("0,413,1,1,0-1,305,2,3,0-2,210,2,5,2", Prefs.GetString("KEY_MOVE_INFO"));

        var loaded = Reloaded();
        // Without a new object the comparisons below would only hold the record against itself.
        Assert.NotSame(data, loaded);
        Assert.True(loaded.HasGame());
        Assert.Equal((7, 3_725L * 10_000_000, -15, 1), (loaded.step, loaded.time, loaded.score, loaded.gameMode));
        Assert.Equal(data.shuffleCards, loaded.shuffleCards);
        Assert.Equal(data.endCards, loaded.endCards);
        Assert.Equal(data.tempCards, loaded.tempCards);
        Assert.Equal(data.contentCards, loaded.contentCards);
        Assert.Equal(data.moveInfos, loaded.moveInfos);
        Assert.DoesNotContain(m_log.entries, e => e.level == LogLevel.Warning);
    }

    [Fact]
    public void Clearing_drops_only_the_marker_and_the_next_start_has_no_game()
    {
        var data = GameData.instance;
        FillDealt(data);
        data.SaveGame();
        // The card lists stay in storage, but without the marker the next load ignores them and
        // returns empty lists.
        data.ClearGame();

        Assert.False(Prefs.HasKey("KEY_GAME_INFO"));
        Assert.True(Prefs.HasKey("KEY_CONTENT_CARDS"));
        var loaded = Reloaded();
        Assert.False(loaded.HasGame());
        Assert.Empty(loaded.contentCards);
    }

    /// <summary>
    /// Each row is a label, the key to overwrite and the bad text; the other keys stay valid. In
    /// "51 cards" the stock ends at 412, so 413 is missing. "An unknown card" puts 414 in that
    /// place, keeping the count right so that only the id is wrong. "A card twice" puts 101 on a
    /// foundation while it also lies in the first column.
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { "columns not numbers", "KEY_CONTENT_CARDS", "1101-abc-104,105,1106----" },
        { "51 cards", "KEY_TEMP_CARDS", "-" + string.Join(",", Enumerable.Range(0, 23).Select(i => Stock(i))) },
        { "a card twice", "KEY_END_CARDS", "101---" },
        { "an unknown card", "KEY_TEMP_CARDS", "-" + string.Join(",", Enumerable.Range(0, 23).Select(i => Stock(i)).Append(414)) },
        { "a face-up value out of range", "KEY_CONTENT_CARDS", "2101-102,1103-104,105,1106-107,108,109,1110-111,112,113,201,1202-203,204,205,206,207,1208-209,210,211,212,213,301,1302" },
        { "six columns", "KEY_CONTENT_CARDS", "1101-102,1103-104,105,1106-107,108,109,1110-111,112,113,201,1202-203,204,205,206,207,1208" },
        { "deck order short", "KEY_SHUFFLE_CARDS", "101,102" },
        { "journal names an unknown pile", "KEY_MOVE_INFO", "0,305,2,7,0" },
        { "journal names an unknown card", "KEY_MOVE_INFO", "0,114,2,3,0" },
        { "journal entry cut short", "KEY_MOVE_INFO", "0,305,2" },
    };

    // The stock of the dealt deck in id order: 24 cards from 303 to 413.
    private static int Stock(int i)
    {
        // The first 28 cards are in the columns. For i = 0 the index is 28: 28 / 13 + 1 gives suit
        // 3 and 28 % 13 + 1 gives rank 3, so 303. For i = 23 the index is 51, which gives 413.
        int index = 28 + i;
        return (index / 13 + 1) * 100 + index % 13 + 1;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_saved_game_is_dropped_with_one_warning(string what, string key, string stored)
    {
        var data = GameData.instance;
        FillDealt(data);
        data.step = 3;
        data.SaveGame();
        if (key == "KEY_GAME_MODE") Prefs.SetInt(key, int.Parse(stored));
        else Prefs.SetString(key, stored);

        var loaded = Reloaded();

        Assert.False(loaded.HasGame(), what);
        // The step was saved as 3 and was itself undamaged, so zero shows that the whole record is
        // reset, not just the spoiled list.
        Assert.Equal(0, loaded.step);
        Assert.Empty(loaded.shuffleCards);
        Assert.Single(m_log.entries, e => e.level == LogLevel.Warning && e.message.StartsWith("saved game discarded"));
    }

    /// <summary>
    /// The values are typed as object because their kind matters too: it selects the Prefs setter,
    /// and so the kind of entry that is stored.
    /// </summary>
    public static TheoryData<string, string, object> OutOfRange => new()
    {
        { "time not a number", "KEY_TIME", "12x" },
        { "time beyond any clock", "KEY_TIME", "9223372036854775807" },
        { "time negative", "KEY_TIME", "-5" },
        { "draw mode unknown", "KEY_GAME_MODE", 5 },
        { "draw mode negative", "KEY_GAME_MODE", -1 },
        { "steps negative", "KEY_STEP", -3 },
        { "steps about to wrap", "KEY_STEP", int.MaxValue },
        { "score about to wrap", "KEY_SCORE", int.MinValue },
        // Entries of another kind than the value's.
        { "steps as a real", "KEY_STEP", 3.5f },
        { "score as text", "KEY_SCORE", "25" },
        { "time as an integer", "KEY_TIME", 40 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_saved_value_out_of_range_keeps_the_game_with_its_default_and_one_warning_naming_the_key(string what, string key, object stored)
    {
        var data = GameData.instance;
        FillDealt(data);
        // None of the four saved values is the default, so a value that fell back to its default
        // cannot be mistaken for one that was kept.
        data.step = 3;
        data.time = 40 * 10_000_000L;
        data.score = 25;
        data.gameMode = 1;
        data.SaveGame();
        if (stored is int number) Prefs.SetInt(key, number);
        else if (stored is float real) Prefs.SetFloat(key, real);
        else Prefs.SetString(key, (string)stored);

        var loaded = Reloaded();

        Assert.True(loaded.HasGame(), what);
        // Only the spoiled key falls back: for KEY_STEP the result is 0, 400,000,000, 25 and 1.
        // The score stored as the text "25" also becomes 0, although it reads as the saved number,
        // because the entry is of the wrong kind.
        var expected = (key == "KEY_STEP" ? 0 : 3, key == "KEY_TIME" ? 0L : 40 * 10_000_000L, key == "KEY_SCORE" ? 0 : 25, key == "KEY_GAME_MODE" ? 0 : 1);
        Assert.Equal(expected, (loaded.step, loaded.time, loaded.score, loaded.gameMode));
        Assert.Equal(data.contentCards, loaded.contentCards);
        Assert.Equal(data.tempCards, loaded.tempCards);
        // Counts every warning in the log, so a second one about any other key would fail the test
        // as well.
        var warning = Assert.Single(m_log.entries, e => e.level == LogLevel.Warning);
        Assert.Contains("\"" + key + "\"", warning.message);
    }

    [Fact]
    public void The_dealt_fixture_itself_loads_cleanly()
    {
        // Guards the damage table: each case differs from a record that loads.
        FillDealt(GameData.instance);
        GameData.instance.SaveGame();
        Assert.True(Reloaded().HasGame());
        Assert.DoesNotContain(m_log.entries, e => e.level == LogLevel.Warning);
    }
}
