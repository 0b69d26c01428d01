/*
 * Checks how the player's profile is read from and written to the key-value store behind `Prefs`.
 * Each test starts a host and drops the records, so whatever it puts in `Prefs` must come before
 * its first use of `UserInfo.Instance`, which loads the values. From there the tests change the
 * profile and compare both its properties and the raw stored entries.
 */
using Game.Tests.TestSupport;
using Platform.Storage;
using Platform.Testing;
using Solitaire;

namespace Game.Tests.Features.Profile;

public class UserInfoTests : IDisposable
{
    private readonly TestHost m_host = TestHost.Start();

    /// <summary>
    /// Field initializers run before this body, so the host has already started when the records
    /// are dropped.
    /// </summary>
    public UserInfoTests() => TableTest.DropRecords();

    public void Dispose()
    {
        m_host.Dispose();
        TableTest.DropRecords();
    }

    [Fact]
    public void TheFirstUseWritesEveryKeyWithItsDefault()
    {
        var profile = UserInfo.Instance;
        Assert.Equal((500, 0, 5, 5, 5, 1, true),
            (profile.coin.Value, profile.diamond.Value, profile.undoCount.Value, profile.freeCardCount.Value,
             profile.shuffleCount.Value, profile.level.Value, profile.adRemove.Value));
        Assert.Equal(500, Prefs.GetInt("KEY_COIN"));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("KEY_DIAMOND", -1));
        foreach (var key in new[] { "KEY_PROPS_UNDO_COUNT", "KEY_PROPS_FREECARD_COUNT", "KEY_PROPS_SHUFFLE_COUNT" })
            Assert.Equal(5, Prefs.GetInt(key));
        Assert.Equal(1, Prefs.GetInt("KEY_LEVEL"));
        Assert.Equal("True", Prefs.GetString("KEY_AD_REMOVE"));
        Assert.Same(profile, UserInfo.Instance);
    }

    [Fact]
    public void StoredValuesAreLoadedAndChangesWrittenAtOnce()
    {
        Prefs.SetInt("KEY_COIN", 20);
        Prefs.SetString("KEY_AD_REMOVE", "False");
        var profile = UserInfo.Instance;
        Assert.Equal(20, profile.coin.Value);
        Assert.False(profile.adRemove.Value);

        int seen = 0;
        profile.undoCount.OnDataChange += v => seen = v;
        profile.undoCount.Value = 4;
        Assert.Equal((4, 4), (Prefs.GetInt("KEY_PROPS_UNDO_COUNT"), seen));
        // Counts are not clamped at zero: a negative value is stored as given.
        profile.shuffleCount.Value = -2;
        Assert.Equal(-2, Prefs.GetInt("KEY_PROPS_SHUFFLE_COUNT"));
    }

    [Fact]
    public void DailyRecordsAreThirtyOneDigitsPerMonth()
    {
        var profile = UserInfo.Instance;
        Assert.Equal(Enumerable.Repeat(0, 31), profile.GetDailyQuestData(2024, 3));
        profile.SetDailyDone(2024, 3, 1);
        Assert.Equal("1" + new string('0', 30), Prefs.GetString("2024_3"));
        profile.SetDailyDone(2024, 3, 31);
        // Marking the same day twice leaves its digit at 1.
        profile.SetDailyDone(2024, 3, 31);
        Assert.Equal("1" + new string('0', 29) + "1", Prefs.GetString("2024_3"));
        // Day d sits at index d - 1, so day 31 is the last digit, index 30.
        Assert.Equal(1, profile.GetDailyQuestData(2024, 3)[30]);
        // A shorter stored text is not padded: four digits give four entries.
        Prefs.SetString("2024_2", "0110");
        Assert.Equal(new[] { 0, 1, 1, 0 }, profile.GetDailyQuestData(2024, 2));
    }

    [Fact]
    public void A_value_of_another_kind_gives_the_default_with_one_warning_naming_the_key_and_is_written_in_its_own_form()
    {
        // The sink goes in before the profile is first used, so warnings raised while loading are
        // caught.
        var log = new Platform.Core.MemoryLogSink();
        Platform.Core.Log.AddSink(log);
        try
        {
            Prefs.SetString("KEY_COIN", "20");
            Prefs.SetInt("2024_3", 7);
            var profile = UserInfo.Instance;

            Assert.Equal(500, profile.coin.Value);
            Assert.Equal(500, Prefs.GetInt("KEY_COIN"));
            Assert.Equal(Enumerable.Repeat(0, 31), profile.GetDailyQuestData(2024, 3));
            // The second read must not warn again, as exactly one warning may name this key.
            Assert.Equal(Enumerable.Repeat(0, 31), profile.GetDailyQuestData(2024, 3));
            var warnings = log.Of(Platform.Core.LogLevel.Warning).Select(e => e.message).ToList();
            Assert.Single(warnings, w => w.Contains("\"KEY_COIN\""));
            Assert.Single(warnings, w => w.Contains("\"2024_3\""));
            // Writing replaces the stored number with the 31-digit text, day 2 being the second
            // digit.
            profile.SetDailyDone(2024, 3, 2);
            Assert.Equal("01" + new string('0', 29), Prefs.GetString("2024_3"));
        }
        finally
        {
            Platform.Core.Log.RemoveSink(log);
        }
    }
}
