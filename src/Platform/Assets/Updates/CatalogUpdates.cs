using Platform.App;
using Platform.Core;

namespace Platform.Assets.Updates;

/// <summary>
/// Fetches one file of at most <c>maxBytes</c> bytes (an answer that is larger fails at the first byte past the
/// bound, with an error that begins with <see cref="CatalogUpdates.TooLarge"/>): calls back (null, p) with p below 1 while it runs, then (null, 1) once the file is at <c>filePath</c>, or
/// (error, 0), also when <c>cancel</c> is cancelled; nothing of a failed fetch stays on disk. The network layer
/// above the platform supplies it.
/// </summary>
public delegate void ContentFetch(string url, string filePath, long maxBytes, CancellationToken cancel, Action<string?, float> onResponse);

/// <summary>
/// The update side of the asset catalog. The update server holds, below a root address, "catalog.json" (the
/// whole content of the newer version: address, file, type, size and SHA-256 of every file), its signature
/// "catalog.json.sig", and under "files/" the files that changed. Checking fetches the catalog and refuses it
/// unless the build's key signed it; updating stages it in the data folder; downloading fetches the files that
/// differ from the shipped ones and refuses any whose size or digest is not the catalog's. Only when every file
/// of a staged catalog is in place and checked is it installed: the content of every later start, and of this run
/// from <see cref="Assets.UseInstalledUpdate"/> on. Until then, and whenever something is refused, the content
/// stays as it was.
/// </summary>
public static class CatalogUpdates
{
    /// <summary>The id of the one remote catalog.</summary>
    public const string CatalogId = "content";
    public const int ParallelDownloads = 4;
    public const long DefaultMaxCatalogBytes = 1 << 20;

    /// <summary>How the error of a fetch refused for its size begins: the server sent more than the catalog allows.</summary>
    public const string TooLarge = "too large: ";

    /// <summary>The most a catalog or its signature may hold; the files are bounded by the sizes their catalog gives.</summary>
    public static long maxCatalogBytes { get; set; } = DefaultMaxCatalogBytes;

    private static string? s_remoteRoot;
    private static ContentFetch? s_fetch;
    private static CheckedCatalog? s_checked;
    private static StagedCatalog? s_staged;
    private static CancellationTokenSource s_cancel = new();
    // The store's folders of checks and downloads still running (a name once for each): no clean-up may remove
    // them under their feet.
    private static readonly List<string> s_incoming = new();

    private sealed record CheckedCatalog(string id, string version, byte[] bytes, byte[] signature, IReadOnlyList<AssetEntry> entries);

    private sealed class StagedCatalog(string id, string store, AssetCatalog layered, List<AssetEntry> overlay)
    {
        public readonly string id = id;
        public readonly string store = store;
        public readonly AssetCatalog layered = layered;
        public readonly List<AssetEntry> overlay = overlay;
        public readonly HashSet<AssetEntry> present = new(ReferenceEqualityComparer.Instance);
        public bool active;
    }

    static CatalogUpdates()
    {
        PlatformRuntime.Resetting += () =>
        {
            s_remoteRoot = null;
            s_fetch = null;
            s_checked = null;
            s_staged = null;
            s_cancel.Cancel();
            s_cancel = new CancellationTokenSource();
            s_incoming.Clear();
            maxCatalogBytes = DefaultMaxCatalogBytes;
        };
    }

    public static bool isInitialized => s_fetch != null;

    /// <summary>The content version the last checked catalog carries (signed with it); null before a check succeeds.</summary>
    public static string? checkedVersion => s_checked?.version;

    /// <summary>The content version in use: the installed update's, as its signed catalog gives it, or <see cref="CatalogFile.ShippedVersion"/>.</summary>
    public static string installedVersion => UpdateStore.InstalledVersion(store, Assets.shippedCatalog);

    /// <summary>
    /// Stops every fetch that runs: the operations waiting on them fail, and nothing they fetched stays. A staged
    /// update that is not complete is removed with them.
    /// </summary>
    public static void Cancel()
    {
        var running = s_cancel;
        s_cancel = new CancellationTokenSource();
        running.Cancel();
        running.Dispose();
    }

    private static string store => UpdateStore.FolderIn(Application.persistentDataPath);

    /// <summary>Sets where updates come from (<paramref name="remoteRoot"/>, the folder address of the catalog) and how files are fetched.</summary>
    public static CatalogOperation InitializeAsync(string remoteRoot, ContentFetch fetch)
    {
        var op = new CatalogOperation("initialise the asset catalog");
        if (!Uri.TryCreate(remoteRoot, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            op.Fail(CatalogFailure.Unavailable, $"the update address \"{remoteRoot}\" is not an http or https address");
            return op;
        }
        s_remoteRoot = remoteRoot.EndsWith('/') ? remoteRoot : remoteRoot + "/";
        s_fetch = fetch;
        op.Succeed();
        return op;
    }

    /// <summary>
    /// Fetches and checks the remote catalog; the result lists <see cref="CatalogId"/> when it resolves some address
    /// to other content than the content in use, and nothing when it does not. Fails when the catalog can not be
    /// fetched, is not signed by the build's key, or is malformed.
    /// </summary>
    public static CatalogOperation<IReadOnlyList<string>> CheckForCatalogUpdates()
    {
        var op = new CatalogOperation<IReadOnlyList<string>>("check for catalog updates");
        if (s_fetch == null || s_remoteRoot == null)
        {
            op.Fail(CatalogFailure.Unavailable, "the asset catalog is not initialised for updates");
            return op;
        }
        string incomingName = ".incoming-" + Guid.NewGuid().ToString("N");
        string incoming = Path.Combine(store, incomingName);
        string catalogPath = Path.Combine(incoming, AssetCatalog.FileName);
        string signaturePath = Path.Combine(incoming, CatalogSignature.FileName);
        bool storeExisted = Directory.Exists(store);
        s_incoming.Add(incomingName);
        FetchAll(new[] { (s_remoteRoot + AssetCatalog.FileName, catalogPath), (s_remoteRoot + CatalogSignature.FileName, signaturePath) }, error =>
        {
            try
            {
                if (error != null)
                {
                    op.Fail(error.StartsWith(TooLarge, StringComparison.Ordinal) ? CatalogFailure.Refused : CatalogFailure.Unavailable,
                        "the update catalog can not be downloaded: " + error);
                    return;
                }
                byte[] bytes = File.ReadAllBytes(catalogPath);
                string? refused = CatalogSignature.Check(bytes, File.ReadAllBytes(signaturePath));
                if (refused != null)
                {
                    op.Fail(CatalogFailure.Refused, "the update catalog is refused: " + refused);
                    return;
                }
                var entries = CatalogFile.ReadUpdate(bytes, out string? version);
                if (version == null)
                {
                    op.Fail(CatalogFailure.Refused, "the update catalog is refused: it carries no content version");
                    return;
                }
                // Only the signed version decides: an update must be newer than the content in use, so an older
                // package, however it is announced, never replaces newer content.
                string installed = installedVersion;
                int order = CatalogFile.CompareVersions(version, installed);
                if (order < 0)
                {
                    op.Fail(CatalogFailure.Refused, $"the update catalog is refused: its version {version} is older than the installed {installed}");
                    return;
                }
                string id = UpdateStore.IdOf(bytes);
                s_checked = new CheckedCatalog(id, version, bytes, File.ReadAllBytes(signaturePath), entries);
                if (order == 0)
                {
                    op.Succeed(Array.Empty<string>());
                    return;
                }
                var layered = UpdateStore.Layer(Assets.shippedCatalog, UpdateStore.CatalogFolder(store, id), entries, out _);
                op.Succeed(UpdateStore.SameContent(layered, Assets.newestCatalog) ? Array.Empty<string>() : new[] { CatalogId });
            }
            catch (InvalidDataException e)
            {
                op.Fail(CatalogFailure.Refused, "the update catalog is refused: " + e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                op.Fail(CatalogFailure.Storage, "the update catalog can not be read: " + e.Message);
            }
            catch (Exception e)
            {
                // Whatever else went wrong, the check ends: a waiting routine never hangs on it.
                op.Fail(CatalogFailure.Refused, "the update catalog can not be used: " + e.Message);
            }
            finally
            {
                s_incoming.Remove(incomingName);
                try
                {
                    if (Directory.Exists(incoming)) Directory.Delete(incoming, recursive: true);
                    if (!storeExisted && Directory.Exists(store) && !Directory.EnumerateFileSystemEntries(store).Any()) Directory.Delete(store);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }, maxCatalogBytes);
        return op;
    }

    /// <summary>
    /// Stages the checked catalog in the data folder and returns its locator, whose keys are every address it
    /// resolves. A staged catalog that needs no download is installed at once.
    /// </summary>
    public static CatalogOperation<IReadOnlyList<ResourceLocator>> UpdateCatalogs(IEnumerable<string> catalogIds)
    {
        var op = new CatalogOperation<IReadOnlyList<ResourceLocator>>("update catalogs");
        if (!catalogIds.Contains(CatalogId))
        {
            op.Succeed(Array.Empty<ResourceLocator>());
            return op;
        }
        var remote = s_checked;
        if (remote == null)
        {
            op.Fail(CatalogFailure.Unavailable, "no checked update catalog to apply");
            return op;
        }
        try
        {
            string folder = UpdateStore.CatalogFolder(store, remote.id);
            // One update waits at most: what an earlier one left half fetched is of no use beside this one.
            UpdateStore.DiscardStaged(store, keep: remote.id, s_incoming);
            UpdateStore.WriteAtomically(Path.Combine(folder, AssetCatalog.FileName), remote.bytes);
            UpdateStore.WriteAtomically(Path.Combine(folder, CatalogSignature.FileName), remote.signature);
            var layered = UpdateStore.Layer(Assets.shippedCatalog, folder, remote.entries, out var overlay);
            // An empty file needs no download: it is made here when the catalog names the empty file's digest.
            foreach (var entry in overlay.Where(e => e.size == 0 && CatalogFile.Matches(ReadOnlySpan<byte>.Empty, e)))
                if (!File.Exists(layered.PathOf(entry))) UpdateStore.WriteAtomically(layered.PathOf(entry), Array.Empty<byte>());
            var staged = new StagedCatalog(remote.id, store, layered, overlay);
            s_staged = staged;
            if (Missing(staged, overlay).Count == 0) Activate(staged);
            op.Succeed(new[] { new ResourceLocator(CatalogId, layered.entries.Select(e => e.address).ToList()) });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            UpdateStore.Discard(store, remote.id);
            op.Fail(CatalogFailure.Storage, "the update catalog can not be stored: " + e.Message);
        }
        return op;
    }

    /// <summary>The bytes still to download for the keys of the staged catalog (0 when all are in place).</summary>
    public static CatalogOperation<long> GetDownloadSizeAsync(IEnumerable<string> keys)
    {
        var op = new CatalogOperation<long>("get the download size");
        var staged = s_staged;
        if (staged == null) op.Fail(CatalogFailure.Unavailable, "no catalog update is staged");
        else op.Succeed(Missing(staged, Select(staged, keys)).Sum(e => e.size));
        return op;
    }

    /// <summary>
    /// Downloads what the keys resolve to (their union) where it is not in place yet, a few files at once. Fails at
    /// the first file that can not be fetched or is not the file the catalog names (that file is removed). Once
    /// the staged catalog is complete, it is installed.
    /// </summary>
    public static CatalogOperation DownloadDependenciesAsync(IEnumerable<string> keys)
    {
        var op = new CatalogOperation("download dependencies");
        var staged = s_staged;
        var fetch = s_fetch;
        if (staged == null || fetch == null || s_remoteRoot == null)
        {
            op.Fail(CatalogFailure.Unavailable, "no catalog update is staged");
            return op;
        }
        var todo = new Queue<AssetEntry>(Missing(staged, Select(staged, keys)));
        var running = new Dictionary<AssetEntry, float>(ReferenceEqualityComparer.Instance);
        long total = todo.Sum(e => e.size), done = 0;
        int files = todo.Count, ended = 0;
        string? failure = null;
        var kind = CatalogFailure.None;
        string remoteRoot = s_remoteRoot;
        // A refused file stops the other files at once (the update is refused whole); a cancel of every fetch stops
        // them too. A file that could not be had lets the others finish, for the next try.
        var stop = CancellationTokenSource.CreateLinkedTokenSource(s_cancel.Token);
        op.totalFiles = files;
        op.totalBytes = total;
        s_incoming.Add(staged.id);
        op.filesDone = () => ended;
        op.progress = () =>
        {
            double part = running.Sum(r => (double)r.Value * (total > 0 ? r.Key.size : 1));
            return total > 0 ? (float)((done + part) / total) : files == 0 ? 1f : (float)((ended + part) / files);
        };

        void StartNext()
        {
            if (failure != null || todo.Count == 0) return;
            var entry = todo.Dequeue();
            running[entry] = 0f;
            string path = staged.layered.PathOf(entry);
            fetch(remoteRoot + UpdateStore.FilesFolder + "/" + EscapePath(entry.file), path, entry.size, stop.Token, (error, p) =>
            {
                if (!running.ContainsKey(entry)) return;
                if (error == null && p < 1f)
                {
                    running[entry] = p;
                    return;
                }
                running.Remove(entry);
                ended++;
                done += entry.size;
                string? bad = error == null ? CatalogFile.Check(path, entry)
                    : error.StartsWith(TooLarge, StringComparison.Ordinal) ? $"{entry.file} is refused: {error}"
                    : $"{entry.file} can not be downloaded: {error}";
                if (bad != null)
                {
                    if (error == null) DeleteQuietly(path);
                    if (failure == null)
                    {
                        (failure, kind) = (bad, error == null || error.StartsWith(TooLarge, StringComparison.Ordinal)
                            ? CatalogFailure.Refused : CatalogFailure.Unavailable);
                        if (kind == CatalogFailure.Refused) stop.Cancel();
                    }
                }
                else staged.present.Add(entry);
                if (running.Count == 0 && (failure != null || todo.Count == 0)) Finish();
                else StartNext();
            });
        }

        void Finish()
        {
            stop.Dispose();
            s_incoming.Remove(staged.id);
            if (failure != null)
            {
                // Nothing of a refused update stays: its staged folder goes, and a later try starts afresh. Files that
                // could not be had are only missing: what arrived and was checked waits for the next try.
                if (!staged.active && kind != CatalogFailure.Unavailable)
                {
                    if (s_staged == staged) s_staged = null;
                    UpdateStore.Discard(staged.store, staged.id);
                }
                op.Fail(kind, failure);
                return;
            }
            try
            {
                if (!staged.active && Missing(staged, staged.overlay).Count == 0) Activate(staged);
                op.Succeed();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                op.Fail(CatalogFailure.Storage, "the update can not be installed: " + e.Message);
            }
        }

        if (todo.Count == 0) Finish();
        for (int i = 0; i < ParallelDownloads; i++) StartNext();
        return op;
    }

    /// <summary>Lets go of an operation (its result is dropped).</summary>
    public static void Release(CatalogOperation? operation) => operation?.Release();

    private static IEnumerable<AssetEntry> Select(StagedCatalog staged, IEnumerable<string> keys)
    {
        var wanted = new HashSet<string>(keys, StringComparer.Ordinal);
        return staged.overlay.Where(e => wanted.Contains(e.address));
    }

    /// <summary>The entries whose file is not yet in place as its catalog names it.</summary>
    private static List<AssetEntry> Missing(StagedCatalog staged, IEnumerable<AssetEntry> entries)
    {
        var missing = new List<AssetEntry>();
        if (staged.active) return missing;
        foreach (var entry in entries)
        {
            if (staged.present.Contains(entry)) continue;
            if (CatalogFile.Check(staged.layered.PathOf(entry), entry) == null) staged.present.Add(entry);
            else missing.Add(entry);
        }
        return missing;
    }

    private static void Activate(StagedCatalog staged)
    {
        UpdateStore.Activate(staged.store, staged.id, Assets.shippedCatalog, s_incoming);
        staged.active = true;
        Assets.Installed(staged.layered);
        Log.Info("content update {0} is installed: {1} files", staged.id, staged.overlay.Count);
    }

    /// <summary>Fetches every (url, path) pair at once and calls <paramref name="onDone"/> once, with the first error or null.</summary>
    private static void FetchAll(IReadOnlyList<(string url, string path)> files, Action<string?> onDone, long maxBytes)
    {
        int left = files.Count;
        string? first = null;
        var cancel = s_cancel.Token;
        foreach (var (url, path) in files)
        {
            bool ended = false;
            s_fetch!(url, path, maxBytes, cancel, (error, p) =>
            {
                if (ended || error == null && p < 1f) return;
                ended = true;
                first ??= error;
                if (--left == 0) onDone(first);
            });
        }
    }

    private static string EscapePath(string file) => string.Join('/', file.Split('/').Select(Uri.EscapeDataString));

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
