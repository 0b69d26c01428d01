using Game.Data;
using Game.Framework.UI;
using Game.Tests.TestSupport;
using Platform.Storage;

namespace Game.Tests.Features.Record;

/// <summary>The process ended between the winning move and the win's record: the next start finds a won table.</summary>
public sealed class RestoredWinTests : PlayTest
{
    [Fact]
    public void A_restored_table_with_every_card_on_its_foundation_counts_once_as_a_win_with_the_win_dialog()
    {
        foreach (var (key, value) in new[] { ("gameCount", 3), ("winCount", 3), ("linkWinCount", 3), ("maxLinkWinCount", 3) })
            Prefs.SetInt(key, value);
        StartGame(seed: 1, drawMode: 1);

        // What the background save wrote as the last card landed: every card home, the journal of the moves.
        var d = data;
        d.endCards = Enumerable.Range(1, 4).Select(s => Run(s, 13).ToList()).ToList();
        d.tempCards = new List<List<int>> { new(), new() };
        d.contentCards = Enumerable.Range(0, 7).Select(_ => new List<int>()).ToList();
        d.moveInfos = new List<string> { "0,413,2,0,0" };
        d.step = 120;
        d.score = 655;
        d.time = 301 * global::Solitaire.Game.GameSystem.TICKS_PER_SECOND;
        d.SaveGame();

        Restart();

        var stats = UserData.instance;
        Assert.True(system.isWin);
        Assert.Equal((4, 4, 4, 4), (stats.gameCount.value, stats.winCount.value, stats.linkWinCount.value, stats.maxLinkWinCount.value));
        Assert.Equal((1, 1, 655), (stats.drawThree.gameCount.value, stats.drawThree.winCount.value, stats.drawThree.bestScore.value));
        Assert.Equal(301 * global::Solitaire.Game.GameSystem.TICKS_PER_SECOND, stats.minTime.value);
        Assert.False(Prefs.HasKey(GameData.KEY_GAME_INFO));
        WaitFor(() => UIManager.instance.IsViewActive("WinView"), "the win dialog");
        Assert.Single(host.audio.PlaysOf("win"));

        // The next deal from the dialog counts nothing more, and neither does the next start.
        host.Run(UITween.DefaultDuration + 0.1);
        host.TapPath(ViewRoot + "WinView/Content/BtnOk");
        WaitFor(() => !system.isWin && !system.isDealing, "the next deal");
        Assert.Equal((4, 4, 4), (stats.gameCount.value, stats.winCount.value, stats.linkWinCount.value));
        Restart(seed: 3);
        Assert.False(system.isWin);
        Assert.Equal((4, 4, 4), (UserData.instance.gameCount.value, UserData.instance.winCount.value, UserData.instance.linkWinCount.value));
    }
}
