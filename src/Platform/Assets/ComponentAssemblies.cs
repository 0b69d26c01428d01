using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Platform.Assets;

/// <summary>
/// Finds the assemblies next to the program that can hold components (those built on this platform layer,
/// directly or through another) but have not been loaded yet: a scene may name a component of an assembly
/// that no code has touched so far. Their references are read from the files without loading them.
/// </summary>
internal static class ComponentAssemblies
{
    /// <summary>Loads them all; true when any new one was loaded.</summary>
    public static bool LoadUnloaded()
    {
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        var files = new Dictionary<string, (string path, string[] references)>(StringComparer.Ordinal);
        foreach (string path in SafeFiles(AppContext.BaseDirectory))
        {
            var read = ReadReferences(path);
            if (read is { } r && !files.ContainsKey(r.name)) files[r.name] = (path, r.references);
        }

        // Everything that reaches this assembly through its references, to a fixed point.
        var onPlatform = new HashSet<string>(StringComparer.Ordinal) { typeof(ComponentAssemblies).Assembly.GetName().Name! };
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var (name, (_, references)) in files)
                if (!onPlatform.Contains(name) && references.Any(onPlatform.Contains)) grew |= onPlatform.Add(name);
        }

        bool any = false;
        foreach (string name in onPlatform)
        {
            if (loaded.Contains(name) || !files.TryGetValue(name, out var file)) continue;
            try
            {
                Assembly.LoadFrom(file.path);
                any = true;
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or FileLoadException)
            {
                Core.Log.Warning($"assembly {file.path} can not be loaded: {e.Message}");
            }
        }
        return any;
    }

    private static IEnumerable<string> SafeFiles(string dir)
    {
        try { return Directory.GetFiles(dir, "*.dll"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    private static (string name, string[] references)? ReadReferences(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata) return null;
            var md = pe.GetMetadataReader();
            if (!md.IsAssembly) return null;
            string name = md.GetString(md.GetAssemblyDefinition().Name);
            var references = md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToArray();
            return (name, references);
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }
}
