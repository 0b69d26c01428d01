using System.Text.Json;
using Platform.Assets.Updates;
using Platform.Audio;
using Platform.App;
using Platform.Core;
using Platform.UI;

namespace Platform.Assets;

/// <summary>
/// Loads content by address through the catalog of the assets folder. Blocking loads return at once;
/// asynchronous loads read and decode on a pool thread and complete on the main thread in a later frame
/// (from <see cref="Pump"/>, which runs at the start of every frame). A loaded asset is cached per address
/// and type and counted: every load holds it once, every release lets go once, and at zero it is dropped.
/// A content update installed in the data folder resolves ahead of the shipped content (see
/// <see cref="UpdateStore"/>). All members are for the main thread.
/// </summary>
public static class Assets
{
    internal sealed class Slot
    {
        public Slot(AssetEntry entry, Type type)
        {
            this.entry = entry;
            this.type = type;
        }

        public readonly AssetEntry entry;
        public readonly Type type;
        public int refs;
        public Task<(object? result, string? error)>? task;
        public bool done;
        public object? result;
        public string? error;
        public bool dropped;
    }

    private static readonly Dictionary<(string, Type), Slot> s_slots = new();
    private static readonly Dictionary<object, Slot> s_byResult = new(ReferenceEqualityComparer.Instance);
    private static readonly List<AssetHandle> s_pending = new();
    // Files refused for their picture size (written by the decoding workers) and those already warned of.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> s_refusedPictures = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_warnedPictures = new(StringComparer.Ordinal);
    private static AssetCatalog? s_catalog;
    private static AssetCatalog? s_shipped;
    private static AssetCatalog? s_installed;

    internal static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    static Assets()
    {
        PlatformRuntime.EarlyUpdate += Pump;
        PlatformRuntime.Resetting += Clear;
    }

    /// <summary>The shipped content folder next to the program.</summary>
    public static string defaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public const int DefaultMaxPictureSide = 4096;

    /// <summary>Pictures wider or taller than this are refused from their header, before any pixel is decoded.</summary>
    public static int maxPictureSide { get; set; } = DefaultMaxPictureSide;

    /// <summary>The folder assets are read from.</summary>
    public static string root => catalog.root;

    /// <summary>The content in use: the shipped catalog, with the installed content update over it if there is one.</summary>
    public static AssetCatalog catalog => s_catalog ??= OpenContent(defaultRoot);

    /// <summary>The catalog of the shipped content alone.</summary>
    public static AssetCatalog shippedCatalog
    {
        get
        {
            _ = catalog;
            return s_shipped!;
        }
    }

    /// <summary>
    /// Raised on the main thread when a completed content update takes effect, with the addresses whose content
    /// changed (a host drops what it made from them, textures for instance).
    /// </summary>
    public static event Action<IReadOnlyList<string>>? catalogChanged;

    /// <summary>True while a content update has been installed in this run and waits for <see cref="UseInstalledUpdate"/>.</summary>
    public static bool hasInstalledUpdate => s_installed != null;

    /// <summary>The newest content: an update installed in this run, else the content in use.</summary>
    internal static AssetCatalog newestCatalog => s_installed ?? catalog;

    /// <summary>
    /// Puts a content update installed in this run into use (a later start uses it anyway). The application calls
    /// it when it reloads, once the objects made from the old content are gone, so that no picture mixes the two.
    /// </summary>
    public static void UseInstalledUpdate()
    {
        var next = s_installed;
        s_installed = null;
        if (next != null) UseCatalog(next);
    }

    /// <summary>Keeps a completed update for <see cref="UseInstalledUpdate"/>.</summary>
    internal static void Installed(AssetCatalog next) => s_installed = next;

    /// <summary>
    /// Reads from <paramref name="rootFolder"/> (default: "assets" next to the program), with the content update
    /// installed in the data folder over it, and forgets every cached asset and pending load.
    /// </summary>
    public static void Initialize(string? rootFolder = null)
    {
        Clear();
        s_installed = null;
        s_catalog = OpenContent(rootFolder ?? defaultRoot);
    }

    private static AssetCatalog OpenContent(string rootFolder)
    {
        s_shipped = AssetCatalog.Open(rootFolder);
        return UpdateStore.OpenInstalled(s_shipped, Application.configuredPersistentDataPath) ?? s_shipped;
    }

    /// <summary>
    /// Makes <paramref name="next"/> the content in use. Loads from now on read from it; what is loaded stays with
    /// its holders, but an address whose content changed is no longer shared with them.
    /// </summary>
    private static void UseCatalog(AssetCatalog next)
    {
        var previous = catalog;
        var changed = new List<string>();
        foreach (var entry in next.entries)
        {
            var old = previous.FindAddress(entry.address);
            if (old != entry || old != null && previous.PathOf(old) != next.PathOf(entry)) changed.Add(entry.address);
        }
        s_catalog = next;
        var stale = new HashSet<string>(changed, StringComparer.Ordinal);
        foreach (var (key, slot) in s_slots.ToArray())
            if (stale.Contains(key.Item1)) s_slots.Remove(key);
        var handlers = catalogChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<IReadOnlyList<string>>)d)(changed); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    public static bool Exists(string address) => catalog.Find(address) != null;

    /// <summary>Loads and returns the asset, or null (with a warning or an error logged) when it can not be had.</summary>
    public static T? Load<T>(string address) where T : class => LoadUntyped(address, typeof(T)) as T;

    public static object? Load(string address, Type type) => LoadUntyped(address, type);

    /// <summary>Starts a load; the handle completes on the main thread in a later frame.</summary>
    public static AssetHandle<T> LoadAsync<T>(string address) where T : class
    {
        var handle = new AssetHandle<T>(address) { startFrame = Time.frameCount };
        var entry = Lookup(address);
        if (entry == null)
        {
            handle.Finish(null, $"address {address} is not in the catalog");
            return handle;
        }
        var slot = Acquire(entry, typeof(T));
        if (!slot.done && slot.task == null)
        {
            var source = catalog;
            slot.task = Task.Run(() => Decode(entry, typeof(T), source));
        }
        handle.slot = slot;
        s_pending.Add(handle);
        return handle;
    }

    /// <summary>Lets go of a handle, or of an asset returned by a load (one hold per call).</summary>
    public static void Release(object? assetOrHandle)
    {
        switch (assetOrHandle)
        {
            case null:
                return;
            case AssetHandle h:
                h.Release();
                return;
        }
        if (s_byResult.TryGetValue(assetOrHandle, out var slot)) Unref(slot);
        else Log.Warning($"release of an asset that is not loaded: {assetOrHandle}");
    }

    /// <summary>How many loads hold the asset at the address (all types together).</summary>
    public static int GetReferenceCount(string address)
    {
        var entry = catalog.Find(address);
        if (entry == null) return 0;
        int n = 0;
        foreach (var s in s_slots.Values)
            if (ReferenceEquals(s.entry, entry)) n += s.refs;
        return n;
    }

    /// <summary>Whether the address has a cached object (of any type).</summary>
    public static bool IsCached(string address)
    {
        var entry = catalog.Find(address);
        return entry != null && s_slots.Values.Any(s => ReferenceEquals(s.entry, entry) && s.done && s.result != null);
    }

    /// <summary>
    /// Blocks until the background work of every pending load has finished, so that a fixed-clock host
    /// sees each load complete in the frame after it started, whatever the machine's speed.
    /// </summary>
    public static void WaitForPendingWork(int timeoutMs = 10_000)
    {
        foreach (var h in s_pending.ToArray())
        {
            var task = h.slot?.task;
            if (task != null && !task.IsCompleted) task.Wait(timeoutMs);
        }
    }

    /// <summary>
    /// Gives the JSON reader its first use, on the caller's thread: the first read of a settings asset costs
    /// some 30 ms however small it is (the reader sets up its converters then), and only a few after that.
    /// A host calls this on a worker at start, so the game's first settings load while it waits for little.
    /// </summary>
    public static void WarmUpReader() =>
        JsonSerializer.Deserialize<WarmUpShape>(
            """{ "flag": true, "name": "a", "names": ["b"], "count": 1, "share": 0.5, "counts": { "c": 2 } }"""u8, s_json);

    // Fields, as the content's own classes have them; only the reader fills them.
#pragma warning disable CS0649
    private sealed class WarmUpShape
    {
        public bool flag;
        public string? name;
        public string[]? names;
        public int count;
        public float share;
        public Dictionary<string, int>? counts;
    }
#pragma warning restore CS0649

    /// <summary>Number of asynchronous loads not yet delivered.</summary>
    public static int pendingCount => s_pending.Count;

    /// <summary>
    /// Completes the asynchronous loads whose work is done and that were started before this frame.
    /// Runs at the start of every frame of <see cref="PlatformRuntime"/>; a host with its own loop calls it.
    /// </summary>
    public static void Pump()
    {
        if (s_pending.Count == 0) return;
        int frame = Time.frameCount;
        var ready = new List<AssetHandle>();
        foreach (var h in s_pending)
        {
            var slot = h.slot!;
            if (!slot.done)
            {
                if (slot.task == null || !slot.task.IsCompleted) continue;
                Finish(slot);
            }
            if (frame > h.startFrame) ready.Add(h);
        }
        foreach (var h in ready)
        {
            s_pending.Remove(h);
            h.Finish(h.slot!.result, h.slot.error);
        }
    }

    // ---- internals ----

    internal static object? LoadUntyped(string address, Type type)
    {
        var entry = Lookup(address);
        if (entry == null) return null;
        var slot = Acquire(entry, type);
        if (!slot.done)
        {
            if (slot.task == null)
            {
                var (result, error) = Decode(entry, type, catalog);
                slot.result = result;
                slot.error = error;
                slot.done = true;
                Settle(slot);
            }
            else Finish(slot);
        }
        if (slot.error != null)
        {
            slot.refs--;
            return null;
        }
        return slot.result;
    }

    /// <summary>Blocking completion of a handle (its load finishes now, not in a later frame).</summary>
    internal static void Complete(AssetHandle h)
    {
        if (h.IsDone || !h.isValid) return;
        var slot = h.slot!;
        if (!slot.done) Finish(slot);
        s_pending.Remove(h);
        h.Finish(slot.result, slot.error);
    }

    internal static void ReleaseHandle(AssetHandle h)
    {
        s_pending.Remove(h);
        if (h.slot != null) Unref(h.slot);
        h.slot = null;
    }

    private static AssetEntry? Lookup(string address)
    {
        var entry = string.IsNullOrEmpty(address) ? null : catalog.Find(address);
        if (entry == null) Log.Warning($"asset address: {address} is not in the catalog");
        return entry;
    }

    private static Slot Acquire(AssetEntry entry, Type type)
    {
        var key = (entry.address, type);
        if (!s_slots.TryGetValue(key, out var slot)) s_slots[key] = slot = new Slot(entry, type);
        slot.refs++;
        return slot;
    }

    private static void Unref(Slot slot)
    {
        if (slot.refs > 0) slot.refs--;
        if (slot.refs == 0 && !slot.dropped) Drop(slot);
    }

    private static void Drop(Slot slot)
    {
        slot.dropped = true;
        var key = (slot.entry.address, slot.type);
        if (s_slots.TryGetValue(key, out var current) && current == slot) s_slots.Remove(key);
        if (slot.result != null)
        {
            s_byResult.Remove(slot.result);
            if (slot.result is ElementTreeAsset tree) tree.ReleaseDependencies();
        }
    }

    /// <summary>Takes the result of a slot's background work (waiting for it if need be).</summary>
    private static void Finish(Slot slot)
    {
        if (slot.done) return;
        (object? result, string? error) outcome;
        try { outcome = slot.task!.GetAwaiter().GetResult(); }
        catch (Exception e) { outcome = (null, e.Message); }
        slot.result = outcome.result;
        slot.error = outcome.error;
        slot.done = true;
        Settle(slot);
    }

    /// <summary>Logs a failure once and uncaches it (so a later load tries again); indexes a success.</summary>
    private static void Settle(Slot slot)
    {
        if (slot.error != null)
        {
            // An oversized picture is refused on every load, but said once: its user falls back to another.
            if (!s_refusedPictures.ContainsKey(slot.entry.file)) Log.Error(slot.error);
            else if (s_warnedPictures.Add(slot.entry.file)) Log.Warning(slot.error);
            var key = (slot.entry.address, slot.type);
            if (s_slots.TryGetValue(key, out var current) && current == slot) s_slots.Remove(key);
            slot.dropped = true;
            return;
        }
        if (slot.dropped)
        {
            // Released before the work finished: nothing holds it any more.
            if (slot.result is ElementTreeAsset tree) tree.ReleaseDependencies();
            return;
        }
        if (slot.result != null) s_byResult[slot.result] = slot;
    }

    private static void Clear()
    {
        s_refusedPictures.Clear();
        s_warnedPictures.Clear();
        foreach (var h in s_pending.ToArray()) h.slot = null;
        s_pending.Clear();
        foreach (var slot in s_slots.Values.ToArray())
        {
            slot.dropped = true;
            if (slot.result is ElementTreeAsset tree) tree.ReleaseDependencies();
        }
        s_slots.Clear();
        s_byResult.Clear();
    }

    /// <summary>
    /// Reads the entry's file from <paramref name="source"/> (a catalog never changes once made) and turns it into
    /// the asked type. Pure (no shared state), so it runs on pool threads. Returns an error text instead of throwing.
    /// </summary>
    internal static (object? result, string? error) Decode(AssetEntry entry, Type type, AssetCatalog source)
    {
        string path = source.PathOf(entry);
        byte[] data;
        try { data = ReadChecked(entry, source); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"asset {entry.address}: file {entry.file} can not be read: {e.Message}");
        }

        string name = entry.address.Contains('/') ? entry.address[(entry.address.LastIndexOf('/') + 1)..] : entry.address;
        if (type == typeof(object)) type = DefaultType(entry.type);
        try
        {
            if (type == typeof(byte[])) return (data, null);
            if (type == typeof(string)) return (TextAsset.Decode(data), null);
            if (type == typeof(TextAsset)) return (new TextAsset(name, data), null);
            if (type == typeof(Sprite))
            {
                if (entry.type != AssetType.Sprite) return (null, WrongType(entry, type));
                var (w, h) = MediaHeaders.ReadPngSize(data);
                int bound = maxPictureSide;
                if (w > bound || h > bound)
                {
                    s_refusedPictures.TryAdd(entry.file, 0);
                    return (null, $"asset {entry.address}: picture {entry.file} is {w}x{h}, larger than the {bound}x{bound} allowed; it is not used");
                }
                var sprite = new Sprite(entry.address, w, h) { data = data, filePath = path };
                ReadSpriteSettings(sprite, source);
                return (sprite, null);
            }
            if (type == typeof(AudioClip))
            {
                if (entry.type != AssetType.Audio) return (null, WrongType(entry, type));
                var f = MediaHeaders.ReadAudio(data);
                return (new AudioClip(name, data, f.format, f.channels, f.frequency, f.samples), null);
            }
            if (type == typeof(Prefab))
            {
                if (entry.type != AssetType.Prefab) return (null, WrongType(entry, type));
                return (Prefab.Parse(entry.address, entry.file, data), null);
            }
            if (type == typeof(SceneAsset))
            {
                if (entry.type != AssetType.Scene) return (null, WrongType(entry, type));
                return (SceneAsset.Parse(entry.address, entry.file, data), null);
            }
            if (entry.type is AssetType.Settings or AssetType.Text && !type.IsAbstract && !type.IsInterface)
            {
                var json = data.AsSpan();
                if (json.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) json = json[3..];
                object? value = JsonSerializer.Deserialize(json, type, s_json);
                return value == null ? (null, $"asset {entry.address}: {entry.file} holds no {type.Name}") : (value, null);
            }
            return (null, WrongType(entry, type));
        }
        catch (PrefabFormatException e)
        {
            return (null, e.Message);
        }
        catch (Exception e)
        {
            return (null, $"asset {entry.address}: {entry.file} can not be loaded as {type.Name}: {e.Message}");
        }
    }

    private sealed class SpriteSettings
    {
        public float[]? border { get; set; }
        public float[]? rect { get; set; }
    }

    /// <summary>
    /// Optional "name.sprite.json" beside "name.png" (the address "name.sprite"): { "border": [left, bottom, right,
    /// top], "rect": [x, y, w, h] } in pixels, for sliced drawing and for pictures that use part of their texture.
    /// </summary>
    private static void ReadSpriteSettings(Sprite sprite, AssetCatalog source)
    {
        var settings = source.FindAddress(sprite.address + ".sprite");
        if (settings == null) return;
        string file = settings.file;
        var s = JsonSerializer.Deserialize<SpriteSettings>(ReadChecked(settings, source), s_json)
                ?? throw new InvalidDataException($"{file} is empty");
        if (s.border is { Length: 4 } b) sprite.border = new System.Numerics.Vector4(b[0], b[1], b[2], b[3]);
        else if (s.border != null) throw new InvalidDataException($"{file}: border needs 4 numbers");
        if (s.rect is { Length: 4 } r) sprite.rect = new Rect(r[0], r[1], r[2], r[3]);
        else if (s.rect != null) throw new InvalidDataException($"{file}: rect needs 4 numbers");
    }

    /// <summary>The entry's bytes; those of a downloaded file only when they are the file its signed catalog names.</summary>
    private static byte[] ReadChecked(AssetEntry entry, AssetCatalog source)
    {
        byte[] data = File.ReadAllBytes(source.PathOf(entry));
        if (source.IsDownloaded(entry) && !CatalogFile.Matches(data, entry))
            throw new IOException($"the downloaded copy does not match its catalog entry (size {entry.size}, SHA-256 {entry.hash})");
        return data;
    }

    private static Type DefaultType(AssetType t) => t switch
    {
        AssetType.Sprite => typeof(Sprite),
        AssetType.Audio => typeof(AudioClip),
        AssetType.Prefab => typeof(Prefab),
        AssetType.Scene => typeof(SceneAsset),
        _ => typeof(TextAsset),
    };

    private static string WrongType(AssetEntry entry, Type type) =>
        $"asset {entry.address} ({entry.file}) is a {entry.type.ToString().ToLowerInvariant()} asset and can not be loaded as {type.Name}";
}
