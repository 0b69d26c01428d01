using System.Diagnostics;
using System.Text;

namespace PrefabGen;

/// <summary>
/// The look check: each view is drawn by the game's own window (src/Desktop, under Xvfb) at a window size, from a
/// throw-away copy of the content whose start scene holds only a canvas, as the game's scene sets it up, and the
/// view (dialogs over the dealt table and the dim layer). The screenshots go to DIR/prefab-{name}-{W}x{H}.png.
/// Components that only the framework defines are left out of these scenes; they draw nothing.
/// </summary>
static class Preview
{
    public static int Run(string assets, string outDir, List<El> views, List<(int w, int h)> sizes)
    {
        string repo = Path.GetDirectoryName(assets.TrimEnd('/'))!;
        Directory.CreateDirectory(outDir);
        if (Exec("dotnet", $"build -c Release \"{Path.Combine(repo, "src/Desktop/Desktop.csproj")}\" -v q -nologo", repo, 600) != 0)
        {
            Console.Error.WriteLine("the window host does not build");
            return 1;
        }
        string hostBin = Path.Combine(repo, "src/Desktop/bin/Release/net10.0");
        string work = Path.Combine(Path.GetTempPath(), "prefabgen-preview-" + Environment.ProcessId);
        CopyDir(hostBin, work, skip: "assets");
        // The content as it is in the repository, with the freshly generated views.
        CopyDir(assets, Path.Combine(work, "assets"), skip: null);
        File.Delete(Path.Combine(work, "assets", "catalog.json"));
        if (!BuildSplashHider(work)) return 1;

        int failures = 0;
        foreach (var (w, h) in sizes)
        {
            foreach (var view in views)
            {
                foreach (var (variant, scene) in Scenes(view.Name, w, h))
                {
                    File.WriteAllText(Path.Combine(work, "assets", "Main.scene.json"), scene, new UTF8Encoding(false));
                    string png = Path.Combine(outDir, $"prefab-{variant}-{w}x{h}{(Language != null ? "-" + Language : "")}.png");
                    File.Delete(png);
                    string data = Path.Combine(work, "data");
                    int rc = Exec("xvfb-run", $"-a -s \"-screen 0 {w + 64}x{h + 64}x24\" dotnet \"{Path.Combine(work, "Solitaire.dll")}\" " +
                                              $"--scene-only --size {w}x{h} --data-dir \"{data}\" --screenshot \"{png}\" --after 3 --quit-after 3.5", work, 120);
                    bool ok = rc == 0 && File.Exists(png);
                    if (!ok) failures++;
                    Console.WriteLine($"{(ok ? "ok  " : "FAIL")} {png}");
                }
            }
        }
        Directory.Delete(work, true);
        return failures == 0 ? 0 : 1;
    }

    // ---- scenes ----

    static readonly HashSet<string> s_fullScreen = new() { "GameView", "LoginView", "LoadingView", "LoadingCloudView" };

    static IEnumerable<(string variant, string json)> Scenes(string viewName, int w, int h)
    {
        var (cw, ch) = CanvasSize(w, h);
        float margin = MathF.Max((cw - 750) * 0.5f - 200, 0);
        if (viewName == "GameView")
        {
            yield return ("GameView", Scene(ch, DealtTable(margin, false)));
            yield return ("GameView-menu", Scene(ch, DealtTable(margin, true)));
            yield break;
        }
        var view = Views.All(FontMetricsCache.Font).First(v => v.Name == viewName);
        if (viewName == "ToastView")
        {
            view.Find("Toast").SetActive(true);
            view.Find("Toast/Text").Get("Text")!.Set("text", "No Moves");
        }
        if (viewName == "LoadingCloudView")
        {
            // The clouds at rest over the screen, as the end of "Show" leaves them.
            view.Find("Content/CloudRoot").Get("CanvasGroup")!.Set("alpha", 1f);
            view.Find("Content/CloudRoot/Left").Pos(0, 0);
            view.Find("Content/CloudRoot/Right").Pos(0, 0);
        }
        if (viewName == "LoginView") view.Find("HotUpdateView").SetActive(false);
        if (viewName == "DailyQuestView")
        {
            // A month starting on a Wednesday, today the 16th, three days done.
            var days = view.Find("Content/Days");
            for (int i = 1; i < 35; i++)
            {
                int day = i - 3 + 1;
                var state = day < 1 || day > 31 ? CalendarPrefab.DayState.Outside
                    : day is 4 or 5 or 9 ? CalendarPrefab.DayState.Gold
                    : day < 16 ? CalendarPrefab.DayState.Past
                    : day == 16 ? CalendarPrefab.DayState.Today : CalendarPrefab.DayState.Future;
                CalendarPrefab.Day(days, "Item" + i, i, day, state);
            }
            view.Find("Content/Days/Item").SetActive(false);
            view.Find("Content/Process/Value").Get("Image")!.Set("fillAmount", 0.1f);
        }
        foreach (var e in view.SelfAndDescendants())
            e.Get("Slider")?.Set("value", 0.6f);
        if (s_fullScreen.Contains(viewName) && viewName != "ToastView")
        {
            yield return (viewName, Scene(ch, view));
            if (viewName == "LoginView")
            {
                var updating = Views.All(FontMetricsCache.Font).First(v => v.Name == viewName);
                updating.Find("Content/BtnLogin").SetActive(false);
                updating.Find("HotUpdateView/BtnGroup/BtnCheck").SetActive(false);
                updating.Find("HotUpdateView/BtnGroup/BtnRestart").SetActive(false);
                updating.Find("HotUpdateView/BtnGroup/BtnRetry").SetActive(false);
                yield return ("LoginView-update", Scene(ch, updating));
            }
            yield break;
        }
        bool mask = viewName != "ToastView";
        yield return (viewName, Scene(ch, DealtTable(margin, false), mask, view));
    }

    /// <summary>The canvas the game's scaler rule gives a window: reference height by aspect, width by the window's shape.</summary>
    public static (float w, float h) CanvasSize(int w, int h)
    {
        float a = (float)w / h;
        float refH = a < 0.5622189f ? 750 / a
            : a <= 1.7786666f ? 1334 + (a - 0.5622189f) / 1.2164477f * 466
            : 1800 + (a - 1.7786666f) / 0.88800013f * 800;
        return (refH * a, refH);
    }

    static string Scene(float refHeight, El first, bool mask = false, El? second = null)
    {
        var children = new List<object?> { Strip(first.ToObj()) };
        if (mask)
            children.Add(new Obj().Set("name", "Mask").Set("rect", Stretch(100))
                .Set("components", new List<object?> { new Obj().Set("type", "Image").Set("color", "#00000099").Set("raycastTarget", true) }));
        if (second != null) children.Add(Strip(second.ToObj()));
        var canvas = new Obj()
            .Set("name", "Canvas")
            .Set("components", new List<object?>
            {
                new Obj().Set("type", "Canvas"),
                new Obj().Set("type", "CanvasScaler").Set("uiScaleMode", "ScaleWithScreenSize")
                    .Set("referenceResolution", new System.Numerics.Vector2(750, refHeight))
                    .Set("screenMatchMode", "MatchWidthOrHeight").Set("matchWidthOrHeight", 1),
                new Obj().Set("type", "GraphicRaycaster"),
                new Obj().Set("type", "PreviewSplashOff"),
            })
            .Set("children", new List<object?> { new Obj().Set("name", "ViewRoot").Set("rect", Stretch(0)).Set("children", children) });
        var sb = new StringBuilder();
        Json.Write(sb, new Obj().Set("name", "Main").Set("roots", new List<object?> { canvas }), 0);
        return sb.ToString();
    }

    static Obj Stretch(float overhang) => new Obj()
        .Set("anchorMin", new System.Numerics.Vector2(0, 0)).Set("anchorMax", new System.Numerics.Vector2(1, 1))
        .Set("pivot", new System.Numerics.Vector2(0.5f, 0.5f)).Set("sizeDelta", new System.Numerics.Vector2(overhang, overhang));

    /// <summary>The language whose texts the previews show (a file of assets/I18n/Text); null shows the keys.</summary>
    public static string? Language { get; set; }

    // Leaves out components the platform alone does not know; a localised text shows its translation.
    static Obj Strip(Obj element)
    {
        var o = new Obj();
        foreach (var p in element)
        {
            if (p.Key == "components" && p.Value is List<object?> comps)
                o.Set(p.Key, Localised(comps).Where(c => c is Obj co && Platform.Assets.ComponentRegistry.Find((string)co.First(k => k.Key == "type").Value!) != null).ToList());
            else if (p.Key == "children" && p.Value is List<object?> kids)
                o.Set(p.Key, kids.Select(k => (object?)Strip((Obj)k!)).ToList());
            else o.Set(p.Key, p.Value);
        }
        return o;
    }

    static List<object?> Localised(List<object?> comps)
    {
        static object? Prop(Obj c, string key) => c.FirstOrDefault(k => k.Key == key).Value;
        var id = comps.OfType<Obj>().Where(c => Prop(c, "type") is "I18nText").Select(c => Prop(c, "id") as string).FirstOrDefault();
        if (Language == null || id == null) return comps;
        return comps.Select(c =>
        {
            if (c is not Obj text || Prop(text, "type") is not "Text") return c;
            var copy = new Obj();
            foreach (var kv in text) copy.Set(kv.Key, kv.Key == "text" ? Localise.In(Language, id) : kv.Value);
            return (object?)copy;
        }).ToList();
    }

    /// <summary>
    /// The table as a deal in progress leaves it, with the side margins the table code applies: a long column
    /// (six face-down cards under twelve face-up ones), a full fan of three waste cards, a stock, an ace home.
    /// </summary>
    static El DealtTable(float margin, bool menuShown)
    {
        var view = GameViewPrefab.Build();
        Localise.AddI18nTexts(view);
        view.Find("GameRoot/RootEnd").TopBand(GameViewPrefab.RowTop, Style.CardH, left: margin);
        view.Find("GameRoot/RootTemp").TopBand(GameViewPrefab.RowTop, Style.CardH, right: margin);
        view.Find("GameRoot/RootContent").TopBand(GameViewPrefab.ColumnsTop, Style.CardH, margin, margin);

        int n = 0;
        void Card(El pile, float x, float y, string sprite) =>
            pile.Add("C" + n++).Box(0, 1, Style.CardW / 2 + x, -Style.CardH / 2 - y, Style.CardW, Style.CardH).Image(sprite, raycast: true);

        Card(view.Find("GameRoot/RootEnd/End0"), 0, 0, Style.Face(0, 1, 1));
        var stock = view.Find("GameRoot/RootTemp/Stock");
        for (int i = 0; i < 3; i++) Card(stock, 0, 0, Style.Back(0));
        var waste = view.Find("GameRoot/RootTemp/Waste");
        for (int s = 0; s < 3; s++) Card(waste, 0.4f * s * Style.CardW, 0, Style.Face(0, 5 + s, 2 + s % 2));
        for (int c = 0; c < 7; c++)
        {
            var col = view.Find("GameRoot/RootContent/Col" + c);
            float y = 0;
            int down = c, up = c == 6 ? 12 : 1;
            for (int i = 0; i < down; i++, y += 30) Card(col, 0, y, Style.Back(0));
            for (int i = 0; i < up; i++, y += 45) Card(col, 0, y, Style.Face(0, 13 - i, (i + c) % 4 + 1));
        }
        if (menuShown)
        {
            view.Find("Content/BottomMenu").Pos(0, GameViewPrefab.MenuHeight / 2);
            view.Find("Content/BottomMenu/BtnArrow/Up").SetActive(false);
            view.Find("Content/BottomMenu/BtnArrow/Down").SetActive(true);
        }
        return view;
    }

    /// <summary>
    /// The window keeps its launch picture up until the game hides it. In place of the game assembly (which the
    /// window loads by name) the preview puts one with a single component that hides it when the scene wakes.
    /// </summary>
    static bool BuildSplashHider(string work)
    {
        string src = Path.Combine(work, "preview-game");
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "Game.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <AssemblyName>Game</AssemblyName>
                <ManagePackageVersionsCentrally>false</ManagePackageVersionsCentrally>
              </PropertyGroup>
              <ItemGroup>
                <Reference Include="Platform"><HintPath>{Path.Combine(work, "Platform.dll")}</HintPath><Private>false</Private></Reference>
              </ItemGroup>
            </Project>
            """);
        File.WriteAllText(Path.Combine(src, "PreviewSplashOff.cs"), """
            public sealed class PreviewSplashOff : Platform.Scene.Behaviour
            {
                protected override void Awake() => Platform.App.Splash.Hide();
            }
            """);
        // Outside the repository, so its build settings do not apply.
        File.WriteAllText(Path.Combine(src, "Directory.Build.props"), "<Project></Project>");
        File.WriteAllText(Path.Combine(src, "Directory.Packages.props"), "<Project></Project>");
        if (Exec("dotnet", $"build -c Release -o \"{Path.Combine(src, "out")}\" -v q -nologo", src, 300) != 0)
        {
            Console.Error.WriteLine("the preview's splash component does not build");
            return false;
        }
        File.Copy(Path.Combine(src, "out", "Game.dll"), Path.Combine(work, "Game.dll"), true);
        File.Delete(Path.Combine(work, "Game.pdb"));
        return true;
    }

    // ---- processes and files ----

    static int Exec(string file, string args, string cwd, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            Console.Error.WriteLine($"{file} timed out");
            return -1;
        }
        if (p.ExitCode != 0)
        {
            Console.Error.Write(stdout.Result);
            Console.Error.Write(stderr.Result);
        }
        else
        {
            // Warnings and errors of the window are worth seeing even when it ran.
            foreach (var line in (stdout.Result + stderr.Result).Split('\n'))
                if (line.Contains("warn", StringComparison.OrdinalIgnoreCase) || line.Contains("error", StringComparison.OrdinalIgnoreCase))
                    Console.Error.WriteLine("  " + line);
        }
        return p.ExitCode;
    }

    static void CopyDir(string from, string to, string? skip)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (var d in Directory.EnumerateDirectories(from))
        {
            string name = Path.GetFileName(d);
            if (name == skip || name.StartsWith('.')) continue;
            CopyDir(d, Path.Combine(to, name), null);
        }
    }
}

/// <summary>The font the views were measured with, for rebuilding them in the preview.</summary>
static class FontMetricsCache
{
    public static Platform.UI.ITextMeasurer Font { get; set; } = new Platform.UI.EstimateTextMeasurer();
}
