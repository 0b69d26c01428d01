using System.Text.Json;

namespace Desktop.Tests;

/// <summary>
/// The real program on a private virtual display, showing its built-in check scene at 540x960
/// (canvas 1080x1920, so one canvas unit is half a pixel).
/// </summary>
public sealed class WindowTests : IDisposable
{
    readonly VirtualDisplay m_display = new();
    readonly List<GameProcess> m_games = new();

    GameProcess Start(params string[] args)
    {
        var game = new GameProcess(m_display.Name, ["--builtin-scene", "--size", "540x960", "--quit-after", "20", .. args]);
        m_games.Add(game);
        return game;
    }

    public void Dispose()
    {
        foreach (var g in m_games) g.Dispose();
        m_display.Dispose();
    }

    static (int r, int g, int b) Rgb(Png png, int x, int y)
    {
        var p = png[x, y];
        return (p.r, p.g, p.b);
    }

    static void Near((int r, int g, int b) want, (int r, int g, int b) got, string what)
    {
        int d = Math.Max(Math.Abs(want.r - got.r), Math.Max(Math.Abs(want.g - got.g), Math.Abs(want.b - got.b)));
        Assert.True(d <= 6, $"{what}: expected about {want}, found {got}");
    }

    [Fact]
    public void DrawsTheSceneRightSideUpWithAlphaClippingAndFill()
    {
        var game = Start("--screenshot", "shot.png", "--after", "0.6", "--quit-after", "1.2");
        Assert.Equal(0, game.WaitForExit(10));
        var firstFrame = game.Lines.Single(l => l.StartsWith("[host] first frame at "));
        Assert.True(int.Parse(firstFrame.Split(' ')[4]) < 5000, firstFrame);

        var png = Png.Read(Path.Combine(game.WorkDir, "shot.png"));
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 40, "the picture is nearly blank");

        var background = (24, 92, 56);
        Near(background, Rgb(png, 10, 10), "background in the top-left corner");
        // The button sits in the upper half (y up in the scene, y down in the picture).
        Near((240, 196, 64), Rgb(png, 140, 250), "button");
        Near(background, Rgb(png, 140, 710), "mirror image of the button");
        // The bar is filled 60 % from the left.
        Near((120, 220, 120), Rgb(png, 100, 530), "filled part of the bar");
        Near((10, 40, 24), Rgb(png, 450, 530), "empty part of the bar");
        // White at half alpha over the background.
        Near(((255 + 24) / 2, (255 + 92) / 2, (255 + 56) / 2), Rgb(png, 235, 462), "faded panel");
        // The red picture is larger than its mask and is cut at the mask's edge; the blue one sits in
        // a mask inside that mask, and shows only where both masks overlap.
        Near((200, 40, 40), Rgb(png, 480, 350), "red inside its mask");
        Near(background, Rgb(png, 505, 350), "red outside its mask");
        Near((40, 80, 220), Rgb(png, 300, 465), "blue inside both masks");
        Near(background, Rgb(png, 285, 440), "blue inside the nested mask but outside the outer one");
        // The override-sorted canvas draws over the element after it in the tree.
        Near((250, 250, 250), Rgb(png, 275, 690), "sorted canvas over the dark box");
    }

    [Fact]
    public void A_screenshot_that_can_not_be_written_ends_the_run_with_status_one()
    {
        // The picture's name is taken by a folder, so the finished picture cannot be put in its place.
        var game = Start("--screenshot", "shot.png", "--after", "0.4", "--quit-after", "1");
        Directory.CreateDirectory(Path.Combine(game.WorkDir, "shot.png"));
        Assert.Equal(1, game.WaitForExit(10));
        Assert.Contains(game.Lines, l => l.StartsWith("[host] warning: screenshot ") && l.Contains("can not be written"));
    }

    [Fact]
    public void ClickOnAnElementFromTheLayoutDumpReachesIt()
    {
        var game = Start("--layout-dump", "layout.json");
        game.WaitForLine(l => l == "[host] running the built-in scene");
        string dump = Path.Combine(game.WorkDir, "layout.json");
        JsonElement button = default;
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(dump))
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(dump));
                var found = doc.RootElement.EnumerateArray().FirstOrDefault(e => e.GetProperty("path").GetString() == "Canvas/Button");
                if (found.ValueKind == JsonValueKind.Object)
                {
                    button = found.Clone();
                    break;
                }
            }
            Thread.Sleep(50);
        }
        Assert.Equal(JsonValueKind.Object, button.ValueKind);
        Assert.Equal("Button", button.GetProperty("name").GetString());
        double x = button.GetProperty("x").GetDouble() + button.GetProperty("w").GetDouble() / 2;
        double y = button.GetProperty("y").GetDouble() + button.GetProperty("h").GetDouble() / 2;
        Assert.Equal((270.0, 270.0, 280.0, 75.0), (x, y, button.GetProperty("w").GetDouble(), button.GetProperty("h").GetDouble()));

        string window = game.WindowId().ToString();
        game.XDoTool("mousemove", "--window", window, ((int)x).ToString(), ((int)y).ToString());
        game.XDoTool("mousedown", "1");
        Thread.Sleep(100);
        game.XDoTool("mouseup", "1");
        game.WaitForLine(l => l == "[INFO] clicked Canvas/Button");
    }

    public static TheoryData<string> CloseRequests => new() { "window manager close", "SIGTERM", "SIGINT" };

    [Theory]
    [MemberData(nameof(CloseRequests))]
    public void CloseRequestPausesThenQuitsAndExitsCleanly(string request)
    {
        var game = Start();
        game.WaitForLine(l => l == "[host] running the built-in scene");
        if (request.StartsWith("SIG")) game.Signal(request);
        else X11.RequestClose(m_display.Name, game.WindowId());
        Assert.Equal(0, game.WaitForExit(8));

        var lines = game.Lines.ToList();
        int closing = lines.FindIndex(l => l.StartsWith("[host] closing ("));
        int pause = lines.IndexOf("[INFO] application pause");
        int quit = lines.IndexOf("[INFO] application quit");
        Assert.True(closing >= 0 && closing < pause && pause < quit, game.Transcript);
        // Nothing on stderr: not even the sound library's complaints about the missing card.
        Assert.Empty(game.Errors);
        Assert.Single(lines, "[host] audio: no sound device, running silent");
    }

    /// <summary>xdotool input with the pointer over the background at (100, 300), and the line the scene logs for it.</summary>
    public static TheoryData<string[], string> KeysAndWheel => new()
    {
        { ["key", "ctrl+z"], "[INFO] key Control+Z" },
        { ["key", "ctrl+shift+n"], "[INFO] key Control+Shift+N" },
        { ["key", "alt+h"], "[INFO] key Alt+H" },
        { ["key", "F2"], "[INFO] key F2" },
        { ["key", "space"], "[INFO] key Space" },
        // "+" is Shift and "=" on this layout: either way it is the plus key.
        { ["key", "equal"], "[INFO] key Plus" },
        { ["key", "shift+equal"], "[INFO] key Shift+Plus" },
        { ["key", "minus"], "[INFO] key Minus" },
        { ["key", "KP_Add"], "[INFO] key Plus" },
        { ["click", "4"], "[INFO] scroll 0,1 at 100,300" },
        { ["click", "5"], "[INFO] scroll 0,-1 at 100,300" },
    };

    [Theory]
    [MemberData(nameof(KeysAndWheel))]
    public void KeysReachTheGameWithTheirModifiersAndTheWheelAtThePointer(string[] xdotool, string logged)
    {
        var game = Start();
        game.WaitForLine(l => l == "[host] running the built-in scene");
        string window = game.WindowId().ToString();
        game.XDoTool("mousemove", "--window", window, "100", "300");
        game.XDoTool(xdotool);
        game.WaitForLine(l => l == logged);
        // Once each.
        Thread.Sleep(200);
        Assert.Single(game.Lines, logged);
    }

    [Fact]
    public void EscapeIsTheBackKeyAndDoesNotCloseTheWindow()
    {
        var game = Start();
        game.WaitForLine(l => l == "[host] running the built-in scene");
        string window = game.WindowId().ToString();
        game.XDoTool("key", "--window", window, "Escape");
        game.WaitForLine(l => l == "[INFO] back key");
        game.XDoTool("key", "--window", window, "F12");
        game.WaitForLine(l => l == "[INFO] key F12");
        Thread.Sleep(300);
        Assert.False(game.HasExited, game.Transcript);
        // Raylib itself would save a screenshot on F12; the host must not.
        Assert.Empty(Directory.GetFiles(game.WorkDir, "screenshot*.png"));
    }
}
