using System.Numerics;
using System.Reflection;
using System.Runtime;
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
/// (poll input, hand it to the platform, step the world, draw what changed, sleep until the next
/// frame is due or input comes). Closing
/// the window, SIGINT, SIGTERM, the game's own quit and --quit-after all end the same way: pause
/// (the game saves), then quit, then the window closes.
/// </summary>
sealed partial class DesktopHost : IDisposable
{
    const string Title = "Solitaire";
    const int MinWidth = 360, MinHeight = 480;
    const double StartUpSeconds = 3;
    // A start that has not got its table this long after the window opened shows the launch picture meanwhile.
    const double LaunchPictureAfter = 0.1;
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
    SplashPicture? m_splashPicture;
    bool m_prevMouseDown;
    Vector2 m_prevMouse = new(float.NaN, float.NaN);
    WindowEvents? m_events;
    List<WindowEvent>? m_taken;
    LoopTrace? m_trace;
    LoopWaiter? m_waiter;
    double m_last;
    bool m_rested;
    long m_frame;
    long m_loops;
    bool m_redraw, m_present, m_splashDrawn, m_splashCovers, m_sceneShown, m_firstFrameShown, m_tableShown;
    double m_lastShown = double.NegativeInfinity;
    long m_trimmedAtFrame;
    double m_compactedAt = double.NegativeInfinity;
    bool m_focused;
    // Full screen as last made, and the window's size and place before it.
    bool m_fullScreen;
    (int w, int h) m_windowedSize;
    Vector2 m_windowedPosition;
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
        RaylibLog.Install();
        var preparing = PrepareInBackground();
        var starting = StartInBackground(preparing);
        try
        {
            OpenWindow();
            StartRenderer(preparing.GetAwaiter().GetResult());
        }
        catch
        {
            HandBack(starting);
            throw;
        }
        AwaitStart(starting);
        LogStartNotes();
        UpdateScreen();

        m_events = WindowEvents.Open();
        m_waiter = new LoopWaiter(m_events?.ConnectionFd ?? -1);
        FrameDeadline.woken += m_waiter.Wake;
        m_signals.Raised = m_waiter.Wake;
        m_stats = FrameStats.FromEnvironment();
        m_trace = LoopTrace.FromEnvironment();

        m_redraw = true;
        while (true)
        {
            double began = NativeClock.Now();
            Raylib.PollInputEvents();
            string? reason = QuitReason();
            if (reason != null)
            {
                m_stats?.Write();
                m_trace?.Close();
                Shutdown(reason);
                return ExitCode();
            }
            TrackWindow();
            InjectInput();

            double now = NativeClock.Now();
            StepWorld(now);
            double stepped = NativeClock.Now() - now;
            m_audio!.Update();
            m_loops++;

            bool shown = false;
            // The flag is taken every frame, also while minimised, so a picture that changed
            // then is not drawn twice.
            if (RenderState.ConsumeChanged()) m_redraw = true;
            if (!m_minimised)
            {
                bool present = m_present || ScreenshotDue(now);
                if (m_redraw || present || HostWantsFrame())
                {
                    m_redraw = m_present = false;
                    shown = DrawFrame(present);
                    if (shown) m_lastShown = NativeClock.Now();
                }
                DumpLayout();
            }
            m_stats?.Frame(began, stepped, shown, shown ? m_lastShown : began, m_renderer!.LastDamageShare);
            m_trace?.Turn(m_taken, shown ? m_renderer!.LastDamage : null);
            WaitForNextFrame();
        }
    }

    /// <summary>
    /// Hands the time since the last frame to the world. After a rest (the loop slept because nothing
    /// was due sooner) the rest passes as rest and the frame gets one period, so the first frame of
    /// what woke it does not jump.
    /// </summary>
    void StepWorld(double now)
    {
        double elapsed = Math.Max(0, now - m_last);
        m_last = now;
        if (m_rested)
        {
            double frame = Math.Min(elapsed, 1.0 / FrameRate());
            PlatformRuntime.Rest(elapsed - frame);
            elapsed = frame;
        }
        PlatformRuntime.Step((float)elapsed);
    }

    /// <summary>
    /// Sleeps until the next frame is due: the next tick of the display's rate while something moves,
    /// the world's next deadline when it rests, the host's own (a screenshot, --quit-after), or at once
    /// when input, a signal or work for the main thread comes. Pointer moves alone wait for the next
    /// tick, so a drag is drawn at the display's rate however fast the mouse reports.
    /// </summary>
    void WaitForNextFrame()
    {
        double now = NativeClock.Now();
        int rate = FrameRate();
        double period = 1.0 / rate;
        double next = m_redraw || m_present || HostWantsFrame() ? 0 : FrameDeadline.Next();
        double deadline;
        if (next <= period)
        {
            deadline = m_pacer.Next(now, rate);
            m_rested = false;
        }
        else
        {
            deadline = m_last + next;
            m_rested = true;
            m_pacer.Reset();
            TrimAfterBurst(next);
        }
        deadline = Math.Min(deadline, HostDeadline());
        // Without the window's own events the toolkit's state must be polled every tick.
        if (m_events == null) deadline = Math.Min(deadline, now + period);
        else
        {
            // Sending can make the connection read too, into its own buffer where the socket no longer
            // shows it: so flush first, then take in everything that has come, then sleep.
            m_events.Flush();
            if (m_events.ReadUrgent()) return;
            if (m_events.HasUnhandled()) deadline = Math.Min(deadline, now + period);
        }
        double tick = now + period;
        while (true)
        {
            var woke = m_waiter!.Wait(deadline);
            m_trace?.Woke(woke.ToString().ToLowerInvariant());
            if (woke != LoopWaiter.Woke.Socket || m_events == null) break;
            if (m_events.ReadUrgent()) break;
            // Only pointer moves: they are taken with the next tick's frame.
            if (m_events.HasUnhandled()) deadline = Math.Min(deadline, Math.Max(tick, NativeClock.Now()));
        }
        if (m_stats != null && NativeClock.Now() >= deadline) m_stats.Woke(NativeClock.Now() - deadline);
    }

    /// <summary>
    /// Once the window comes to a rest of a second or more after a few dozen frames, the heap they left is
    /// given back; a table at rest draws a frame a second, so it pays for this twice a minute at most.
    /// The managed heap is compacted too, at most once a minute: the start leaves some 5 MB of it
    /// committed and empty, and the collection takes 2 to 6 ms.
    /// </summary>
    void TrimAfterBurst(double rest)
    {
        const int BurstFrames = 30;
        const double CompactEverySeconds = 60;
        if (rest < 1 || m_frame - m_trimmedAtFrame < BurstFrames) return;
        m_trimmedAtFrame = m_frame;
        double now = NativeClock.Now();
        if (now - m_compactedAt >= CompactEverySeconds)
        {
            m_compactedAt = now;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        NativeHeap.Trim();
        MemoryReport.Write(m_textures, FontLibrary.Last);
    }

    /// <summary>When the host itself has something to do: a screenshot to take, a quit to make.</summary>
    double HostDeadline()
    {
        double at = double.PositiveInfinity;
        if (!m_screenshotTaken && m_options.ScreenshotFile != null) at = m_startTime + m_options.ScreenshotAfter;
        if (m_options.QuitAfter is double q) at = Math.Min(at, m_startTime + q);
        return at;
    }

    /// <summary>
    /// Frames the window itself needs although the scene did not change: the splash while its picture
    /// arrives or once it is to go, and a font or texture the renderer made do with a stand-in for.
    /// </summary>
    bool HostWantsFrame() =>
        m_splashPicture != null && (!m_splashPicture.Uploaded || !Splash.isVisible) || m_renderer!.WantsAnotherFrame;

    /// <summary>A screenshot is of the game, not of the launch picture, unless that stays up past the start-up time.</summary>
    bool ScreenshotDue(double now) =>
        !m_screenshotTaken && m_options.ScreenshotFile != null && m_startTime != 0 && now - m_startTime >= m_options.ScreenshotAfter
        && (!Splash.isVisible || now - m_startTime >= StartUpSeconds);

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
        if (m_waiter != null) FrameDeadline.woken -= m_waiter.Wake;
        m_signals.Raised = null;
        m_waiter?.Dispose();
        m_renderer?.Dispose();
        m_splashPicture?.Dispose();
        if (m_windowOpen) Raylib.CloseWindow();
        m_windowOpen = false;
    }
}
