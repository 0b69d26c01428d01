/*
 * Checks how StorageData keeps a typed value under one Prefs key: its stored form, its fallback to
 * a default, and the order of notifying and writing. Tests either assign through a holder and look
 * at the raw entry, or plant a raw entry and read it through a new holder. Booleans and longs are
 * kept as text, floats, ints and strings as entries of their own kind, and a class such as Profile
 * as JSON. Prefs returns the caller's fallback for an entry of another kind, which is how the
 * tests tell the kinds apart.
 */
using Framework.Core;
using Framework.Tests.Fixtures;
using Platform.Core;
using Platform.Storage;

namespace Framework.Tests.Data;

public class StorageDataTests : FrameworkTest
{
    /// <summary>Closes and reopens the store file, so a later read comes from disk, as in a new run.</summary>
    private void Reopen()
    {
        // Taken before closing, so that reopening does not depend on what Close leaves in
        // Prefs.path.
        string path = Prefs.path!;
        Prefs.Close();
        Prefs.Open(path);
    }

    private IEnumerable<string> Warnings => Lines(LogLevel.Warning);

    [Fact]
    public void A_bool_is_stored_as_its_text_and_only_once_assigned()
    {
        var autoHint = new StorageData<bool>("autoHint", true);
        Assert.True(autoHint.value);
        // Reading a default does not write it; the key appears only with the first assignment.
        Assert.False(Prefs.HasKey("autoHint"));

        autoHint.value = false;
        Assert.Equal("False", Prefs.GetString("autoHint", "absent"));
        // The fallback of -1 shows that the entry is text and not a number.
        Assert.Equal(-1, Prefs.GetInt("autoHint", -1));

        Reopen();
        // The default is true, so false can only have come from the reopened file.
        Assert.False(new StorageData<bool>("autoHint", true).value);
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData("true", true)]
    [InlineData("FALSE", false)]
    public void Stored_bool_texts_read_case_insensitively(string stored, bool expected)
    {
        Prefs.SetString("autoCollect", stored);
        // The default is the opposite of the expected value, so a failed parse cannot pass
        // unnoticed.
        Assert.Equal(expected, new StorageData<bool>("autoCollect", !expected).value);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_long_is_stored_as_its_decimal_text()
    {
        var allTime = new StorageData<long>("allTime", 0);
        allTime.value = 1234;
        Assert.Equal("1234", Prefs.GetString("allTime", "absent"));

        // The lowest long is the hard case for text conversion, since its magnitude is one above
        // long.MaxValue.
        allTime.value = long.MinValue;
        Reopen();
        Assert.Equal(long.MinValue, new StorageData<long>("allTime", 0).value);
    }

    [Theory]
    [InlineData("-5", -5L)]
    [InlineData("0", 0L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void Stored_long_texts_read_back(string stored, long expected)
    {
        Prefs.SetString("minTime", stored);
        // The default of 7 matches none of the stored numbers, so a fallback would show.
        Assert.Equal(expected, new StorageData<long>("minTime", 7).value);
    }

    [Fact]
    public void An_absent_long_reads_its_default()
    {
        Assert.Equal(-42L, new StorageData<long>("minTime", -42).value);
        Assert.False(Prefs.HasKey("minTime"));
    }

    [Fact]
    public void A_float_volume_defaults_to_one_and_is_written_as_a_float_entry()
    {
        var sfx = new StorageData<float>("sfx", 1f);
        Assert.Equal(1f, sfx.value);

        sfx.value = 0.5f;
        Assert.Equal(0.5f, Prefs.GetFloat("sfx", -1f));
        // No text is found under the key, so the float is not stored the way a bool or long is.
        Assert.Equal("absent", Prefs.GetString("sfx", "absent"));
        Reopen();
        Assert.Equal(0.5f, new StorageData<float>("sfx", 1f).value);
    }

    [Fact]
    public void Ints_and_strings_use_entries_of_their_own_kind()
    {
        var cardFont = new StorageData<int>("cardFont", 0);
        Assert.Equal(0, cardFont.value);
        cardFont.value = 3;
        Assert.Equal(3, Prefs.GetInt("cardFont", -1));

        var name = new StorageData<string>("name", "guest");
        Assert.Equal("guest", name.value);
        name.value = "Ann";
        Assert.Equal("Ann", Prefs.GetString("name", "absent"));

        Reopen();
        Assert.Equal(3, new StorageData<int>("cardFont", 0).value);
        Assert.Equal("Ann", new StorageData<string>("name", "guest").value);
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("1")]
    [InlineData("")]
    public void An_unreadable_bool_gives_the_default_and_one_warning_naming_the_key(string stored)
    {
        Prefs.SetString("autoHint", stored);
        var holder = new StorageData<bool>("autoHint", true);
        Assert.True(holder.value);
        // Exactly one warning is allowed for creating the holder and reading it, and it has to
        // quote the key.
        Assert.Contains("\"autoHint\"", Assert.Single(Warnings));
    }

    /// <summary>
    /// The cases are a trailing letter, a fraction and a number beyond long.MaxValue; overflow
    /// counts as unreadable, just like bad text.
    /// </summary>
    [Theory]
    [InlineData("12x")]
    [InlineData("1.5")]
    [InlineData("99999999999999999999")]
    public void An_unreadable_long_gives_the_default_and_one_warning_naming_the_key(string stored)
    {
        Prefs.SetString("allTime", stored);
        var holder = new StorageData<long>("allTime", 11);
        Assert.Equal(11L, holder.value);
        Assert.Contains("\"allTime\"", Assert.Single(Warnings));
    }

    [Fact]
    public void Subscribers_hear_of_an_assignment_before_the_store_is_written()
    {
        var cardFont = new StorageData<int>("cardFont", 0);
        var heard = new List<(int value, int stored)>();
        // The handler looks at the store while it is being notified. The first time there is no
        // entry yet, giving (2, -1); the second time it finds what the first assignment wrote,
        // giving (2, 2).
        cardFont.onDataChange += v => heard.Add((v, Prefs.GetInt("cardFont", -1)));

        cardFont.value = 2;
        cardFont.value = 2; // an equal value counts as a change and is written again
        Assert.Equal(new[] { (2, -1), (2, 2) }, heard);
    }

    [Fact]
    public void With_explicit_notification_assignments_are_silent_until_NotifyDataChange()
    {
        var cardFont = new StorageData<int>("cardFont", 0);
        var heard = new List<int>();
        cardFont.onDataChange += heard.Add;

        cardFont.NotifyDataChange(); // explicit notification is off: nothing
        Assert.Empty(heard);

        // True silences assignments and hands notification over to NotifyDataChange. The value is
        // still written to the store at once; only the callbacks wait.
        cardFont.SetNotifyEnable(true);
        cardFont.value = 4;
        Assert.Empty(heard);
        Assert.Equal(4, Prefs.GetInt("cardFont", -1));

        cardFont.NotifyDataChange();
        Assert.Equal(new[] { 4 }, heard);

        cardFont.SetNotifyEnable(false);
        // With the mode off again, the assignment itself notifies.
        cardFont.value = 5;
        Assert.Equal(new[] { 4, 5 }, heard);
    }

    [Fact]
    public void Save_writes_the_current_value_without_notifying()
    {
        var gameCount = new StorageData<int>("gameCount", 9);
        int calls = 0;
        gameCount.onDataChange += _ => calls++;
        // Save writes even a default that was never assigned, here 9.
        gameCount.Save();
        Assert.Equal(9, Prefs.GetInt("gameCount", -1));
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Holds its data in public fields, so the tests also show that the JSON form covers fields,
    /// including a list.
    /// </summary>
    public sealed class Profile
    {
        public string name = "";
        public int level;
        public List<int> scores = new();
    }

    [Fact]
    public void The_json_branch_gives_a_new_empty_object_for_an_absent_key()
    {
        // The null default is not handed back: an absent key gives a new Profile, and nothing is
        // stored for it.
        var holder = new StorageData<Profile>("profile", null!);
        Assert.NotNull(holder.value);
        Assert.Equal("", holder.value.name);
        Assert.Empty(holder.value.scores);
        Assert.False(Prefs.HasKey("profile"));
    }

    [Fact]
    public void The_json_branch_round_trips_fields()
    {
        var holder = new StorageData<Profile>("profile", new Profile());
        holder.value = new Profile { name = "Ann", level = 3, scores = { 10, 20 } };
        Assert.Contains("\"level\":3", Prefs.GetString("profile", ""));

        Reopen();
        var read = new StorageData<Profile>("profile", new Profile()).value;
        Assert.Equal(("Ann", 3), (read.name, read.level));
        Assert.Equal(new[] { 10, 20 }, read.scores);
    }

    /// <summary>
    /// The cases are malformed text, a valid JSON null and an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void Json_that_maps_to_nothing_gives_a_new_object(string stored)
    {
        Prefs.SetString("profile", stored);
        var value = new StorageData<Profile>("profile", new Profile { name = "default" }).value;
        Assert.NotNull(value);
        // The name is empty and not "default": for JSON values the result is a new object, not the
        // default passed in, unlike the unreadable bool and long above.
        Assert.Equal("", value.name);
        // A warning is optional here, but there may be no more than one, and it must name the key.
        Assert.True(Warnings.Count() <= 1);
        Assert.All(Warnings, w => Assert.Contains("\"profile\"", w));
    }
}
