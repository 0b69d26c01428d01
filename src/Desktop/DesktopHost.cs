using System.Numerics;
using System.Reflection;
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

/// <summary>A start-up failure with a message for the user (no stack trace).</summary>
sealed class HostStartException(string message) : Exception(message);

/// <summary>
/// The game window: opens it, starts the platform, loads the start scene, and runs the frame loop
/// (poll input, hand it to the platform, step the world, draw, wait for the next frame). Closing
/// the window, SIGINT, SIGTERM, the game's own quit and --quit-after all end the same way: pause
/// (the game saves), then quit, then the window closes.
/// </summary>
sealed class DesktopHost : IDisposable
{
    const string Title = "Solitaire";
    const int MinWidth = 360, MinHeight = 480;
    const float SplashFadeSeconds = 0.25f;
    const int MinimisedFrameRate = 10;
    // Frames in which nothing changed are not drawn; this often the picture is shown again anyway.
    const double RefreshSeconds = 0.5;
    static readonly Raylib_cs.Color SplashColor = new(18, 74, 44, 255);
    static readonly Raylib_cs.Color ClearColor = new(0, 0, 0, 255);

    public const string NoDisplayAdvice =
        "Run it on a desktop session, or without a display as: xvfb-run ./run.sh";

    readonly HostOptions m_options;
    readonly string m_dataDir;
    readonly ShutdownSignals m_signals;
    readonly FramePacer m_pacer = new();
    bool m_windowOpen;
    RaylibAudioDevice? m_audio;
    SceneRenderer? m_renderer;
    TextureCache? m_textures;
    LayoutDumper? m_dump;
    AssetCatalog? m_content;
    long m_lastDumpVersion = -1;
    (int, int) m_lastDumpSize;
    double m_startTime;
    bool m_screenshotTaken;
    bool m_minimised;
    float m_splashAlpha = 1f;
    SplashPicture? m_splashPicture;
    bool m_prevMouseDown;
    RawButtons? m_rawButtons;
    Vector2 m_prevMouse = new(float.NaN, float.NaN);
    long m_frame;
    long m_loops;
    bool m_redraw, m_present, m_splashDrawn;
    double m_lastShown = double.NegativeInfinity;
    bool m_focused;
    ExposeWatch? m_expose;
    FrameStats? m_stats;
    long m_refreshCheckedAt;
    int m_refreshRate;
    string? m_quitReason;

    public DesktopHost(HostOptions options, string dataDir, ShutdownSignals signals)
    {
        m_options = options;
        m_dataDir = dataDir;
        m_signals = signals;
    }

    public int Run()
    {
        var preparing = PrepareInBackground();
        OpenWindow();
        // The launch picture goes up before anything else is loaded.
        DrawSplashFrame();
        HostLog.Info($"first frame at {NativeClock.MillisecondsSinceProcessStart():F0} ms (clock {NativeClock.EpochSeconds()})");
        StartPlatform(preparing);
        m_startTime = NativeClock.Now();

        m_audio = RaylibAudioDevice.Open();
        AudioSystem.Device = m_audio;
        m_rawButtons = RawButtons.Open();
        LoadStartScene();

        m_expose = ExposeWatch.Open();
        if (m_expose == null) HostLog.Info("window damage is not reported here; the picture is refreshed twice a second instead");
        m_stats = FrameStats.FromEnvironment();

        double last = NativeClock.Now();
        m_redraw = true;
        while (true)
        {
            double began = NativeClock.Now();
            Raylib.PollInputEvents();
            string? reason = QuitReason();
            if (reason != null)
            {
                m_stats?.Write();
                Shutdown(reason);
                return 0;
            }
            TrackWindow();
            if (!m_minimised) InjectInput();
            else m_rawButtons?.Drop();

            double now = NativeClock.Now();
            PlatformRuntime.Step((float)(now - last));
            double stepped = NativeClock.Now() - now;
            last = now;
            m_audio.Update();
            m_loops++;

            bool shown = false;
            // The flag is taken every frame, also while minimised, so a picture that changed
            // then is not drawn twice.
            if (RenderState.ConsumeChanged()) m_redraw = true;
            if (m_expose?.Damaged() == true)
            {
                m_present = true;
                m_stats?.Damaged();
            }
            if (!m_minimised)
            {
                bool present = m_present || ScreenshotDue(now) || now - m_lastShown >= RefreshSeconds;
                if (m_redraw || present || HostWantsFrame())
                {
                    m_redraw = m_present = false;
                    shown = DrawFrame(present);
                    if (shown) m_lastShown = NativeClock.Now();
                }
                DumpLayout();
            }
            m_stats?.Frame(began, stepped, shown, shown ? m_lastShown : began, m_renderer!.LastDamageShare);
            double late = m_pacer.Wait(m_minimised ? MinimisedFrameRate : FrameRate());
            m_stats?.Woke(late);
        }
    }

    /// <summary>
    /// Frames the window itself needs although the scene did not change: the splash while it fades
    /// or its picture arrives, and a font or texture the renderer made do with a stand-in for.
    /// </summary>
    bool HostWantsFrame() =>
        m_splashPicture != null && (!m_splashPicture.Uploaded || !Splash.isVisible) || m_renderer!.WantsAnotherFrame;

    bool ScreenshotDue(double now) =>
        !m_screenshotTaken && m_options.ScreenshotFile != null && m_startTime != 0 && now - m_startTime >= m_options.ScreenshotAfter;

    // ---- start-up ----

    void OpenWindow()
    {
        RaylibLog.Install();
        SoftwareRendererThreads.Limit();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(m_options.Width, m_options.Height, Title);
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
            Prefs.Open(prefsFile);
            return new Prepared
            {
                regular = LoadFont(Path.Combine(dataPath, "Font", "game.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
                bold = LoadFont(Path.Combine(dataPath, "Font", "game_bold.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
            };
        });
    }

    void StartPlatform(Task<Prepared> preparing)
    {
        Assets.Initialize(Application.dataPath);
        m_content = Assets.catalog;
        var prepared = preparing.GetAwaiter().GetResult();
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
        LoadGameAssemblies();
        var main = m_content?.Find("Main");
        if (!m_options.BuiltinScene && main is { type: AssetType.Scene } && SceneManager.builder != null)
        {
            SceneManager.LoadScene("Main");
            HostLog.Info("running scene Main");
            return;
        }
        if (!m_options.BuiltinScene) HostLog.Info("no start scene \"Main\" in the content: showing the built-in test scene");
        BuiltinScene.Build();
        HostLog.Info("running the built-in scene");
    }

    /// <summary>
    /// The game's code is found by name, not referenced. Loading it (and the product assemblies it
    /// uses) before the scene lets the scene loader find their component types.
    /// </summary>
    static void LoadGameAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<AssemblyName>([new AssemblyName("Game"), new AssemblyName("Framework")]);
        while (pending.Count > 0)
        {
            var name = pending.Dequeue();
            if (name.Name == null || !seen.Add(name.Name)) continue;
            // Only what ships next to the program; the runtime's own assemblies load when used.
            if (!File.Exists(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"))) continue;
            try
            {
                var assembly = Assembly.Load(name);
                foreach (var reference in assembly.GetReferencedAssemblies()) pending.Enqueue(reference);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                HostLog.Warning($"assembly {name.Name} can not be loaded: {e.Message}");
            }
        }
        if (!seen.Contains("Game") || !File.Exists(Path.Combine(AppContext.BaseDirectory, "Game.dll")))
            HostLog.Info("no game assembly next to the program");
    }

    // ---- the frame ----

    int FrameRate()
    {
        if (Application.targetFrameRate > 0) return Application.targetFrameRate;
        // The monitor's rate costs a round trip to the X server: look it up now and then only.
        if (m_loops >= m_refreshCheckedAt + 120 || m_refreshRate == 0)
        {
            m_refreshCheckedAt = m_loops;
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            m_refreshRate = refresh is >= 30 and <= 360 ? refresh : 60;
        }
        return m_refreshRate;
    }

    string? QuitReason()
    {
        if (Raylib.WindowShouldClose()) return "the window was closed";
        if (m_signals.Requested) return m_signals.SignalName;
        if (m_quitReason != null) return m_quitReason;
        if (m_options.QuitAfter is double q && NativeClock.Now() - m_startTime >= q) return "--quit-after";
        return null;
    }

    void TrackWindow()
    {
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != m_minimised)
        {
            m_minimised = minimised;
            HostLog.Info(minimised ? "window minimised: pausing" : "window restored: resuming");
            Application.SetPaused(minimised);
            m_present = true;
            // Let go of a press that was under way; its release will never come.
            if (minimised && m_prevMouseDown)
            {
                EventSystem.InjectPointerUp(m_prevMouse);
                m_prevMouseDown = false;
            }
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != m_focused)
        {
            m_focused = focused;
            m_present = true;
        }
        Application.SetFocused(focused);
        if (Raylib.IsWindowResized()) m_present = true;
        UpdateScreen();
    }

    void UpdateScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0) Screen.SetSize(w, h);
        Screen.dpi = Screen.DefaultDpi * Raylib.GetWindowScaleDPI().X;
    }

    /// <summary>The mouse becomes the pointer (screen pixels, y up); key presses are queued for the game.</summary>
    void InjectInput()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        // Mouse positions come in window units; on high-DPI screens the framebuffer has more pixels.
        float kx = sw > 0 ? (float)Screen.width / sw : 1f, ky = sh > 0 ? (float)Screen.height / sh : 1f;
        var point = new Vector2(m.X * kx, Screen.height - m.Y * ky);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != m_prevMouseDown)
        {
            if (down) EventSystem.InjectPointerDown(point);
            else EventSystem.InjectPointerUp(point);
        }
        else if (point != m_prevMouse && (down || Raylib.IsCursorOnScreen()))
        {
            EventSystem.InjectPointerMove(point);
        }
        m_prevMouseDown = down;
        m_prevMouse = point;
        // A press and release that both came between two polls show in raylib as nothing at all.
        if (m_rawButtons != null)
        {
            bool seen = down || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
            bool inside = Raylib.IsCursorOnScreen() && m.X >= 0 && m.Y >= 0 && m.X < sw && m.Y < sh;
            for (int i = m_rawButtons.Poll(seen, inside && Raylib.IsWindowFocused()); i > 0; i--)
            {
                EventSystem.InjectPointerDown(point);
                EventSystem.InjectPointerUp(point);
            }
        }

        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = KeyMap.From((KeyboardKey)code);
            if (key != Key.None) Input.InjectKey(key);
        }
    }

    /// <summary>
    /// Brings the kept picture up to date with the scene and shows it when it changed or
    /// <paramref name="present"/> asks; returns whether the window got a new picture.
    /// </summary>
    bool DrawFrame(bool present)
    {
        m_frame++;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        m_textures!.BeginFrame(m_frame);
        m_renderer!.BeginFrame(m_frame);
        // The splash lies over everything while it shows, and what it covered is drawn once it has gone.
        bool splash = Splash.isVisible || m_splashAlpha > 0f;
        bool changed = m_renderer.Render(w, h, splash || m_splashDrawn, splash ? () => DrawSplash(w, h) : null);
        m_splashDrawn = splash;
        bool show = changed || present;
        if (show)
        {
            m_renderer.ToBackBuffer(w, h);
            TakeScreenshotIfDue();
            m_renderer.Show(w, h, whole: present);
        }
        m_renderer.EndFrame();
        m_textures.EndFrame();
        return show;
    }

    static void BeginFrame(int w, int h)
    {
        Raylib.BeginDrawing();
        // Draw in framebuffer pixels whatever the window's scale, so high-DPI screens get full detail.
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.ClearBackground(ClearColor);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>
    /// Ends a frame without raylib's EndDrawing: that one also polls input (the loop polls once,
    /// at the top), may spin-wait for its own frame timing, and saves a screenshot on F12.
    /// </summary>
    static void EndFrame()
    {
        Raylib.EndBlendMode();
        Raylib.SwapScreenBuffer();
    }

    void DrawSplashFrame()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        BeginFrame(w, h);
        DrawSplash(w, h);
        EndFrame();
    }

    void DrawSplash(int w, int h)
    {
        if (!Splash.isVisible)
        {
            if (m_splashAlpha <= 0f) return;
            m_splashAlpha = Math.Max(0f, m_splashAlpha - Math.Max(Time.unscaledDeltaTime, 1f / 60f) / SplashFadeSeconds);
            if (m_splashAlpha <= 0f)
            {
                m_splashPicture?.Dispose();
                m_splashPicture = null;
                return;
            }
        }
        var picture = m_splashPicture?.Texture;
        var tint = SceneRenderer.Premultiplied(Platform.Color.white, m_splashAlpha);
        if (picture == null)
        {
            var c = new Raylib_cs.Color(
                (byte)(SplashColor.R * m_splashAlpha), (byte)(SplashColor.G * m_splashAlpha),
                (byte)(SplashColor.B * m_splashAlpha), tint.A);
            Raylib.DrawRectangle(0, 0, w, h, c);
            return;
        }
        // Cover the window: scale to fill, centre, crop what sticks out.
        var t = picture.Value;
        float k = Math.Max((float)w / t.Width, (float)h / t.Height);
        float dw = t.Width * k, dh = t.Height * k;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height),
            new Rectangle((w - dw) / 2f, (h - dh) / 2f, dw, dh), Vector2.Zero, 0f, tint);
    }

    unsafe void TakeScreenshotIfDue()
    {
        if (m_screenshotTaken || m_options.ScreenshotFile == null || m_startTime == 0) return;
        if (NativeClock.Now() - m_startTime < m_options.ScreenshotAfter) return;
        m_screenshotTaken = true;
        string final = Path.GetFullPath(m_options.ScreenshotFile);
        string temp = final + ".tmp.png";
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(final);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, temp)) throw new IOException("the picture could not be encoded");
            File.Move(temp, final, overwrite: true);
            HostLog.Info($"screenshot {final} ({image.Width}x{image.Height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HostLog.Warning($"screenshot {final} can not be written: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    void DumpLayout()
    {
        if (m_dump == null) return;
        var size = (Screen.width, Screen.height);
        if (RenderState.version == m_lastDumpVersion && size == m_lastDumpSize) return;
        m_lastDumpVersion = RenderState.version;
        m_lastDumpSize = size;
        m_dump.Update(Screen.height);
    }

    // ---- the end ----

    void Shutdown(string reason)
    {
        HostLog.Info($"closing ({reason}): pause, then quit");
        Application.SetPaused(true);
        HostLog.Info("paused");
        Application.DeliverQuit();
        HostLog.Info("quit delivered");
    }

    public void Dispose()
    {
        try
        {
            Prefs.Close();
        }
        catch (Exception e)
        {
            HostLog.Warning($"preferences did not close cleanly: {e.Message}");
        }
        AudioSystem.Device = new NullAudioDevice();
        m_audio?.Dispose();
        m_rawButtons?.Dispose();
        m_expose?.Dispose();
        m_renderer?.Dispose();
        m_splashPicture?.Dispose();
        if (m_windowOpen) Raylib.CloseWindow();
        m_windowOpen = false;
    }
}

/// <summary>
/// The launch picture, read by its conventional path since it is wanted before the content catalog is
/// open, and decoded on a worker thread so the first frame need not wait (it shows the splash colour
/// until the picture is ready). It is scaled there to just cover the window, which is sharper than
/// letting the GPU shrink it and keeps a full-screen picture from holding memory it does not show.
/// Null texture when the file is missing or unreadable.
/// </summary>
sealed unsafe class SplashPicture : IDisposable
{
    readonly Task<Image> m_decoding;
    bool m_uploaded;
    Texture2D m_texture;

    public SplashPicture(string path, int windowWidth, int windowHeight)
    {
        m_decoding = Task.Run(() =>
        {
            if (!File.Exists(path)) return default;
            byte[] data = File.ReadAllBytes(path);
            Image image;
            fixed (byte* bytes = data)
            fixed (byte* type = ".png\0"u8)
                image = Raylib.LoadImageFromMemory((sbyte*)type, bytes, data.Length);
            if (image.Data == null) return image;
            float k = Math.Max((float)windowWidth / image.Width, (float)windowHeight / image.Height);
            if (k < 0.9f) Raylib.ImageResize(&image, Math.Max(1, (int)MathF.Ceiling(image.Width * k)), Math.Max(1, (int)MathF.Ceiling(image.Height * k)));
            if (TextureCache.HasAlpha(image.Format)) Raylib.ImageAlphaPremultiply(&image);
            return image;
        });
    }

    /// <summary>True once the decoded picture went to the GPU (or turned out to be missing).</summary>
    public bool Uploaded => m_uploaded;

    public Texture2D? Texture
    {
        get
        {
            if (!m_uploaded && m_decoding.IsCompleted)
            {
                m_uploaded = true;
                var image = m_decoding.IsCompletedSuccessfully ? m_decoding.Result : default;
                if (image.Data != null)
                {
                    m_texture = Raylib.LoadTextureFromImage(image);
                    Raylib.UnloadImage(image);
                    Raylib.SetTextureFilter(m_texture, TextureFilter.Bilinear);
                }
            }
            return m_texture.Id != 0 ? m_texture : null;
        }
    }

    public void Dispose()
    {
        if (!m_uploaded && m_decoding.IsCompletedSuccessfully && m_decoding.Result.Data != null) Raylib.UnloadImage(m_decoding.Result);
        m_uploaded = true;
        if (m_texture.Id != 0) Raylib.UnloadTexture(m_texture);
        m_texture = default;
    }
}
