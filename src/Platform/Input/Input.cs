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
    private static readonly List<KeyPress> s_presses = new();
    private static readonly HashSet<Key> s_keysUsed = new();
    private static readonly object s_lock = new();
    private static readonly System.Text.StringBuilder s_textQueue = new();
    private static string s_inputString = "";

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

    /// <summary>
    /// Queues typed text (characters of key presses, or pasted text) for the next frame, next to the key
    /// presses. Safe to call from any thread.
    /// </summary>
    public static void InjectText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (s_lock) s_textQueue.Append(text);
        RenderState.MarkChanged();
    }

    /// <summary>The text typed or pasted that this frame's update phase took ("" when none).</summary>
    public static string inputString => s_inputString;

    /// <summary>Key presses (and a piece of typed text) queued for the next frame.</summary>
    public static int pendingKeyCount
    {
        get { lock (s_lock) return s_keyQueue.Count + (s_textQueue.Length > 0 ? 1 : 0); }
    }

    /// <summary>True during the frame whose update phase took the key press, whatever modifiers were held.</summary>
    public static bool GetKeyDown(Key key) => s_keysDown.ContainsKey(key) && !s_keysUsed.Contains(key);

    /// <summary>
    /// True during the frame whose update phase took the key press with exactly these modifiers held,
    /// so Ctrl+Z and a bare Z are told apart.
    /// </summary>
    public static bool GetKeyDown(Key key, KeyModifiers modifiers) =>
        s_keysDown.TryGetValue(key, out var held) && held == modifiers && !s_keysUsed.Contains(key);

    /// <summary>
    /// The frame's key presses in the order they came, each with its modifiers; two presses of one key in a
    /// frame are both here (<see cref="GetKeyDown(Key)"/> sees the key once).
    /// </summary>
    public static IReadOnlyList<KeyPress> keyPresses => s_presses;

    /// <summary>
    /// Marks the key as taken for this frame: whoever reads it later in the frame sees no press, so a key a
    /// dialog acted on does not also reach the table beneath it. <see cref="anyKeyDown"/> still tells that
    /// a key came.
    /// </summary>
    public static void UseKey(Key key) => s_keysUsed.Add(key);

    public static bool IsKeyUsed(Key key) => s_keysUsed.Contains(key);

    public static bool anyKeyDown => s_keysDown.Count > 0;

    /// <summary>Mouse button 0 is the pointer; other buttons are not tracked.</summary>
    public static bool GetMouseButton(int button) => button == 0 && s_mouseHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && s_mouseDown;

    public static bool GetMouseButtonUp(int button) => button == 0 && s_mouseUp;

    /// <summary>Starts a frame: forgets last frame's presses and takes the queued ones.</summary>
    internal static void BeginFrame()
    {
        s_keysDown.Clear();
        s_presses.Clear();
        s_keysUsed.Clear();
        s_mouseDown = false;
        s_mouseUp = false;
        lock (s_lock)
        {
            s_inputString = s_textQueue.ToString();
            s_textQueue.Clear();
            while (s_keyQueue.Count > 0)
            {
                var (key, modifiers) = s_keyQueue.Dequeue();
                s_keysDown[key] = modifiers;
                s_presses.Add(new KeyPress(key, modifiers));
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
        lock (s_lock)
        {
            s_keyQueue.Clear();
            s_textQueue.Clear();
        }
        s_inputString = "";
        s_keysDown.Clear();
        s_presses.Clear();
        s_keysUsed.Clear();
        s_mouseHeld = s_mouseDown = s_mouseUp = false;
        mousePosition = Vector3.Zero;
    }
}
