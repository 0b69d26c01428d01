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
        SoftwareRendererThreads.Limit(DisplayProbe.ScreenPixels);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        InputMethodLocale.While(() => Raylib.InitWindow(m_options.Width, m_options.Height, Title));
        if (!Raylib.IsWindowReady())
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
            throw new HostStartException($"Solitaire could not open a window on display \"{display}\". {NoDisplayAdvice}");
        }
        m_windowOpen = true;
        HostLog.Stamp("window created");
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
        public RaylibAudioDevice? audio;
    }

    AssetHandle? m_startScene;
    // Set by the main thread when the world must come back to it at once (the window could not be opened).
    volatile bool m_handBack;

    /// <summary>
    /// Starts the game on a worker while the main thread opens the window: the content, the game's code, the
    /// preferences and the fonts are read, then the start scene is loaded and the world is stepped frame after
    /// frame, back to back, until the game's first view is up (it hides the launch picture), the start fails,
    /// the game asks to quit, or <see cref="StartUpSeconds"/> have passed. Nothing is drawn meanwhile, so the
    /// first frame the window gets can be the table. The world is the worker's alone until the task ends; then
    /// it is the main thread's for good.
    /// </summary>
    Task<Prepared> StartInBackground(Task<Prepared> preparing)
    {
        return Task.Run(() =>
        {
            var prepared = preparing.GetAwaiter().GetResult();
            StartPlatform(prepared);
            m_audio = prepared.audio;
            AudioSystem.Device = m_audio!;
            m_startTime = NativeClock.Now();
            if (m_handBack) return prepared;
            LoadStartScene();
            m_last = NativeClock.Now();
            while (Splash.isVisible && !m_handBack && m_quitReason == null && !m_signals.Requested && NativeClock.Now() - m_startTime < StartUpSeconds)
            {
                StepWorld(NativeClock.Now());
                // The steps wait for loads on other workers: leave them the core.
                Thread.Yield();
            }
            return prepared;
        });
    }

    /// <summary>
    /// Waits for the start on the worker. The window stays as it is while the table is on its way; a start that
    /// takes longer than <see cref="LaunchPictureAfter"/> gets the launch picture meanwhile.
    /// </summary>
    Prepared AwaitStart(Task<Prepared> starting)
    {
        double opened = NativeClock.Now();
        double nextSplash = opened + LaunchPictureAfter;
        while (!starting.IsCompleted)
        {
            double now = NativeClock.Now();
            if (now >= nextSplash)
            {
                DrawSplashFrame();
                NoteFrameShown();
                nextSplash = NativeClock.Now() + 1.0 / 60;
            }
            starting.Wait(TimeSpan.FromSeconds(Math.Max(0.001, nextSplash - NativeClock.Now())));
        }
        return starting.GetAwaiter().GetResult();
    }

    /// <summary>Takes the world back from a start that is still running (the window could not open), ignoring how it ended.</summary>
    void HandBack(Task<Prepared> starting)
    {
        m_handBack = true;
        try
        {
            starting.Wait();
        }
        catch (AggregateException)
        {
        }
    }

    // How the start went, logged once the window is open and the world is the main thread's: a "running" line
    // means the scene runs in a window that takes input.
    readonly List<string> m_startNotes = new();

    void StartNote(string line) => m_startNotes.Add(line);

    void LogStartNotes()
    {
        foreach (string line in m_startNotes) HostLog.Info(line);
        m_startNotes.Clear();
    }

    /// <summary>
    /// Draws a pixel of each kind the table draws (a flat colour, and pictures and glyphs, filtered and blended as
    /// the renderer does, within a scissor box) while the first frame waits for its pictures: Mesa's software
    /// renderer makes its drawing code for each kind on first use, some 5 ms the table's first frame would
    /// otherwise spend. The pixel is black, as the window is, and the first frame draws the whole window over it.
    /// </summary>
    unsafe void WarmUpDrawingOnce()
    {
        m_textures!.WhileWaiting = null;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var black = new Raylib_cs.Color(0, 0, 0, 255);
        var image = Raylib.GenImageColor(2, 2, black);
        // As the texture cache makes pictures, and as the font library makes glyph atlases.
        var picture = Raylib.LoadTextureFromImage(image);
        var glyphs = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(picture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(glyphs, TextureFilter.Bilinear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, h - 1, 1, 1);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, 1, 1), black);
        Rlgl.DrawRenderBatchActive();
        foreach (var texture in new[] { picture, glyphs })
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 2, 2), new Rectangle(0, 0, 1.5f, 1.5f), Vector2.Zero, 0f, black);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.DisableScissorTest();
        Raylib.EndBlendMode();
        try
        {
            if (OperatingSystem.IsLinux()) Xlib.glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        Raylib.UnloadTexture(picture);
        Raylib.UnloadTexture(glyphs);
    }

    /// <summary>Logs the first frame the window shows, whatever it is.</summary>
    void NoteFrameShown()
    {
        if (m_firstFrameShown) return;
        m_firstFrameShown = true;
        HostLog.Stamp("first frame");
    }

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
            var fonts = Task.Run(() => (
                LoadFont(Path.Combine(dataPath, "Font", "game.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
                LoadFont(Path.Combine(dataPath, "Font", "game_bold.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")));
            var audio = Task.Run(RaylibAudioDevice.Open);
            // The store (the database's first use) takes longest of all; the rest is done beside it.
            Prefs.Open(prefsFile);
            var (regular, bold) = fonts.GetAwaiter().GetResult();
            var prepared = new Prepared { regular = regular, bold = bold, audio = audio.GetAwaiter().GetResult() };
            prepared.startScene = content.GetAwaiter().GetResult();
            reader.GetAwaiter().GetResult();
            return prepared;
        });
    }

    /// <summary>The platform's side of the start, without the window: the scene is laid out for the size asked for until the window tells its own.</summary>
    void StartPlatform(Prepared prepared)
    {
        m_startScene = prepared.startScene;
        m_content = Assets.catalog;
        FollowContentUpdates();
        if (m_options.Seed is int seed) Platform.Core.Random.InitState(seed);
        Screen.SetSize(m_options.Width, m_options.Height);
        Application.quitRequested += () => m_quitReason ??= "the game asked to quit";
        var regularFile = prepared.regular
            ?? throw new HostStartException("Solitaire found no font to draw its texts with (assets/Font/game.ttf is missing).");
        Text.measurer = new FontMeasurer(regularFile, prepared.bold);
    }

    /// <summary>The window's side: the renderer with its fonts and textures (made while the world may still be starting: it touches none of it).</summary>
    void StartRenderer(Prepared prepared)
    {
        // Without a font the start fails on the worker, and says so.
        if (prepared.regular == null) return;
        var fonts = new FontLibrary();
        var regular = fonts.Register("regular", prepared.regular!);
        var bold = prepared.bold != null ? fonts.Register("bold", prepared.bold) : null;
        m_textures = new TextureCache(SpriteBytes);
        m_textures.WhileWaiting = WarmUpDrawingOnce;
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
                StartNote("the start failed: " + StartFailure.message);
                return;
            }
            var main = m_content?.Find(StartScene);
            if (!m_options.BuiltinScene && main is { type: AssetType.Scene } && SceneManager.builder != null)
            {
                LoadMainScene(StartScene, requireGame: !m_options.SceneOnly);
                StartNote(StartFailure.hasFailed ? "the start failed: " + StartFailure.message : "running scene Main");
                return;
            }
            if (!m_options.BuiltinScene) StartNote("no start scene \"Main\" in the content: showing the built-in test scene");
            BuiltinScene.Build();
            StartNote("running the built-in scene");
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
        bool game = false;
        foreach (string name in new[] { "Game", "Framework", "Content", "Startup", "Native" })
        {
            // Only what ships next to the program.
            if (!File.Exists(Path.Combine(AppContext.BaseDirectory, name + ".dll"))) continue;
            try
            {
                Assembly.Load(new AssemblyName(name));
                game |= name == "Game";
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                HostLog.Warning($"assembly {name} can not be loaded: {e.Message}");
            }
        }
        if (!game) HostLog.Info("no game assembly next to the program");
    }
}
