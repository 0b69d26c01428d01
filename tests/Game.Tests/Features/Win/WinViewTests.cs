/*
 * Wins an arranged table with one last drag, then taps a button of the win dialog twice and counts
 * deals by their "start" sound.
 */
using Game.Data;
using Game.Tests.Solitaire.Table2;
using Game.Tests.TestSupport;
using Solitaire.Game;

namespace Game.Tests.Features.Win;

/// <summary>The win dialog over a won table: its next-deal and close buttons.</summary>
public sealed class WinViewTests : PlayTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dialogs_ok_deals_exactly_one_new_game_and_close_none(bool ok)
    {
        StartGame();
        WinTests.ArrangeLastCover(this);
        DragCard(CardOf(412), GameSystem.POS_CONTENT, 1);
        WaitFor(() => ui.IsViewActive("WinView"), "the win dialog");
        host.Run(0.5);
        // Counted after the win, so the first deal is already included.
        int deals = host.audio.PlaysOf("start").Count();

        host.TapPath(ViewRoot + (ok ? "WinView/Content/BtnOk" : "WinView/BtnClose"));
        // The second tap comes straight after the first, when the dialog may still be closing, and
        // must not deal again.
        host.TapPath(ViewRoot + (ok ? "WinView/Content/BtnOk" : "WinView/BtnClose"));
        host.Run(1.0);
        WaitIdle();

        Assert.False(ui.IsViewActive("WinView"));
        Assert.Equal(deals + (ok ? 1 : 0), host.audio.PlaysOf("start").Count());
        Assert.Equal(!ok, system.isWin);
        // Still 1 after a new deal, so a game is not counted when it is dealt.
        Assert.Equal(1, UserData.instance.gameCount.value);
        Assert.Equal(1, UserData.instance.winCount.value);
        if (ok)
        {
            Assert.Equal(24, Stock.Count);
            Assert.Equal((0, 0), (data.step, data.score));
        }
        else
        {
            Assert.All(Enumerable.Range(0, 4), f => Assert.Equal(13, Foundation(f).Count));
        }
    }
}
