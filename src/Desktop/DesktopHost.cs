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
sealed partial class DesktopHost : IDisposable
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
                return ExitCode();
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
