using System.Runtime;

namespace Desktop;

/// <summary>
/// For tuning memory, on when SOLITAIRE_MEMORY_LOG=1: each time the window comes to rest after a burst of
/// frames (right after the heaps were trimmed) one log line says what the managed heap holds by
/// generation, how much code the runtime compiled, what the textures and glyph atlases take and which
/// assemblies are loaded. Read beside bench/memory.sh, which splits the process' pages by mapping.
/// </summary>
static class MemoryReport
{
    public const string Variable = "SOLITAIRE_MEMORY_LOG";

    static readonly bool s_on = Environment.GetEnvironmentVariable(Variable) == "1";

    static string Kb(long bytes) => (bytes / 1024).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Write(TextureCache? textures, FontLibrary? fonts)
    {
        if (!s_on) return;
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        var gens = gc.GenerationInfo;
        var parts = new List<string>();
        for (int i = 0; i < gens.Length; i++)
            parts.Add($"{(i < 3 ? "gen" + i : i == 3 ? "loh" : "poh")}={Kb(gens[i].SizeAfterBytes)}/{Kb(gens[i].FragmentationAfterBytes)}");
        string generations = string.Join(" ", parts);
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).Order(StringComparer.Ordinal);
        var c = NativeHeap.Usage();
        HostLog.Info($"memory (kB): C heap {(c is var (u, f, m) ? $"{Kb(u)} used {Kb(f)} free {Kb(m)} mapped apart" : "unknown")}; managed heap {Kb(gc.HeapSizeBytes)} committed {Kb(gc.TotalCommittedBytes)}"
            + $" [{generations} size/free] allocated {Kb(GC.GetTotalAllocatedBytes())} gcs {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"
            + $" server={GCSettings.IsServerGC}; jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods {Kb(System.Runtime.JitInfo.GetCompiledILBytes())} kB IL;"
            + $" textures {textures?.Count ?? 0} {Kb(textures?.Bytes ?? 0)}; atlases {fonts?.AtlasCount ?? 0} {Kb(fonts?.AtlasBytes ?? 0)};"
            + $" assemblies {string.Join(",", assemblies)}; texture sizes {textures?.Describe()}; atlas sizes {fonts?.Describe()}");
    }
}
