/*
 * Taps a button and starts a deal, then counts what the host's audio device has played: the tap
 * must add exactly one click, and the first deal must play one start sound with no clip logged as
 * not loaded.
 */
using Game.Tests.TestSupport;

namespace Game.Tests.Main;

public sealed class ClickSoundTests : TableTest
{
    [Fact]
    public void A_tapped_button_of_a_view_plays_the_common_click_sound()
    {
        StartGame();
        // The device names a voice after the clip's file: "Audio/click" plays as "click".
        int before = host.audio.PlaysOf("click").Count();

        host.TapPath("Engine/Canvas/ViewRoot/GameView/Content/BottomMenu/BtnArrow");
        host.Step(2);

        Assert.Equal(before + 1, host.audio.PlaysOf("click").Count());
    }

    [Fact]
    public void The_first_deal_after_start_plays_its_start_sound()
    {
        StartGame();
        Assert.Single(host.audio.PlaysOf("start"));
        Assert.DoesNotContain(log.entries, e => e.message.Contains("is not loaded"));
    }
}
