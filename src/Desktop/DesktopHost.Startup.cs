using System.Numerics;
using System.Reflection;
using Framework.Core;
using Platform.App;
using Platform.Assets;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Splash = Platform.App.Splash;

namespace Desktop;

// Opening the window, starting the platform and loading the start scene.
sealed partial class DesktopHost
{
    const string StartScene = "Main";

    void OpenWindow()
    {
        RaylibLog.Install();
        SoftwareRendererThreads.Limit(DisplayProbe.ScreenPixels);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        InputMethodLocale.While(() => Raylib.InitWindow(m_options.Width, m_options.Height, Title));
        if (!Raylib.IsWindowReady())
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
            throw new HostStartException($"Solitaire could not open a window on display \"{display}\". {NoDisplayAdvice}");
        }
        m_windowOpen = true;
        HostLog.Info($"window created at {NativeClock.MillisecondsSinceProcessStart():F0} ms (clock {NativeClock.EpochSeconds()})");
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Math.Min(MinWidth, m_options.Width), Math.Min(MinHeight, m_options.Height));
        FitToMonitor();
    }

    /// <summary>A portrait window taller than the monitor shrinks (keeping its shape) unless a size was asked for.</summary>
    void FitToMonitor()
    {
        if (m_options.SizeGiven) return;
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor), mw = Raylib.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0) return;
        float k = Math.Min(1f, Math.Min(mh * 0.9f / m_options.Height, mw * 0.9f / m_options.Width));
        if (k >= 1f) return;
        Raylib.SetWindowSize(Math.Max(MinWidth, (int)(m_options.Width * k)), Math.Max(MinHeight, (int)(m_options.Height * k)));
    }

    /// <summary>What can be read before the window exists; runs on a worker while the window opens.</summary>
    sealed class Prepared
    {
        public FontFile? regular, bold;
        /// <summary>The start scene's file, read and parsed on a worker; let go once the scene is loaded.</summary>
        public AssetHandle? startScene;
    }

    AssetHandle? m_startScene;

    Task<Prepared> PrepareInBackground()
    {
        Log.ClearSinks();
        Log.AddSink(new StdoutLogSink());
        Application.persistentDataPath = m_dataDir;
        Application.dataPath = Path.Combine(AppContext.BaseDirectory, "assets");
        string dataPath = Application.dataPath;
        m_splashPicture = new SplashPicture(Path.Combine(dataPath, "Texture", "Splash", "splash.png"), m_options.Width, m_options.Height);
        string prefsFile = Path.Combine(m_dataDir, Prefs.FileName);
        return Task.Run(() =>
        {
            // After the window itself, opening the content, loading the game's code and the JSON reader's
            // first use (some 30 ms, however small the file) are the slowest steps before the table can be drawn.
            bool builtin = m_options.BuiltinScene;
            var reader = Task.Run(Assets.WarmUpReader);
            var content = Task.Run(() =>
            {
                Assets.Initialize(dataPath);
                LoadGameAssemblies();
                // The scene's own load then takes the parsed file (or its error) from the cache.
                return !builtin && Assets.catalog.Find(StartScene) is { type: AssetType.Scene } ? Assets.LoadAsync<SceneAsset>(StartScene) : null;
            });
            Prefs.Open(prefsFile);
            var prepared = new Prepared
            {
                regular = LoadFont(Path.Combine(dataPath, "Font", "game.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
                bold = LoadFont(Path.Combine(dataPath, "Font", "game_bold.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
            };
            prepared.startScene = content.GetAwaiter().GetResult();
            reader.GetAwaiter().GetResult();
            return prepared;
        });
    }

    void StartPlatform(Task<Prepared> preparing)
    {
        var prepared = preparing.GetAwaiter().GetResult();
        m_startScene = prepared.startScene;
        m_content = Assets.catalog;
        FollowContentUpdates();
        if (m_options.Seed is int seed) Platform.Core.Random.InitState(seed);
        UpdateScreen();
        Application.quitRequested += () => m_quitReason ??= "the game asked to quit";

        var regularFile = prepared.regular
            ?? throw new HostStartException("Solitaire found no font to draw its texts with (assets/Font/game.ttf is missing).");
        var fonts = new FontLibrary();
        var regular = fonts.Register("regular", regularFile);
        var bold = prepared.bold != null ? fonts.Register("bold", prepared.bold) : null;
        Text.measurer = new FontMeasurer(regularFile, prepared.bold);

        m_textures = new TextureCache(SpriteBytes);
        m_renderer = new SceneRenderer(m_textures, fonts, new TextRenderer(fonts, regular, bold));
        if (m_options.LayoutDumpFile != null) m_dump = new LayoutDumper(m_options.LayoutDumpFile);
    }

    static FontFile? LoadFont(string path, string systemFallback)
    {
        foreach (var file in new[] { path, systemFallback })
        {
            if (!File.Exists(file)) continue;
            try
            {
                return FontFile.Read(File.ReadAllBytes(file));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                HostLog.Warning($"font {file} can not be used: {e.Message}");
            }
        }
        return null;
    }

    string? ContentPath(string address)
    {
        var entry = m_content?.Find(address);
        return entry != null ? m_content!.PathOf(entry) : null;
    }

    byte[]? SpriteBytes(Sprite sprite)
    {
        string? path = ContentPath(sprite.address);
        return path != null && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    void LoadStartScene()
    {
        try
        {
            if (m_options.Update) AppContext.SetSwitch(CheckForUpdatesSwitch, true);
            if (m_options.Deal is uint deal) AppContext.SetData(DealNumberSetting, deal.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A catalog that parses but is no catalog leaves the content unknown: nothing would load as it should.
            if (!m_options.BuiltinScene && Assets.shippedCatalog.fault is { } fault)
            {
                StartFailure.Report(fault.file, fault.cause);
                HostLog.Info("the start failed: " + StartFailure.message);
                return;
            }
            var main = m_content?.Find(StartScene);
            if (!m_options.BuiltinScene && main is { type: AssetType.Scene } && SceneManager.builder != null)
            {
                LoadMainScene(StartScene, requireGame: !m_options.SceneOnly);
                HostLog.Info(StartFailure.hasFailed ? "the start failed: " + StartFailure.message : "running scene Main");
                return;
            }
            if (!m_options.BuiltinScene) HostLog.Info("no start scene \"Main\" in the content: showing the built-in test scene");
            BuiltinScene.Build();
            HostLog.Info("running the built-in scene");
        }
        finally
        {
            m_startScene?.Release();
            m_startScene = null;
        }
    }

    /// <summary>
    /// The game's code is found by name, not referenced. Loading it and the libraries its start uses (the
    /// framework, the content with the start scene's localisation, the start screens, the native helpers)
    /// before the scene lets the scene loader find their component types without a search, and spares the
    /// main thread their loading. Runs on a worker while the window opens. What else they refer to loads when
    /// first used, so a part not needed at the table (the network and its serialiser) costs no memory until
    /// then; a component named from another assembly is still found, by the registry's search of the files.
    /// </summary>
    static void LoadGameAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string name in new[] { "Game", "Framework", "Content", "Startup", "Native" })
        {
            // Only what ships next to the program.
            if (!File.Exists(Path.Combine(AppContext.BaseDirectory, name + ".dll"))) continue;
            try
            {
                Assembly.Load(new AssemblyName(name));
                seen.Add(name);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                HostLog.Warning($"assembly {name} can not be loaded: {e.Message}");
            }
        }
        if (!seen.Contains("Game") || !File.Exists(Path.Combine(AppContext.BaseDirectory, "Game.dll")))
            HostLog.Info("no game assembly next to the program");
    }
}
