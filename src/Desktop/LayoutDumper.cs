using System.Text.Json;
using Platform.Scene;
using Platform.UI;

namespace Desktop;

/// <summary>
/// Keeps a JSON file listing every active element in draw order with its rectangle in window
/// pixels (top-left origin) and, for texts, the words shown, so scripts and tests can click real positions. The file is replaced
/// atomically, and only when the listing changed.
/// </summary>
sealed class LayoutDumper(string path)
{
    readonly struct Entry(int order, int layer, int sequence, string path, string name, Platform.Rect rect, string? text)
    {
        public readonly int order = order, layer = layer, sequence = sequence;
        public readonly string path = path, name = name;
        public readonly Platform.Rect rect = rect;
        public readonly string? text = text;
    }

    readonly string m_path = Path.GetFullPath(path);
    readonly List<Entry> m_entries = new();
    readonly MemoryStream m_buffer = new();
    byte[] m_last = [];
    int m_layers, m_sequence;

    public int Writes { get; private set; }

    /// <summary>Rebuilds the listing and rewrites the file if it differs from the last one written.</summary>
    public void Update(int framebufferHeight)
    {
        m_entries.Clear();
        m_layers = 0;
        m_sequence = 0;
        foreach (var scene in SceneManager.loadedScenes)
            foreach (var root in scene.GetRootObjects())
                Visit(root, "", 0, m_layers++, false);
        m_entries.Sort(static (a, b) =>
        {
            int c = a.order.CompareTo(b.order);
            if (c != 0) return c;
            c = a.layer.CompareTo(b.layer);
            return c != 0 ? c : a.sequence.CompareTo(b.sequence);
        });

        m_buffer.SetLength(0);
        using (var w = new Utf8JsonWriter(m_buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            foreach (var e in m_entries)
            {
                w.WriteStartObject();
                w.WriteString("path", e.path);
                w.WriteString("name", e.name);
                w.WriteNumber("x", Round(e.rect.xMin));
                w.WriteNumber("y", Round(framebufferHeight - e.rect.yMax));
                w.WriteNumber("w", Round(e.rect.width));
                w.WriteNumber("h", Round(e.rect.height));
                // What a text element shows, so a check can read the words as well as find the place.
                if (e.text != null) w.WriteString("text", e.text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        var span = m_buffer.GetBuffer().AsSpan(0, (int)m_buffer.Length);
        if (span.SequenceEqual(m_last)) return;
        m_last = span.ToArray();
        Write(m_last);
    }

    static double Round(float v) => Math.Round(v, 1);

    void Visit(SceneObject o, string parentPath, int order, int layer, bool inCanvas)
    {
        if (!o.activeInHierarchy || o.isDestroyed) return;
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null && canvas.enabled && (canvas.overrideSorting || !inCanvas))
        {
            order = canvas.sortingOrder;
            layer = m_layers++;
        }
        if (canvas != null && canvas.enabled) inCanvas = true;
        string path = parentPath.Length == 0 ? o.name : parentPath + "/" + o.name;
        var label = o.GetComponent<Text>();
        string? text = label != null && label.enabled && label.text.Length > 0 ? label.text : null;
        m_entries.Add(new Entry(order, layer, m_sequence++, path, o.name, o.transform.worldRect, text));
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++)
            Visit(t.GetChild(i).sceneObject, path, order, layer, inCanvas);
    }

    void Write(byte[] bytes)
    {
        try
        {
            string temp = m_path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, m_path, overwrite: true);
            Writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HostLog.Warning($"layout dump {m_path} can not be written: {e.Message}");
        }
    }
}
