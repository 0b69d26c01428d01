using System.Globalization;
using System.Text.Json;
using Platform.Core;
using Platform.Storage;

namespace Framework.Core;

/// <summary>
/// One value bound to one preference key. The store is read once, at construction; every assignment
/// notifies (unless notification is switched to explicit) and then writes the value back at once.
/// Stored forms: int, string and float as entries of their own kind; 64-bit integers and bools as their
/// text ("1234", "True"/"False") in a string entry; any other type as its JSON text in a string entry.
/// A stored text that does not read as the type, or a value the owner's check refuses, gives the default and a
/// warning naming the key; the store keeps what it holds until the next assignment.
/// </summary>
public class StorageData<T>
{
    private enum Kind
    {
        Int,
        String,
        Float,
        Long,
        Bool,
        Json,
    }

    // Tested in this order; the first match decides reading and writing.
    private static readonly Kind s_Kind =
        typeof(T) == typeof(int) ? Kind.Int
        : typeof(T) == typeof(string) ? Kind.String
        : typeof(T) == typeof(float) ? Kind.Float
        : typeof(T) == typeof(long) ? Kind.Long
        : typeof(T) == typeof(bool) ? Kind.Bool
        : Kind.Json;

    private static readonly JsonSerializerOptions s_JsonOptions = new() { IncludeFields = true };

    /// <summary>Called with the new value during an assignment, before the store is written.</summary>
    public Action<T>? onDataChange;

    private readonly string m_StorageKey;
    private readonly T m_DefaultValue;
    private bool m_NotifyEnable;
    private T m_Value;

    public StorageData(string key, T defaultValue) : this(key, defaultValue, null) { }

    /// <summary>A value whose stored form must also pass <paramref name="isValid"/> (a range, a known mode).</summary>
    public StorageData(string key, T defaultValue, Func<T, bool>? isValid)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_StorageKey = key;
        m_DefaultValue = defaultValue;
        m_Value = Read();
        if (!usedDefault && isValid != null && Prefs.HasKey(key) && !isValid(m_Value))
        {
            Log.Warning("StorageData: \"{0}\" holds {1}, which is out of range; the default {2} is used",
                m_StorageKey, Text(m_Value), Text(m_DefaultValue));
            m_Value = m_DefaultValue;
            usedDefault = true;
        }
    }

    /// <summary>True when the store held a value that could not be used and the default was taken instead.</summary>
    public bool usedDefault { get; private set; }

    /// <summary>The preference key.</summary>
    public string key => m_StorageKey;

    /// <summary>The current value. Every assignment counts as a change, also of an equal value.</summary>
    public T value
    {
        get => m_Value;
        set
        {
            m_Value = value;
            if (!m_NotifyEnable) onDataChange?.Invoke(value);
            Save();
        }
    }

    /// <summary>Writes the current value under the key (also usable to make sure the key exists).</summary>
    public void Save()
    {
        switch (s_Kind)
        {
            case Kind.Int:
                Prefs.SetInt(m_StorageKey, (int)(object)m_Value!);
                break;
            case Kind.String:
                Prefs.SetString(m_StorageKey, (string?)(object?)m_Value ?? "");
                break;
            case Kind.Float:
                Prefs.SetFloat(m_StorageKey, (float)(object)m_Value!);
                break;
            case Kind.Long:
            case Kind.Bool:
                Prefs.SetString(m_StorageKey, Text(m_Value));
                break;
            default:
                Prefs.SetString(m_StorageKey, JsonSerializer.Serialize(m_Value, s_JsonOptions));
                break;
        }
    }

    /// <summary>True: assignments stay silent and only <see cref="NotifyDataChange"/> notifies. False: every assignment notifies.</summary>
    public void SetNotifyEnable(bool enable) => m_NotifyEnable = enable;

    /// <summary>Sends the current value to the subscribers, when explicit notification is switched on.</summary>
    public void NotifyDataChange()
    {
        if (m_NotifyEnable) onDataChange?.Invoke(m_Value);
    }

    // A key of another kind of entry (a text where a number belongs) counts as unreadable, like a text that
    // does not parse: one warning naming the key, and the default.
    private T Read()
    {
        if (!Prefs.HasKey(m_StorageKey)) return s_Kind == Kind.Json ? NewValue() : m_DefaultValue;
        switch (s_Kind)
        {
            case Kind.Int:
                return Prefs.TryGetInt(m_StorageKey, out int i) ? (T)(object)i : Unreadable(Prefs.Describe(m_StorageKey), "32-bit integer");
            case Kind.String:
                return Prefs.TryGetString(m_StorageKey, out string s) ? (T)(object)s : Unreadable(Prefs.Describe(m_StorageKey), "text");
            case Kind.Float:
                return Prefs.TryGetFloat(m_StorageKey, out float f) ? (T)(object)f : Unreadable(Prefs.Describe(m_StorageKey), "number");
            case Kind.Long:
            {
                if (!Prefs.TryGetString(m_StorageKey, out string text)) return Unreadable(Prefs.Describe(m_StorageKey), "64-bit integer");
                if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)) return (T)(object)l;
                return Unreadable("\"" + text + "\"", "64-bit integer");
            }
            case Kind.Bool:
            {
                if (!Prefs.TryGetString(m_StorageKey, out string text)) return Unreadable(Prefs.Describe(m_StorageKey), "bool");
                if (bool.TryParse(text, out bool b)) return (T)(object)b;
                return Unreadable("\"" + text + "\"", "bool");
            }
            default:
                return ReadJson();
        }
    }

    // JSON branch: the default value is not consulted; nothing stored, or nothing mapped, gives a new T.
    private T ReadJson()
    {
        if (!Prefs.TryGetString(m_StorageKey, out string text))
        {
            Unreadable(Prefs.Describe(m_StorageKey), "JSON text");
            return NewValue();
        }
        if (text.Length > 0)
        {
            try
            {
                var mapped = JsonSerializer.Deserialize<T>(text, s_JsonOptions);
                if (mapped != null) return mapped;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
            {
                usedDefault = true;
                Log.Warning("StorageData: \"{0}\" holds text that does not map to {1} ({2}); a new one is used",
                    m_StorageKey, typeof(T).Name, e.Message);
            }
        }
        return NewValue();
    }

    private T Unreadable(string held, string what)
    {
        usedDefault = true;
        Log.Warning("StorageData: \"{0}\" holds {1}, which is not a {2}; the default is used", m_StorageKey, held, what);
        return m_DefaultValue;
    }

    private static string Text(T v) => v switch
    {
        long l => l.ToString(CultureInfo.InvariantCulture),
        bool b => b ? bool.TrueString : bool.FalseString,
        float f => f.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    private static T NewValue()
    {
        var type = typeof(T);
        try
        {
            if (type.IsArray) return (T)(object)Array.CreateInstance(type.GetElementType()!, 0);
            return (T)Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException)
        {
            Log.Warning("StorageData: {0} has no parameterless constructor; the value stays empty", type.Name);
            return default!;
        }
    }
}
