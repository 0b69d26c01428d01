using Platform.Core;
using Platform.Scene;
using Platform.UI;
using PInput = Platform.Input;

namespace Framework.Core;

/// <summary>
/// An in-game log viewer: keeps the last lines of the log and shows them in a small dark panel over the
/// table. F12 shows or hides the panel. The start module activates its object only in debug builds.
/// </summary>
public sealed class Reporter : Behaviour, ILogSink
{
    public const int DefaultMaxLines = 30;

    /// <summary>The panel shown and hidden by F12.</summary>
    public SceneObject? panel;

    /// <summary>The label the lines are written to.</summary>
    public Text? text;

    public int maxLines = DefaultMaxLines;

    /// <summary>Whether the panel shows when the viewer wakes.</summary>
    public bool showOnStart = true;

    private readonly Queue<string> m_Lines = new();
    private readonly object m_Lock = new();
    private bool m_Dirty;

    /// <summary>The kept lines, oldest first.</summary>
    public string[] lines
    {
        get { lock (m_Lock) return m_Lines.ToArray(); }
    }

    public bool isShown => panel != null && panel.activeSelf;

    protected override void Awake()
    {
        panel?.SetActive(showOnStart);
    }

    protected override void OnEnable()
    {
        Log.AddSink(this);
        m_Dirty = true;
    }

    protected override void OnDisable() => Log.RemoveSink(this);

    protected override void OnDestroy() => Log.RemoveSink(this);

    public void Toggle() => panel?.SetActive(!panel.activeSelf);

    protected override void Update()
    {
        if (PInput.Input.GetKeyDown(PInput.Key.F12)) Toggle();
        if (!m_Dirty || text == null) return;
        string joined;
        lock (m_Lock)
        {
            joined = string.Join("\n", m_Lines);
            m_Dirty = false;
        }
        text.text = joined;
    }

    void ILogSink.Write(LogLevel level, string message, Exception? exception)
    {
        string tag = level switch { LogLevel.Warning => "W ", LogLevel.Error => "E ", _ => "" };
        int nl = message.IndexOf('\n');
        string line = tag + (nl < 0 ? message : message[..nl]);
        // Sinks may be called from any thread; the label is only written in Update.
        lock (m_Lock)
        {
            m_Lines.Enqueue(line);
            int keep = Math.Max(1, maxLines);
            while (m_Lines.Count > keep) m_Lines.Dequeue();
            m_Dirty = true;
        }
    }
}
