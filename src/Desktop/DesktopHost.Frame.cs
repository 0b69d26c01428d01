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

// One frame: the window's state, drawing, screenshots and the layout dump.
sealed partial class DesktopHost
{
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
            if (minimised) ReleaseHeldPress();
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != m_focused)
        {
            m_focused = focused;
            m_present = true;
        }
        Application.SetFocused(focused);
        TrackFullScreen();
        if (Raylib.IsWindowResized()) m_present = true;
        UpdateScreen();
    }

    /// <summary>
    /// The game asked for the whole screen or back (F11): a borderless window the monitor's size, and back to
    /// the size and place the window had before.
    /// </summary>
    void TrackFullScreen()
    {
        if (Screen.fullScreen == m_fullScreen) return;
        m_fullScreen = Screen.fullScreen;
        if (m_fullScreen)
        {
            m_windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            m_windowedPosition = Raylib.GetWindowPosition();
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            var (w, h) = m_windowedSize;
            if (w > 0 && h > 0) Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((int)m_windowedPosition.X, (int)m_windowedPosition.Y);
        }
        int monitor = Raylib.GetCurrentMonitor();
        HostLog.Info(m_fullScreen
            ? $"full screen ({Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)})"
            : $"windowed again ({m_windowedSize.w}x{m_windowedSize.h})");
        m_present = true;
    }

    void UpdateScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0) Screen.SetSize(w, h);
        Screen.dpi = Screen.DefaultDpi * Raylib.GetWindowScaleDPI().X;
    }

    /// <summary>
    /// Brings the kept picture up to date with the scene and shows it when it changed or
    /// <paramref name="present"/> asks; returns whether the window got a new picture.
    /// </summary>
    bool DrawFrame(bool present)
    {
        // Nothing under a launch picture that covers the window and is up already can be seen: the start-up
        // steps behind it draw nothing (each drawn frame copies the whole window, about 2 ms here). The
        // frame after it has gone is drawn whole.
        if (m_splashCovers && Splash.isVisible && !present) return false;
        m_frame++;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        m_textures!.BeginFrame(m_frame);
        m_renderer!.BeginFrame(m_frame);
        // The splash lies over everything while it shows, and what it covered is drawn once it has gone.
        bool splash = Splash.isVisible;
        if (!splash && m_splashPicture != null)
        {
            m_splashPicture.Dispose();
            m_splashPicture = null;
        }
        bool changed = m_renderer.Render(w, h, splash || m_splashDrawn, splash ? () => DrawSplash(w, h) : null);
        m_splashDrawn = splash;
        bool show = changed || present;
        m_splashCovers = show && Splash.isVisible && m_splashPicture is { Covers: true };
        if (show && !Splash.isVisible && !m_sceneShown)
        {
            m_sceneShown = true;
            HostLog.Stamp("first scene frame");
        }
        if (show)
        {
            m_renderer.ToBackBuffer(w, h);
            TakeScreenshotIfDue();
            m_renderer.Show(w, h, whole: present);
            NoteFrameShown();
            if (!splash && !m_tableShown)
            {
                m_tableShown = true;
                HostLog.Stamp("table shown");
            }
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
        var picture = m_splashPicture?.Texture;
        if (picture == null)
        {
            Raylib.DrawRectangle(0, 0, w, h, SplashColor);
            return;
        }
        // Cover the window: scale to fill, centre, crop what sticks out.
        var t = picture.Value;
        float k = Math.Max((float)w / t.Width, (float)h / t.Height);
        float dw = t.Width * k, dh = t.Height * k;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height),
            new Rectangle((w - dw) / 2f, (h - dh) / 2f, dw, dh), Vector2.Zero, 0f, Raylib_cs.Color.White);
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
            if (!Raylib.ExportImage(image, temp)) throw new IOException("the picture could not be encoded");
            File.Move(temp, final, overwrite: true);
            HostLog.Info($"screenshot {final} ({image.Width}x{image.Height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HostLog.Warning($"screenshot {final} can not be written: {e.Message}");
            m_screenshotFailed = true;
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
}
