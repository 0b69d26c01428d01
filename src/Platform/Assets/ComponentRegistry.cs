using System.Reflection;
using Platform.Scene;

namespace Platform.Assets;

/// <summary>
/// Component types by short name ("Image") and by full name ("Platform.UI.Image"), gathered from every
/// assembly in the process, including ones loaded later (a game assembly loaded from bytes).
/// </summary>
public static class ComponentRegistry
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, List<Type>> s_byName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_scanned = new();
    private static bool s_ready;

    /// <summary>
    /// The component type of that name. A short name that several loaded types share is an error that
    /// names them all; the full name picks one.
    /// </summary>
    public static bool TryFind(string name, out Type? type, out string? error)
    {
        if (Lookup(name, out type, out error)) return true;
        // The type may live in an assembly no code has needed yet.
        lock (s_lock)
        {
            if (s_searchedFiles) return false;
            s_searchedFiles = true;
        }
        return ComponentAssemblies.LoadUnloaded() && Lookup(name, out type, out error);
    }

    private static bool s_searchedFiles;

    private static bool Lookup(string name, out Type? type, out string? error)
    {
        EnsureReady();
        lock (s_lock)
        {
            type = null;
            error = null;
            if (!s_byName.TryGetValue(name, out var list) || list.Count == 0)
            {
                error = $"unknown component type \"{name}\"";
                return false;
            }
            if (list.Count > 1)
            {
                error = $"component type \"{name}\" is ambiguous: " +
                        string.Join(", ", list.Select(t => $"{t.FullName} ({t.Assembly.GetName().Name})")) +
                        "; use the full name";
                return false;
            }
            type = list[0];
            return true;
        }
    }

    public static Type? Find(string name) => TryFind(name, out var type, out _) ? type : null;

    /// <summary>Adds the component types of an assembly (done on its own for every assembly that loads).</summary>
    public static void Register(Assembly assembly)
    {
        lock (s_lock)
        {
            if (!s_scanned.Add(assembly) || IsRuntimeLibrary(assembly) || !CanHoldComponents(assembly)) return;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            catch (Exception) { return; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                Add(t.Name, t);
                if (t.FullName != null && t.FullName != t.Name) Add(t.FullName, t);
            }
        }
    }

    /// <summary>
    /// Makes the component types of <paramref name="assembly"/> win over same-named types of other copies of
    /// that assembly (a game loaded once built in and once from bytes): the copy that is running is the one
    /// whose components its content means.
    /// </summary>
    public static void Prefer(Assembly assembly)
    {
        EnsureReady();
        lock (s_lock)
        {
            s_scanned.Remove(assembly);
            Register(assembly);
            string? name = assembly.GetName().Name;
            foreach (var list in s_byName.Values)
            {
                int i = list.FindIndex(t => t.Assembly == assembly);
                if (i < 0) continue;
                var preferred = list[i];
                list.RemoveAll(t => t != preferred && t.FullName == preferred.FullName && t.Assembly.GetName().Name == name);
            }
        }
    }

    // A self-contained program keeps the runtime's libraries beside its own, where the folder tells nothing.
    private static readonly string s_runtimeDir =
        Path.GetDirectoryName(typeof(object).Assembly.Location) is { Length: > 0 } d
        && !SameFolder(d, AppContext.BaseDirectory) ? d + Path.DirectorySeparatorChar : "\0";

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);

    /// <summary>The .NET libraries themselves cannot hold components; skipping them keeps the first lookup fast.</summary>
    private static bool IsRuntimeLibrary(Assembly assembly) =>
        assembly != typeof(Component).Assembly && !assembly.IsDynamic &&
        assembly.Location.StartsWith(s_runtimeDir, StringComparison.Ordinal);

    /// <summary>
    /// A component derives from this assembly's base class, so its assembly refers to this one. Others (the
    /// toolkit's bindings, a serialiser) are not searched: listing their types would load every one of them.
    /// </summary>
    private static bool CanHoldComponents(Assembly assembly)
    {
        var platform = typeof(Component).Assembly;
        if (assembly == platform) return true;
        string? name = platform.GetName().Name;
        try
        {
            return assembly.IsDynamic || assembly.GetReferencedAssemblies().Any(r => r.Name == name);
        }
        catch (Exception)
        {
            return true;
        }
    }

    private static void Add(string key, Type t)
    {
        if (!s_byName.TryGetValue(key, out var list)) s_byName[key] = list = new List<Type>(1);
        if (list.Contains(t)) return;
        // The same assembly loaded again (the game from bytes, in its own load context) replaces the
        // older copy: the newest code is the one running, and its names must not become ambiguous.
        list.RemoveAll(old => old.FullName == t.FullName && old.Assembly.GetName().Name == t.Assembly.GetName().Name);
        list.Add(t);
    }

    private static void EnsureReady()
    {
        lock (s_lock)
        {
            if (s_ready) return;
            s_ready = true;
            // Subscribe first so that no assembly loading meanwhile is missed; Register ignores repeats.
            AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Register(e.LoadedAssembly);
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Register(a);
        }
    }
}
