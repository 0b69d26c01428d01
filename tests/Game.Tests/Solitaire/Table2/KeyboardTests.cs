using Game.Tests.TestSupport;
using Platform.Input;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Table2;

/// <summary>
/// The keyboard: each shortcut taps the control it stands for, so it does what that control does under the
/// same control states, and none reaches the table while a dialog lies over it. Escape answers the topmost dialog.
/// </summary>
public sealed class KeyboardTests : PlayTest
{
    public static TheoryData<Key, KeyModifiers, string> Shortcuts => new()
    {
        { Key.Z, KeyModifiers.Control, "undo" },
        { Key.H, KeyModifiers.None, "hint" },
        { Key.Space, KeyModifiers.None, "draw" },
        { Key.Enter, KeyModifiers.None, "draw" },
        { Key.N, KeyModifiers.Control, "deal" },
        { Key.F2, KeyModifiers.None, "deal" },
        { Key.Z, KeyModifiers.None, "nothing" },
        { Key.H, KeyModifiers.Shift, "nothing" },
        { Key.Space, KeyModifiers.Control, "nothing" },
    };

    // A hint demonstration shows its highlight from its first frame.
    private bool Hinting => system.rectPromptLight!.sceneObject.activeSelf;

    /// <summary>A table with one hint (the black queen onto the red king) and one draw already made.</summary>
    private void StartWithADraw()
    {
        StartGame(seed: 6);
        Arrange(new[] { new[] { Up(113) }, new[] { Up(212) } });
        TapStock();
        WaitIdle();
        Assert.Single(Waste);
    }

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Each_shortcut_on_the_bare_table_does_what_its_control_does(Key key, KeyModifiers modifiers, string effect)
    {
        StartWithADraw();
        int stock = Stock.Count;

        host.PressKey(key, modifiers);
        // A new deal replaces a game with a move: it asks first, as the menu's button does.
        if (effect == "deal") Confirm();
        host.Step(2);

        Assert.Equal(effect == "hint", Hinting);
        Assert.Equal(effect == "deal", system.isDealing);
        if (effect == "deal") return;
        Assert.Equal(effect switch { "undo" => 0, "draw" => 2, _ => 1 }, Waste.Count);
        Assert.Equal(effect switch { "undo" => stock + 1, "draw" => stock - 1, _ => stock }, Stock.Count);
        WaitIdle();
        Assert.Equal(new[] { 212 }, Ids(Column(1)));
    }

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void No_shortcut_reaches_the_table_while_a_dialog_covers_it(Key key, KeyModifiers modifiers, string effect)
    {
        StartWithADraw();
        TapMenu("BtnMenu");
        host.Run(0.5);
        Assert.True(ui.IsViewActive("SettingView"));
        var waste = Ids(Waste);

        host.PressKey(key, modifiers);
        host.Run(0.5);

        Assert.False(Hinting || system.isDealing, effect + " reached the table");
        Assert.Equal(waste, Ids(Waste));
        Assert.Equal(1, system.moveMgr.count);
        Assert.True(ui.IsViewActive("SettingView"));
    }

    [Fact]
    public void A_shortcut_waits_for_the_same_control_states_as_its_button()
    {
        StartWithADraw();
        // The hint needs an idle table: refused while the drawn card is still turning over.
        host.PressKey(Key.Space);
        host.PressKey(Key.H);
        host.Step();
        Assert.False(Hinting);
        WaitIdle();
        host.PressKey(Key.H);
        Assert.True(Hinting);
        // A key during the demonstration ends it, every card back in place, and then does what it does.
        host.PressKey(Key.Space);
        Assert.False(Hinting);
        Assert.Equal(3, Waste.Count);
        WaitIdle();
        // Undo may follow undo at once, as its button may.
        host.PressKey(Key.Z, KeyModifiers.Control);
        host.PressKey(Key.Z, KeyModifiers.Control);
        host.PressKey(Key.Z, KeyModifiers.Control);
        WaitIdle();
        Assert.Empty(Waste);
    }

    [Fact]
    public void Space_on_an_empty_stock_turns_the_waste_over_as_a_tap_on_the_empty_stock_does()
    {
        StartGame(seed: 6);
        Arrange(new[] { new[] { Up(113) } }, waste: AllBut(113), stock: Array.Empty<int>(), restToStock: false);
        host.PressKey(Key.Space);
        WaitIdle();
        Assert.Empty(Waste);
        Assert.Equal(51, Stock.Count);
        Assert.Equal(1, data.step);
    }

    private static int[] AllBut(int id) =>
        Enumerable.Range(1, 4).SelectMany(s => Enumerable.Range(1, 13).Select(r => s * 100 + r)).Where(c => c != id).ToArray();

    [Fact]
    public void Escape_closes_the_topmost_dialog_first_and_only_on_the_bare_table_asks_to_quit()
    {
        StartGame(seed: 6);
        TapMenu("BtnNew");
        host.Run(0.5);
        ui.Show("SettingView", null);
        host.Run(0.5);
        // The settings draw above the menu (a higher layer), so they go first.
        Assert.Equal(new[] { "MenuView", "SettingView" }, ui.shownViews.Where(v => v.name is "MenuView" or "SettingView").Select(v => v.name));

        host.PressKey(Key.Escape);
        host.Run(0.5);
        Assert.False(ui.IsViewActive("SettingView"));
        Assert.True(ui.IsViewActive("MenuView"));
        Assert.False(ui.IsViewActive("QuitView"));

        host.PressKey(Key.Escape);
        host.Run(0.5);
        Assert.False(ui.IsViewActive("MenuView"));
        Assert.False(ui.IsViewActive("QuitView"));
        Assert.True(system.view!.menuShown);

        // Then the bottom menu, still open from the tap that led to the dialog.
        host.PressKey(Key.Escape);
        host.Run(0.5);
        Assert.False(system.view.menuShown);
        Assert.False(ui.IsViewActive("QuitView"));

        host.PressKey(Key.Escape);
        host.Run(0.5);
        Assert.True(ui.IsViewActive("QuitView"));
        host.PressKey(Key.Escape);
        host.Run(0.5);
        Assert.False(ui.IsViewActive("QuitView"));
        Assert.False(ui.mask!.sceneObject.activeSelf);
        Assert.False(Platform.App.Application.isQuitRequested);
    }

    [Fact]
    public void Escape_while_a_dialog_is_still_dropping_in_does_nothing_and_never_falls_through_to_the_quit_dialog()
    {
        StartGame(seed: 6);
        TapMenu("BtnMenu");
        host.Step(2);
        Assert.True(ui.IsViewActive("SettingView"));
        host.PressKey(Key.Escape);
        host.Run(1.0);
        Assert.True(ui.IsViewActive("SettingView"));
        Assert.False(ui.IsViewActive("QuitView"));
    }

    [Fact]
    public void Escape_on_the_rules_page_goes_back_to_the_settings_as_its_close_button_does()
    {
        StartGame(seed: 6);
        TapMenu("BtnMenu");
        host.Run(0.5);
        host.TapPath(ViewRoot + "SettingView/Content/BtnHelp");
        host.Run(0.5);
        Assert.True(ui.IsViewActive("RuleView"));

        host.PressKey(Key.Escape);
        host.Run(0.5);
        Assert.False(ui.IsViewActive("RuleView"));
        Assert.True(ui.IsViewActive("SettingView"));
        Assert.NotNull(ui.GetView<global::Solitaire.Settings.SettingView>("SettingView")!.bundle);
    }
}
