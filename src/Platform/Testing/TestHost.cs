using System.Numerics;
using Platform.App;
using Platform.Audio;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;
using PInput = Platform.Input;

namespace Platform.Testing;

/// <summary>
/// A headless host: the same frame loop as the window, stepped with a fixed clock and drawn by
/// nobody. Pointer and key input go through the same injection queues the window uses, so each
/// press, move or release is processed at the start of the next frame. Each host starts from a reset
/// runtime with its own data folder (the preference store lives there) and a recording audio device;
/// disposing it deletes the folder.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    private bool m_disposed;

    private TestHost(int width, int height, float frameTime)
    {
        this.frameTime = frameTime;
        PlatformRuntime.Reset();

        dataPath = Path.Combine(Path.GetTempPath(), "platform-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        Application.persistentDataPath = dataPath;
        Prefs.Open(Path.Combine(dataPath, Prefs.FileName));

        Screen.SetSize(width, height);
        audio = new RecordingAudioDevice();
        AudioSystem.Device = audio;
        current = this;
    }

    /// <summary>The host of the running test, if any.</summary>
    public static TestHost? current { get; private set; }

    /// <summary>Starts a fresh world on a window of the given size (default 540 x 960).</summary>
    public static TestHost Start(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, float frameTime = DefaultFrameTime)
    {
        if (frameTime <= 0f || float.IsNaN(frameTime)) throw new ArgumentOutOfRangeException(nameof(frameTime));
        current?.Dispose();
        return new TestHost(width, height, frameTime);
    }

    /// <summary>Seconds of one frame.</summary>
    public float frameTime { get; }

    /// <summary>The temporary data folder (persistent data path) of this host.</summary>
    public string dataPath { get; }

    public RecordingAudioDevice audio { get; }

    /// <summary>Frames stepped by this host.</summary>
    public int frames { get; private set; }

    /// <summary>
    /// Frames the window would have drawn: those after which something on screen could have changed
    /// (the window skips the others). Counted from the host's start.
    /// </summary>
    public int drawnFrames { get; private set; }

    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    // ---- time ----

    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            // Loads run on pool threads; waiting for them keeps frame-stepped tests deterministic.
            Platform.Assets.Assets.WaitForPendingWork();
            PlatformRuntime.Step(frameTime);
            AudioSystem.Device.Update();
            frames++;
            if (RenderState.ConsumeChanged()) drawnFrames++;
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds)
    {
        if (seconds <= 0) return;
        Step((int)Math.Ceiling(seconds / frameTime - 1e-6));
    }

    /// <summary>
    /// Lets <paramref name="seconds"/> pass the way the window does: a frame whenever
    /// <see cref="FrameDeadline.Next"/> says one is due, rests in between. Returns the frames stepped.
    /// </summary>
    public int RunAsWindow(double seconds)
    {
        int stepped = 0;
        double left = seconds;
        while (left > 1e-9)
        {
            double next = FrameDeadline.Next();
            if (next > left)
            {
                PlatformRuntime.Rest(left);
                break;
            }
            // The window sleeps until one frame before the deadline, then that frame's step reaches it.
            if (next > frameTime) PlatformRuntime.Rest(next - frameTime);
            Step();
            stepped++;
            left -= Math.Max(next, frameTime);
        }
        return stepped;
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds (checked before the first frame and after
    /// each); returns the frames stepped. Throws <see cref="TimeoutException"/> when it does not hold
    /// within <paramref name="timeoutSeconds"/> of frame time.
    /// </summary>
    public int RunUntil(Func<bool> condition, double timeoutSeconds = 10, string? description = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (condition()) return 0;
        int limit = Math.Max(1, (int)Math.Ceiling(timeoutSeconds / frameTime - 1e-6));
        for (int i = 1; i <= limit; i++)
        {
            Step();
            if (condition()) return i;
        }
        throw new TimeoutException(
            $"{description ?? "condition"} not met within {timeoutSeconds:0.###} s ({limit} frames of {frameTime:0.####} s)");
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, waiting for work on other threads that frame time
    /// does not move: asset loads, and with <paramref name="outsideWork"/> whatever else the test waits for (a
    /// server, a socket). While such work may be running, each frame is followed by a millisecond of real time.
    /// Throws <see cref="TimeoutException"/> ("{what} not met", then <paramref name="detail"/>'s text) after
    /// <paramref name="realSeconds"/> of real time.
    /// </summary>
    public void WaitUntil(Func<bool> condition, string what, double realSeconds = 10, bool outsideWork = false, Func<string>? detail = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds)
                throw new TimeoutException(detail == null ? what + " not met" : what + " not met; " + detail());
            Step();
            if (!condition() && (outsideWork || Platform.Assets.Assets.pendingCount > 0)) Thread.Sleep(1);
        }
    }

    // ---- pointer at screen points (window pixels, origin bottom-left, y up) ----

    public void Press(Vector2 point)
    {
        PInput.EventSystem.InjectPointerDown(point);
        Step();
    }

    public void Move(Vector2 point)
    {
        PInput.EventSystem.InjectPointerMove(point);
        Step();
    }

    public void Release(Vector2 point)
    {
        PInput.EventSystem.InjectPointerUp(point);
        Step();
    }

    /// <summary>Press and release at one point, one frame each.</summary>
    public void Tap(Vector2 point)
    {
        Press(point);
        Release(point);
    }

    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>Press at <paramref name="from"/>, <paramref name="steps"/> moves to <paramref name="to"/> (one frame each), release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        steps = Math.Max(1, steps);
        Press(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    // ---- pointer at elements ----

    /// <summary>
    /// The object at a path from the scene roots ("Engine/Canvas/ViewRoot/GameView/Content/BtnUndo").
    /// Throws when a step is missing, naming the deepest part that exists.
    /// </summary>
    public static SceneObject Find(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var found = SceneObject.Find(path);
        if (found != null) return found;

        var parts = path.Trim('/').Split('/');
        string existing = "";
        for (int i = 1; i <= parts.Length; i++)
        {
            var prefix = string.Join('/', parts, 0, i);
            if (SceneObject.Find(prefix) == null)
            {
                string where = existing.Length == 0 ? "among the scene roots" : $"under \"{existing}\"";
                throw new InvalidOperationException($"no element at \"{path}\": \"{parts[i - 1]}\" not found {where}");
            }
            existing = prefix;
        }
        throw new InvalidOperationException($"no element at \"{path}\"");
    }

    /// <summary>The world-rectangle centre of the active element at a path.</summary>
    public static Vector2 CenterOf(string path)
    {
        var obj = Find(path);
        if (!obj.activeInHierarchy)
        {
            var inactive = obj.transform;
            for (var t = obj.transform; t != null; t = t.parent)
                if (!t.sceneObject.activeSelf) inactive = t;
            throw new InvalidOperationException($"element at \"{path}\" is inactive (\"{inactive.name}\" is switched off)");
        }
        return obj.transform.worldRect.center;
    }

    public void TapPath(string path) => Tap(CenterOf(path));

    public void PressPath(string path) => Press(CenterOf(path));

    public void ReleasePath(string path) => Release(CenterOf(path));

    public void DragPath(string fromPath, string toPath, int steps = 10) => Drag(CenterOf(fromPath), CenterOf(toPath), steps);

    public void DragPath(string fromPath, Vector2 to, int steps = 10) => Drag(CenterOf(fromPath), to, steps);

    // ---- keys ----

    /// <summary>Injects a key press (with the modifiers held) and steps the frame that sees it.</summary>
    public void PressKey(PInput.Key key, PInput.KeyModifiers modifiers = PInput.KeyModifiers.None)
    {
        PInput.Input.InjectKey(key, modifiers);
        Step();
    }

    /// <summary>Types text as the window host delivers it (each character with the key press it came from) and steps the frame that sees it.</summary>
    public void TypeText(string text)
    {
        PInput.Input.InjectText(text);
        Step();
    }

    /// <summary>Turns the wheel at a screen point by <paramref name="notches"/> (positive: away from the user) and steps a frame.</summary>
    public void Scroll(Vector2 point, float notches)
    {
        PInput.EventSystem.InjectScroll(point, new Vector2(0f, notches));
        Step();
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        if (current == this) current = null;
        Prefs.Close();
        PlatformRuntime.Reset();
        AudioSystem.Device = new NullAudioDevice();
        try { Directory.Delete(dataPath, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
