/*
 * Plays through the start screen and its update panel as a user would, with a real scene, view
 * asset and update server. ShowStartScreen starts the scene and opens LoginView, whose first show
 * begins the check by itself; the tests then wait for panel texts, tap buttons by path and look at
 * which objects are active. A finished update reloads the application and replaces the engine and
 * the view, so the helpers look objects up afresh on each use. Game.GameEngine.starts tells
 * whether such a reload took place: 1 before it and 2 after.
 */
using Framework.Core;
using Game.Framework.UI;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Startup.Tests.Support;
using Startup.Views;

namespace Startup.Tests;

/// <summary>The start screen and its update panel, on the real view asset, against a real update server.</summary>
public sealed class LoginViewTests : UpdateTest
{
    private const string View = "Engine/Canvas/ViewRoot/LoginView/";
    private const string Panel = View + "HotUpdateView/";
    private static readonly string[] Buttons = { "BtnCheck", "BtnRetry", "BtnUpdate", "BtnDownload", "BtnRestart" };

    /// <summary>
    /// The view is looked up each time because a reload destroys the old one; a stored reference
    /// would then point at a dead object.
    /// </summary>
    private static LoginView login => UIManager.instance.GetView<LoginView>("LoginView")!;

    private static string Info => TestHost.Find(Panel + "TextInfo").GetComponent<Text>()!.text;

    private static bool Shown(string path) => TestHost.Find(path).activeInHierarchy;

    private static string[] ButtonsShown => Buttons.Where(b => Shown(Panel + "BtnGroup/" + b)).ToArray();

    /// <summary>The start scene, whose entry shows the start screen, until it is up.</summary>
    private void ShowStartScreen()
    {
        // The callback acts as the scene's entry, so the view is shown from inside the starting
        // scene. The startup views have to be in use before LoginView is asked for.
        StartScene(() =>
        {
            UseStartupViews();
            UIManager.instance.Show("LoginView");
        });
        WaitFor(() => UIManager.instance.IsViewActive("LoginView"), "the start screen shown");
    }

    private void WaitForInfo(string text, double seconds = 10) =>
        WaitFor(() => Info == text, $"the panel saying \"{text}\" (it says \"{Info}\")", seconds);

    [Fact]
    public void With_updates_off_the_start_screen_shows_its_start_button_at_once_and_checks_nothing()
    {
        Ship(hotFix: false);

        ShowStartScreen();
        // Thirty frames give a check that was started by mistake the time to create its presenter
        // or send a request before both are ruled out.
        host.Step(30);

        Assert.True(Shown(View + "Content/BtnLogin"));
        Assert.False(Shown(Panel));
        Assert.Null(login.hotUpdate);
        Assert.Equal(0, server.requests);
    }

    [Fact]
    public void The_first_show_starts_the_check_with_the_start_button_and_the_version_of_the_content_in_use()
    {
        Ship("1.0.0");
        Publish("1.0.0");

        ShowStartScreen();

        Assert.Equal("开始检查更新文件", Info);
        Assert.True(Shown(View + "Content/BtnLogin"));
        Assert.True(Shown(Panel));
        Assert.Empty(ButtonsShown);
        Assert.Contains("启动更新", Lines(LogLevel.Info));
        WaitFor(() => TestHost.Find(View + "Content/TextVersion").GetComponent<Text>()!.text == "version: 1.0.0", "the version shown");

        WaitForInfo("已经是最新版本");
        // Hiding and showing again must keep the version text, which the first show filled in only
        // after a delay.
        login.Hide();
        login.Show();
        Assert.Equal("version: 1.0.0", TestHost.Find(View + "Content/TextVersion").GetComponent<Text>()!.text);
    }

    public enum Outcome { UpToDate, NoManifestOnTheServer, NewApplication, RefusedFile, NoBuiltInManifest }

    [Theory]
    [InlineData(Outcome.UpToDate, "已经是最新版本", new string[0], true)]
    [InlineData(Outcome.NoManifestOnTheServer, "下载更新文件失败.", new[] { "BtnCheck" }, false)]
    [InlineData(Outcome.NewApplication, "发现新版本2.0.0，请下载新版本", new[] { "BtnDownload" }, false)]
    [InlineData(Outcome.RefusedFile, "更新失败, 资源文件错误", new[] { "BtnRetry" }, false)]
    [InlineData(Outcome.NoBuiltInManifest, "没有本地更新文件, 跳过更新", new string[0], false)]
    public void The_panel_tells_each_outcome_and_offers_its_way_on(Outcome outcome, string text, string[] buttons, bool panelClosed)
    {
        // Null leaves the built-in manifest out, while the empty text lets Ship provide its usual
        // one. NoManifestOnTheServer needs no branch below, since it is simply the case where
        // nothing is published.
        Ship("1.0.0", manifest: outcome == Outcome.NoBuiltInManifest ? null : "");
        if (outcome == Outcome.UpToDate) Publish("1.0.0");
        if (outcome == Outcome.NewApplication) Publish("2.0.0");
        if (outcome == Outcome.RefusedFile)
        {
            Publish("1.0.1", content => Write(content, Note + ".txt", "new"));
            // The words old and new are both three bytes long, so the served file matches its
            // signed size and is refused for its content.
            File.WriteAllText(ServedFile("files/" + Note + ".txt"), "old");
        }

        ShowStartScreen();
        WaitForInfo(text);
        host.Step(5);

        Assert.Equal(text, Info);
        Assert.Equal(buttons, ButtonsShown.Where(b => Shown(Panel)));
        // Whatever the outcome, the game can be started with the content there is.
        Assert.True(Shown(View + "Content/BtnLogin"));
        Assert.Equal(!panelClosed, Shown(Panel));
    }

    [Fact]
    public void After_a_failed_update_retry_works_once_and_again_after_the_next_failure()
    {
        Ship("1.0.0");
        Publish("1.0.1", content => Write(content, Note + ".txt", "the new note"));
        string served = ServedFile("files/" + Note + ".txt");
        File.WriteAllText(served, "a spoiled note");
        ShowStartScreen();
        WaitForInfo("更新失败, 资源文件错误");

        int before = server.requests;
        host.TapPath(Panel + "BtnGroup/BtnRetry");
        Assert.Equal("重新下载更新失败资源", Info);
        Assert.False(Shown(Panel + "BtnGroup/BtnRetry"));
        // This call goes past the hidden button to the presenter while the retry is already
        // running. It must be ignored, which the count below proves: 4 requests for one round,
        // where two rounds would have made more.
        login.hotUpdate!.Retry();
        WaitForInfo("更新失败, 资源文件错误");
        host.Step(5);
        // One more round, not two: the catalog, its signature and the update's two files again (nothing of the
        // refused one was kept).
        Assert.Equal(4, server.requests - before);
        Assert.True(Shown(Panel + "BtnGroup/BtnRetry"));

        // The served file gets back the text that was signed, so the second retry passes
        // verification and leads to the reload.
        File.WriteAllText(served, "the new note");
        host.TapPath(Panel + "BtnGroup/BtnRetry");
        WaitFor(() => Game.GameEngine.starts == 2, "the restart after the update");
        Assert.Equal("the new note", TextAt(Note));
    }

    /// <summary>Ships content whose manifest names a server that sends the given files one byte every 20 seconds.</summary>
    private TrickleServer SlowServer(params string[] trickled)
    {
        // The server has to exist before the content is shipped, because its address is written
        // into the built-in manifest. The caller owns the returned server and must dispose of it.
        var slow = new TrickleServer(served, TimeSpan.FromSeconds(20),
            trickled.Select(f => Platform.App.Application.platformName + "/" + f).ToArray());
        Ship("1.0.0", manifest: System.Text.Encoding.UTF8.GetString(ContentUpdate.Packager.ManifestBytes(slow.url, "1.0.0")));
        return slow;
    }

    [Theory]
    [InlineData("version.manifest", "下载更新文件失败.", "BtnCheck")]
    [InlineData("files/Config/Note.txt", "更新失败, 更新服务器没有回复", "BtnRetry")]
    public void A_server_that_trickles_ends_in_a_failure_after_30_seconds_without_progress_and_Play_starts_the_game(
        string file, string text, string button)
    {
        using var slow = SlowServer(file);
        Publish("1.0.1", content => Write(content, Note + ".txt", "the new note"));

        ShowStartScreen();
        Assert.True(Shown(View + "Content/BtnLogin"));
        // The start is taken from the frame clock, not from real time, as the limit under test is
        // measured on that clock.
        float started = Time.unscaledTime;
        WaitFor(() => slow.trickledBytes > 0, "the first byte");
        // The wait is stretched to 60 because the default of 10 is shorter than the 30 seconds the
        // failure takes.
        WaitForInfo(text, seconds: 60);

        // 30 seconds of the frame clock in all, though a byte arrived within them.
        Assert.InRange(Time.unscaledTime - started, 29.5f, 32f);
        Assert.Equal(new[] { button }, ButtonsShown);
        Assert.DoesNotContain(UpdateLeftovers(), f => f.EndsWith(".part") || f == "version.manifest");
        host.TapPath(View + "Content/BtnLogin");
        Assert.False(UIManager.instance.IsViewActive("LoginView"));
    }

    [Fact]
    public void Play_during_a_download_stops_it_and_the_game_goes_on_with_the_content_it_has()
    {
        using var slow = SlowServer("files/Config/Note.txt");
        Publish("1.0.1", content => Write(content, Note + ".txt", "the new note"));
        ShowStartScreen();
        // A first byte must have arrived, so that Play interrupts a transfer under way and not one
        // still to begin.
        WaitFor(() => slow.trickledBytes > 0, "the download under way");

        host.TapPath(View + "Content/BtnLogin");
        // The part file is not required to be gone at the moment of the tap, so the test waits for
        // the stopped download to clean up. The 120 frames after that give a late installation or
        // restart the chance to show itself.
        WaitFor(() => !UpdateLeftovers().Any(f => f.EndsWith(".part") || f == "version.manifest"), "the download's part file to go");
        host.Step(120);

        Assert.False(UIManager.instance.IsViewActive("LoginView"));
        Assert.Equal(1, Game.GameEngine.starts);
        Assert.False(Platform.Assets.Assets.hasInstalledUpdate);
        Assert.Equal(ShippedNote, TextAt(Note));
    }

    [Fact]
    public void In_English_the_reason_of_a_failure_and_the_file_count_are_English_too()
    {
        Ship("1.0.0", languages: true);
        Publish("1.0.1", content =>
        {
            Write(content, Note + ".txt", "new");
            // At 400,000 bytes per second this file keeps the download going for about a second,
            // long enough for the count label to be seen. With the manifest and the note it makes
            // the three files that the label counts.
            File.WriteAllBytes(Path.Combine(content, "Config/Big.bytes"), new byte[400_000]);
        });
        File.WriteAllText(ServedFile("files/" + Note + ".txt"), "old");
        server.bytesPerSecond = 400_000;
        var labels = new List<string>();
        ShowStartScreen();
        var label = TestHost.Find(Panel + "FileProgress/Text").GetComponent<Text>()!;

        // The condition doubles as a sampler: whenever it is evaluated it stores the visible label
        // if its text has changed, and then tests for the end. The labels have to be gathered this
        // way because they are gone once the failure shows.
        WaitFor(() =>
        {
            if (label.sceneObject.activeInHierarchy && (labels.Count == 0 || labels[^1] != label.text)) labels.Add(label.text);
            return Info == "Update failed: an update file is not valid";
        }, $"the English failure (the panel says \"{Info}\")");

        Assert.Contains(labels, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^[0-3] / 3 files$"));
    }

    [Fact]
    public void Asking_for_an_update_while_one_runs_changes_nothing()
    {
        Ship("1.0.0");
        Publish("1.0.0");
        ShowStartScreen();
        WaitForInfo("已经是最新版本");
        var presenter = login.hotUpdate!;

        // The first call starts an update and the second finds it running, so it only logs a
        // warning.
        presenter.HotUpdate();
        presenter.HotUpdate();

        Assert.True(presenter.isUpdating);
        Assert.Single(Lines(LogLevel.Info), "start update");
        Assert.Contains("asset null or updating", Lines(LogLevel.Warning));
        WaitFor(() => !presenter.isUpdating, "the update ended");
        // One of the two lines comes from the check that the first show started, the other from
        // the single update accepted here.
        Assert.Equal(2, Lines(LogLevel.Info).Count(l => l == "无需更新"));
    }

    [Fact]
    public void A_finished_update_shows_progress_then_reloads_the_application_with_the_new_content()
    {
        Ship("1.0.0");
        Publish("1.0.1", content =>
        {
            string prefab = Path.Combine(content, "Prefab/View/LoginView.json");
            // A changed subtitle inside the view asset makes the new content visible on the screen
            // after the reload, not just in the loaded data.
            File.WriteAllText(prefab, File.ReadAllText(prefab).Replace("\"Klondike\"", "\"Klondike, updated\""));
            File.WriteAllBytes(Path.Combine(content, "Config/Big.bytes"), new byte[400_000]);
        });
        var infos = new List<string>();
        ShowStartScreen();
        var firstEngine = Engine.instance;
        var info = TestHost.Find(Panel + "TextInfo").GetComponent<Text>()!;

        WaitFor(() =>
        {
            // The label belongs to the first view and is destroyed by the reload, so it is tested
            // before its text is read. Only changes of text are stored, in the order they were
            // shown.
            if (!info.isDestroyed && (infos.Count == 0 || infos[^1] != info.text)) infos.Add(info.text);
            return Game.GameEngine.starts == 2;
        }, "the restart after the update");

        Assert.Contains("正在下载更新文件", infos);
        Assert.Equal("更新完成,请重新启动。 ", infos.Last(t => !t.StartsWith("开始")));
        // The reload must destroy the first engine before another one takes its place; the missing
        // error line confirms that the two were not loaded side by side.
        Assert.True(firstEngine.isDestroyed);
        Assert.NotSame(firstEngine, Engine.instance);
        Assert.DoesNotContain("the multiple FrameworkEngine try to load.", Lines(LogLevel.Error));
        Assert.Null(SceneObject.Find(LoginView.SceneLoaderName));
        WaitFor(() => UIManager.instance.IsViewActive("LoginView"), "the start screen after the restart");
        Assert.Equal("Klondike, updated", TestHost.Find(View + "Content/Subtitle").GetComponent<Text>()!.text);
        // The restarted application checks again and now finds 1.0.1 current, so the update does
        // not lead to one restart after another.
        WaitForInfo("已经是最新版本");
        Assert.True(Shown(View + "Content/BtnLogin"));
        Assert.Equal("version: 1.0.1", TestHost.Find(View + "Content/TextVersion").GetComponent<Text>()!.text);

        host.TapPath(View + "Content/BtnLogin");
        Assert.False(UIManager.instance.IsViewActive("LoginView"));
    }
}
