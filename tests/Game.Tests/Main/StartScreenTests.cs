using Game.Tests.TestSupport;
using Platform.Testing;
using Platform.UI;
using Startup;

namespace Game.Tests.Main;

/// <summary>The start screen that the window host's --update asks for, over the real game.</summary>
public sealed class StartScreenTests : HostTest
{
    public override void Dispose()
    {
        AppContext.SetSwitch(StartOptions.UpdateSwitch, false);
        base.Dispose();
    }

    [Fact]
    public void Asked_for_at_start_the_start_screen_comes_up_over_the_table_and_checks_for_new_content()
    {
        AppContext.SetSwitch(StartOptions.UpdateSwitch, true);

        LoadMain(withTableView: true);
        WaitFor(() => ui.IsViewActive("LoginView"), "the start screen shown");

        var login = ui.GetView<Startup.Views.LoginView>("LoginView")!;
        var table = ui.GetView<global::Solitaire.Game.GameView>("GameView")!;
        Assert.True(login.rectElement.GetSiblingIndex() > table.rectElement.GetSiblingIndex());
        Assert.NotNull(login.hotUpdate);
        Assert.Contains("启动更新", Lines(Platform.Core.LogLevel.Info));
        // Play stays beside the check: the game can always be started with the content there is.
        Assert.True(TestHost.Find(ViewRoot + "LoginView/Content/BtnLogin").activeInHierarchy);
        Assert.NotEqual("更新准备就绪", TestHost.Find(ViewRoot + "LoginView/HotUpdateView/TextInfo").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Without_it_the_game_starts_on_the_table_alone()
    {
        LoadMain(withTableView: true);
        host.Step(10);

        Assert.False(ui.IsViewLoaded("LoginView"));
    }
}
