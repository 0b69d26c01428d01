using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>
/// Keyboard and mouse state as the game sees it. The host only queues what happened; the queue
/// is drained at the start of the next frame's update phase, so a key reads as pressed for
/// exactly that one frame, whatever the host's timing.
/// </summary>
public static class Input
{
    private static readonly Queue<(Key key, KeyModifiers modifiers)> s_keyQueue = new();
    private static readonly Dictionary<Key, KeyModifiers> s_keysDown = new();
    private static readonly List<(Key key, KeyModifiers modifiers)> s_presses = new();
    private static readonly object s_lock = new();

    private static bool s_mouseHeld;
    private static bool s_mouseDown;
    private static bool s_mouseUp;

    /// <summary>Last known pointer position in screen pixels.</summary>
    public static Vector3 mousePosition { get; private set; }

    /// <summary>Queues a key press with the modifier keys held at the time. Safe to call from any thread.</summary>
    public static void InjectKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        if (key == Key.None) return;
        lock (s_lock) s_keyQueue.Enqueue((key, modifiers));
        RenderState.MarkChanged();
    }

    /// <summary>Key presses queued for the next frame.</summary>
    public static int pendingKeyCount
    {
        get { lock (s_lock) return s_keyQueue.Count; }
    }

    /// <summary>True during the frame whose update phase took the key press, whatever modifiers were held.</summary>
    public static bool GetKeyDown(Key key) => s_keysDown.ContainsKey(key);

    /// <summary>
    /// True during the frame whose update phase took the key press with exactly these modifiers held,
    /// so Ctrl+Z and a bare Z are told apart.
    /// </summary>
    public static bool GetKeyDown(Key key, KeyModifiers modifiers) =>
        s_keysDown.TryGetValue(key, out var held) && held == modifiers;

    public static bool anyKeyDown => s_keysDown.Count > 0;

    /// <summary>
    /// This frame's key presses in the order they came, repeats included: two arrows typed between two
    /// frames are two steps, not one.
    /// </summary>
    public static IReadOnlyList<(Key key, KeyModifiers modifiers)> keyPresses => s_presses;

    /// <summary>Mouse button 0 is the pointer; other buttons are not tracked.</summary>
    public static bool GetMouseButton(int button) => button == 0 && s_mouseHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && s_mouseDown;

    public static bool GetMouseButtonUp(int button) => button == 0 && s_mouseUp;

    /// <summary>Starts a frame: forgets last frame's presses and takes the queued ones.</summary>
    internal static void BeginFrame()
    {
        s_keysDown.Clear();
        s_presses.Clear();
        s_mouseDown = false;
        s_mouseUp = false;
        lock (s_lock)
        {
            while (s_keyQueue.Count > 0)
            {
                var (key, modifiers) = s_keyQueue.Dequeue();
                s_keysDown[key] = modifiers;
                s_presses.Add((key, modifiers));
            }
        }
    }

    internal static void OnPointer(PointerInputKind kind, Vector2 position)
    {
        mousePosition = new Vector3(position, 0f);
        switch (kind)
        {
            case PointerInputKind.Down:
                s_mouseHeld = true;
                s_mouseDown = true;
                break;
            case PointerInputKind.Up:
                s_mouseHeld = false;
                s_mouseUp = true;
                break;
        }
    }

    internal static void Reset()
    {
        lock (s_lock) s_keyQueue.Clear();
        s_keysDown.Clear();
        s_presses.Clear();
        s_mouseHeld = s_mouseDown = s_mouseUp = false;
        mousePosition = Vector3.Zero;
    }
}
