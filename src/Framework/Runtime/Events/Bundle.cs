namespace Framework.Core;

/// <summary>
/// A loosely typed argument bag for views, modules and named events; passed by reference, so a receiver may
/// keep it. Its maps are created on first use.
/// </summary>
public class Bundle
{
    public string? stringValue;
    public int intValue;
    public bool boolValue;
    public object? objectValue;
    public Action? callback;

    private Dictionary<string, string>? m_StringDict;
    private Dictionary<string, int>? m_IntDict;
    private Dictionary<string, object?>? m_ObjectDict;
    private Dictionary<string, bool>? m_BoolDict;
    private Dictionary<string, Action?>? m_CallbackDict;

    public Dictionary<string, string> stringDict => m_StringDict ??= new();

    public Dictionary<string, int> intDict => m_IntDict ??= new();

    public Dictionary<string, object?> objectDict => m_ObjectDict ??= new();

    public Dictionary<string, bool> boolDict => m_BoolDict ??= new();

    public Dictionary<string, Action?> callbackDict => m_CallbackDict ??= new();

    /// <summary>Whether a map has been created (reading these creates nothing).</summary>
    public bool hasStringDict => m_StringDict != null;
    public bool hasIntDict => m_IntDict != null;
    public bool hasObjectDict => m_ObjectDict != null;
    public bool hasBoolDict => m_BoolDict != null;
    public bool hasCallbackDict => m_CallbackDict != null;
}
