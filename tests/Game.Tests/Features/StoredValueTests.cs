/*
 * Writes raw entries into the preferences and then looks at what the settings, sound and
 * statistics objects make of them. The order is essential: the constructor drops the loaded
 * records, Store fills the preferences, and only then may an instance be touched, since it reads
 * its values when it is first used. The table-driven test also runs a whole start and deal for
 * each entry, while the last two stay with UserData and check that mended values are stored and
 * that totals stop at the limit of their type.
 */
using System.Globalization;
using Game.Data;
using Game.Framework;
using Game.Tests.TestSupport;
using Platform.Core;
using Platform.Storage;
using Solitaire;
using Solitaire.Game;

namespace Game.Tests.Features;

/// <summary>
/// Hand-edited or damaged preferences never break a start: each value is checked as the game reads it, and one
/// that the game can not use gives its default and one warning naming its key.
/// </summary>
public sealed class StoredValueTests : HostTest
{
    /// <summary>
    /// Instances loaded by an earlier test would keep their old values and not see what Store
    /// writes, so they are dropped first.
    /// </summary>
    public StoredValueTests() => FreshRecords.DropAll();

    public override void Dispose()
    {
        base.Dispose();
        FreshRecords.DropAll();
    }

    /// <summary>Stores "key:kind=value" entries, ';'-separated; kind i (int), f (float) or s (string).</summary>
    private static void Store(string entries)
    {
        foreach (string entry in entries.Split(';'))
        {
            // The key ends at the first ':' and the value begins after the first '='.
            // "cardFont:i=99" gives the key cardFont, the kind i and the value 99; a value may
            // hold ':' or '=' but not ';'.
            string key = entry[..entry.IndexOf(':')];
            string value = entry[(entry.IndexOf('=') + 1)..];
            switch (entry[entry.IndexOf(':') + 1])
            {
                case 'i': Prefs.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
                case 'f': Prefs.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
                // Any other kind letter lands here and is stored as text without a check, which
                // lets a row put "maybe" where a bool belongs.
                default: Prefs.SetString(key, value); break;
            }
        }
    }

    /// <summary>
    /// Boxes each value in its own type, so the rows write 0L for allTime and 1f for a volume. A
    /// key without an arm throws, so a row for a new key needs one here.
    /// </summary>
    private static object Read(string key) => key switch
    {
        "cardFont" => SettingData.instance.cardFont.value,
        "cardBg" => SettingData.instance.cardBg.value,
        "deskBg" => SettingData.instance.deskBg.value,
        "gameMode" => SettingData.instance.gameMode.value,
        "autoCollect" => SettingData.instance.autoCollect.value,
        "readAloud" => SettingData.instance.readAloud.value,
        "sfx" => AudioManager.instance.sfx.value,
        "bgm" => AudioManager.instance.bgm.value,
        "gameCount" => UserData.instance.gameCount.value,
        "winCount" => UserData.instance.winCount.value,
        "allTime" => UserData.instance.allTime.value,
        "allStep" => UserData.instance.allStep.value,
        "linkWinCount" => UserData.instance.linkWinCount.value,
        "maxLinkWinCount" => UserData.instance.maxLinkWinCount.value,
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// The columns are the stored entries, the key to read, the value expected and whether one
    /// warning names that key. Some entries appear twice to look at two keys: with 4 games and 9
    /// wins both counts read 9 and a warning names each, although only gameCount had to change.
    /// </summary>
    public static TheoryData<string, string, object, bool> Values => new()
    {
        { "cardFont:i=99", "cardFont", 0, true },
        { "cardFont:i=-1", "cardFont", 0, true },
        { "cardFont:i=5", "cardFont", 5, false },
        { "cardBg:i=6", "cardBg", 0, true },
        { "deskBg:i=-3", "deskBg", 0, true },
        { "gameMode:i=7", "gameMode", 0, true },
        { "gameMode:i=1", "gameMode", 1, false },
        { "autoCollect:s=maybe", "autoCollect", true, true },
        { "readAloud:s=loud", "readAloud", false, true },
        { "readAloud:s=True", "readAloud", true, false },
        { "sfx:f=-1", "sfx", 1f, true },
        { "sfx:f=NaN", "sfx", 1f, true },
        { "sfx:f=0", "sfx", 0f, false },
        { "bgm:f=50", "bgm", 1f, true },
        { "gameCount:i=-5", "gameCount", 0, true },
        { "allStep:i=-1", "allStep", 0, true },
        { "allTime:s=-5", "allTime", 0L, true },
        { "allTime:s=soon", "allTime", 0L, true },
        // Counts that contradict each other: the one below its bound is raised; the good values are kept.
        { "gameCount:i=4;winCount:i=9", "winCount", 9, true },
        { "gameCount:i=4;winCount:i=9", "gameCount", 9, true },
        { "gameCount:i=9;winCount:i=4;maxLinkWinCount:i=6", "maxLinkWinCount", 6, true },
        { "gameCount:i=9;winCount:i=4;maxLinkWinCount:i=2;linkWinCount:i=3", "linkWinCount", 3, true },
        // A statistic that can not be read takes what its neighbours imply.
        { "gameCount:s=many;winCount:i=5;maxLinkWinCount:i=3", "gameCount", 5, true },
        { "gameCount:s=many;winCount:i=5;maxLinkWinCount:i=3", "winCount", 5, false },
        { "gameCount:i=-5;winCount:i=5", "gameCount", 5, true },
        // Entries of another kind than the value's.
        { "deskBg:s=2", "deskBg", 0, true },
        { "cardFont:f=2", "cardFont", 0, true },
        { "sfx:s=0.5", "sfx", 1f, true },
        { "autoCollect:i=0", "autoCollect", true, true },
        { "allTime:i=60", "allTime", 0L, true },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_stored_value_the_game_can_not_use_gives_its_default_and_one_warning_naming_the_key(string stored, string key, object expected, bool warns)
    {
        // Must come before the start, which is when the game reads the values.
        Store(stored);
        LoadMain(seed: 5, withTableView: true);

        Assert.Equal(expected, Read(key));
        // The quotes are part of the match, so a key is not found inside a longer name. Exactly
        // one line is allowed: a value read several times must not warn again.
        var about = Lines(LogLevel.Warning).Where(l => l.Contains("\"" + key + "\"")).ToList();
        Assert.Equal(warns ? 1 : 0, about.Count);
        // The table came up whole, with faces on its face-up cards.
        var table = ((MainModule)ModuleManager.instance.GetModule("Main")!).gameSystem!;
        // During the deal the cards are still on the move, and their pictures may arrive later
        // still, so both are waited for before the cards are counted.
        host.RunUntil(() => !table.isDealing, 10, "the deal");
        WaitFor(() => table.cards.All(c => c.sprite != null), "the card pictures");
        Assert.Equal(52, table.cards.Count(c => c.sceneObject.activeSelf));
        // The face as mended, not as stored: with cardFont 99 this is 0, and the face-up cards
        // must carry the pictures of face 0.
        int face = SettingData.instance.cardFont.value;
        Assert.All(table.cards.Where(c => c.isFront), c => Assert.Equal(Card.GetFrontPath(face, c.m_cardNum, c.m_cardType), c.sprite!.address));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Mended_statistics_are_written_back_so_they_stay_consistent_as_they_grow()
    {
        Store("gameCount:i=3;winCount:i=10;allStep:i=-7");
        var stats = UserData.instance;
        Assert.Equal((10, 10, 0), (stats.gameCount.value, stats.winCount.value, stats.allStep.value));
        // Reading alone has changed the store: 3 games with 10 wins became 10, and the -7 steps
        // became 0.
        Assert.Equal((10, 0), (Prefs.GetInt("gameCount"), Prefs.GetInt("allStep")));

        stats.RecordAbandonedGame(10 * GameSystem.TICKS_PER_SECOND, 4);
        // Makes the next access load from the preferences, so the numbers below are the stored
        // ones: 10 + 1 games and 0 + 4 steps.
        FreshRecords.Drop<UserData>();
        Assert.Equal((11, 10, 4), (UserData.instance.gameCount.value, UserData.instance.winCount.value, UserData.instance.allStep.value));
    }

    [Fact]
    public void Statistics_at_the_largest_number_stay_there_instead_of_wrapping()
    {
        // The step total starts 1 below its limit and the time 5 below, so the first game already
        // passes both: 80 more steps in plain int arithmetic would wrap to a negative number. The
        // counts start at the limit itself.
        Store($"gameCount:i={int.MaxValue};winCount:i={int.MaxValue};allStep:i={int.MaxValue - 1};linkWinCount:i={int.MaxValue};" +
              $"maxLinkWinCount:i={int.MaxValue};allTime:s={long.MaxValue - 5}");
        var stats = UserData.instance;

        stats.RecordWonGame(60 * GameSystem.TICKS_PER_SECOND, 80);
        // This adds to totals that are already full, and as an abandoned game it also sets the
        // current streak to 0 while the longest stays.
        stats.RecordAbandonedGame(60 * GameSystem.TICKS_PER_SECOND, 80);

        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue, long.MaxValue),
            (stats.gameCount.value, stats.winCount.value, stats.allStep.value, stats.allTime.value));
        Assert.Equal(int.MaxValue, stats.maxLinkWinCount.value);
        Assert.Equal(0, stats.linkWinCount.value);
        Assert.Equal(long.MaxValue.ToString(CultureInfo.InvariantCulture), Prefs.GetString("allTime"));
    }
}
