/*
 * Checks how JSON config files become typed tables, at three levels. Single tables are built
 * straight from inline JSON to pin down field conversion, key lookup and error messages. Tables is
 * built through a loader function that serves the shipped files, optionally with some replaced,
 * and ConfigDataManager is exercised for how it wraps and remembers a failed load. The ContentTest
 * base sets up the host and the content root that the shipped files are read from.
 */
using System.Text.Json.Nodes;
using Content.Config;
using Content.Tests.Fixtures;

namespace Content.Tests.Config;

public sealed class ConfigTableTests : ContentTest
{
    private static JsonNode? Json(string text) => JsonNode.Parse(text);

    /// <summary>The shipped files, with some of them replaced.</summary>
    private static Func<string, JsonNode?> Shipped(Dictionary<string, string>? replaced = null) => file =>
        replaced != null && replaced.TryGetValue(file, out var text)
            ? Json(text)
            : Json(File.ReadAllText(Path.Combine(Platform.Assets.Assets.defaultRoot, "ConfigData", file + ".json")));

    [Fact]
    public void Every_shipped_table_loads_through_the_manager_with_a_dozen_records_each()
    {
        var tables = ConfigDataManager.instance.tables;

        // Reflection picks up every public property of Tables, so a table added to the schema
        // changes this count and the expected 23 has to change with it.
        var all = typeof(Tables).GetProperties().Select(p => p.GetValue(tables)!).ToList();
        Assert.Equal(23, all.Count);
        Assert.Equal(23, Tables.FileNames.Length);
        foreach (var table in all)
        {
            // The tables are handled here as plain objects, so DataList is fetched by name and
            // counted through the non-generic ICollection.
            int count = ((System.Collections.ICollection)table.GetType().GetProperty("DataList")!.GetValue(table)!).Count;
            Assert.True(count >= 12, $"{table.GetType().Name} has {count} records");
        }
        Assert.Equal("金币", tables.ItemConfig.Get(1001).Name);
        Assert.Equal(RedDotType.Hall, tables.RedDotConfig[2].Parent);
        Assert.Same(tables, ConfigDataManager.instance.tables);
    }

    [Fact]
    public void A_file_whose_root_is_an_empty_array_gives_an_empty_table()
    {
        var table = new ItemConfig(Json("[]"));

        Assert.Empty(table.DataList);
        Assert.Empty(table.DataMap);
        // GetOrDefault is the lookup that tolerates a missing key; Get and the indexer both throw.
        Assert.Null(table.GetOrDefault(1001));
        Assert.Throws<KeyNotFoundException>(() => table.Get(1001));
        Assert.Throws<KeyNotFoundException>(() => table[1001]);
    }

    /// <summary>
    /// The members of a valid level record, put first in the array so that the faulty one after it
    /// sits at index 1.
    /// </summary>
    private const string Level = "\"level\": 1, \"gift\": 3001";

    /// <summary>
    /// Null counts as missing, not as a wrong type, and 1e12 is a proper JSON number that fails
    /// only because it exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{ \"level\": \"7\", \"gift\": 1 }", "\"level\" must be a number, not a string")]
    [InlineData("{ \"gift\": 1 }", "\"level\" is missing")]
    [InlineData("{ \"level\": null, \"gift\": 1 }", "\"level\" is missing")]
    [InlineData("{ \"level\": 1, \"gift\": true }", "\"gift\" must be a number, not true or false")]
    [InlineData("{ \"level\": 1e12, \"gift\": 1 }", "\"level\" does not fit a 32-bit integer")]
    [InlineData("[1, 3001]", "a record must be a JSON object")]
    public void A_record_that_does_not_fit_the_schema_fails_the_load_naming_its_place(string record, string message)
    {
        var e = Assert.Throws<ConfigSerializationException>(() => new LevelConfig(Json($"[{{ {Level} }}, {record}]")));
        // Record numbers count from zero, so the second record is reported as "record 1".
        Assert.Equal("record 1: " + message, e.Message);
    }

    /// <summary>
    /// The negative case tells truncation from rounding down: -7.9 must give -7, where a floor
    /// would give -8.
    /// </summary>
    [Theory]
    [InlineData("\"id\": 7.9", 7)]
    [InlineData("\"id\": -7.9", -7)]
    [InlineData("\"id\": 7, \"extra\": \"ignored\", \"icon2\": [1]", 7)]
    public void Numbers_drop_their_fraction_and_extra_members_are_ignored(string idPart, int id)
    {
        var table = new OnlineConfig(Json($"[{{ {idPart}, \"time\": 60.5, \"reward\": 1001, \"rewardCount\": 20 }}]"));

        Assert.Equal(id, table.DataList[0].Id);
        Assert.Equal(60, table.Get(id).Time);
    }

    /// <summary>
    /// Elements follow the same rule as single numbers, so 2.5 is stored as 2. One string or null
    /// among them rejects the whole load instead of being skipped.
    /// </summary>
    [Theory]
    [InlineData("[]", true, 0)]
    [InlineData("[1, 2.5, 3]", true, 3)]
    [InlineData("[\"1\"]", false, 0)]
    [InlineData("[1, null]", false, 0)]
    [InlineData("3", false, 0)]
    public void An_array_field_takes_only_numbers(string array, bool loads, int length)
    {
        JsonNode? file = Json($"[{{ \"id\": 1, \"star\": 3, \"rewardItems\": {array}, \"rewardCounts\": [] }}]");
        if (!loads)
        {
            Assert.Throws<ConfigSerializationException>(() => new LevelStarConfig(file));
            return;
        }
        var item = new LevelStarConfig(file).Get(1);
        Assert.Equal(length, item.RewardItems.Length);
        Assert.Empty(item.RewardCounts);
        if (length == 3) Assert.Equal(new[] { 1, 2, 3 }, item.RewardItems);
    }

    [Fact]
    public void A_day_used_twice_in_the_sign_table_fails_the_load_while_ids_may_repeat_across_files()
    {
        string sign = "[{ \"day\": 1, \"type\": 1, \"rewardId\": 1001, \"value\": 100, \"midNight\": 0, \"night\": 0 }," +
                      " { \"day\": 1, \"type\": 2, \"rewardId\": 1002, \"value\": 20, \"midNight\": 1, \"night\": 0 }]";

        // Both records fit the schema on their own, so the repeated day is what raises the error.
        // It surfaces as a plain ArgumentException because Tables is built directly, without the
        // manager's wrapping.
        Assert.Throws<ArgumentException>(() => new Tables(Shipped(new() { ["signconfig"] = sign })));

        var tables = new Tables(Shipped());
        // Key 1 exists in both tables, which shows that uniqueness is kept per table and not
        // across them.
        Assert.NotNull(tables.BoxConfig.GetOrDefault(1));
        Assert.NotNull(tables.FuncConfig.GetOrDefault(1));
    }

    /// <summary>
    /// The keys 9, 2, 5 are neither ascending nor descending, so a list sorted either way would
    /// fail.
    /// </summary>
    [Fact]
    public void The_list_keeps_file_order_when_keys_are_not_ascending()
    {
        var table = new TaskTypeConfig(Json("[{\"type\": 9, \"des\": \"c\"}, {\"type\": 2, \"des\": \"a\"}, {\"type\": 5, \"des\": \"b\"}]"));

        Assert.Equal(new[] { 9, 2, 5 }, table.DataList.Select(r => r.Type));
        Assert.Equal("a", table[2].Des);
    }

    /// <summary>
    /// The expected text fixes the format: a comma after every property including the last, arrays
    /// in brackets without spaces, and enums by name.
    /// </summary>
    public static TheoryData<ConfigRecord, int, string> Records => new()
    {
        { new LevelConfigItem(3, 3002), LevelConfigItem.__ID__, "{ Level:3,Gift:3002,}" },
        { new TaskTypeConfigItem(4, "翻牌"), -1870963372, "{ Type:4,Des:翻牌,}" },
        { new RedDotConfigItem(8, RedDotType.Achievement, RedDotType.User), -1077998931, "{ Id:8,Type:Achievement,Parent:User,}" },
        { new ItemGroupConfigItem(3004, "每日随机", [1004, 1005], [1, 1], [], true, 1), -774234719,
            "{ Id:3004,Name:每日随机,ItemIds:[1004,1005],ItemCounts:[1,1],Randoms:[],Random:True,RandomCount:1,}" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Records_print_their_properties_in_order_and_know_their_type_id(ConfigRecord record, int typeId, string text)
    {
        Assert.Equal(typeId, record.GetTypeId());
        Assert.Equal(text, record.ToString());
    }

    /// <summary>
    /// The loader counts its calls, so the test can tell a remembered failure from a second load
    /// that happens to fail the same way.
    /// </summary>
    [Fact]
    public void After_a_failed_load_every_access_raises_the_same_error_carrying_the_cause_without_reading_again()
    {
        int reads = 0;
        Func<string, JsonNode?> loader = file =>
        {
            reads++;
            // The id is a string where a number is required, which breaks itemconfig while the
            // other files stay as shipped.
            return file == "itemconfig" ? Json("[{ \"id\": \"1001\" }]") : Shipped()(file);
        };

        var first = Assert.Throws<ConfigDataException>(() => new ConfigDataManager(loader));
        int readsBefore = reads;
        var second = Assert.Throws<ConfigDataException>(() => new ConfigDataManager(loader));

        // Assert.Same demands the identical exception object, and the unchanged count shows that
        // the second attempt never called the loader.
        Assert.Same(first, second);
        Assert.Equal(readsBefore, reads);
        Assert.Equal("ConfigData/itemconfig", first.file);
        Assert.IsType<ConfigSerializationException>(first.InnerException);
        Assert.Contains("record 0: \"id\" must be a number", first.Message);
    }

    /// <summary>
    /// Each case expects an error naming its own file, so a failure remembered in one test must not
    /// carry over into the next.
    /// </summary>
    [Theory]
    [InlineData("mapconfig", null, typeof(FileNotFoundException))]
    [InlineData("boxconfig", "[{ \"id\": 1,", typeof(System.Text.Json.JsonException))]
    public void A_missing_file_or_text_that_is_not_json_stops_the_load(string file, string? text, Type cause)
    {
        var e = Assert.Throws<ConfigDataException>(() => new ConfigDataManager(name =>
            name != file ? Shipped()(name) : text == null ? throw new FileNotFoundException("no such asset") : Json(text)));

        Assert.Equal("ConfigData/" + file, e.file);
        // JsonNode.Parse throws a type derived from JsonException, so an exact type check would
        // fail here.
        Assert.IsAssignableFrom(cause, e.InnerException);
    }
}
