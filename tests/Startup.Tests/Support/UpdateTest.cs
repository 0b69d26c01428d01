using System.Reflection;
using ContentUpdate;
using Framework.Core;
using Game.Config;
using Game.Framework.UI;
using Platform.App;
using Platform.Assets;
using Platform.Assets.Updates;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;
using Startup.HotUpdate;
using Startup.Views;

namespace Startup.Tests.Support;

/// <summary>
/// The ground of the update tests: a headless host; shipped content of our own (the start scene, settings, the
/// start screen's views, a built-in manifest naming the test's server, and a note to update); an update server
/// on 127.0.0.1 serving what <see cref="Publish"/> packs, signed with a key made for this run; and the build's key
/// set to that key.
/// </summary>
public abstract class UpdateTest : IDisposable
{
    private static readonly Func<string, Assembly?> s_defaultFind = Engine.findAssembly;
    private static readonly Assembly s_defaultOwn = Engine.ownAssembly;
    protected static readonly (string privatePem, string publicPem) s_key = KeyFiles.Generate();

    public const string Note = "Config/Note";
    public const string ShippedNote = "the shipped note";

    protected readonly TestHost host;
    protected readonly MemoryLogSink log = new();
    protected readonly string work = Path.Combine(Path.GetTempPath(), "update-test-" + Guid.NewGuid().ToString("N"));
    protected readonly string shipped;
    protected readonly string served;
    protected readonly ContentServer server;
    private int m_contents;

    protected UpdateTest()
    {
        host = TestHost.Start();
        Log.AddSink(log);
        Engine.findAssembly = _ => null;
        Engine.ownAssembly = typeof(UpdateTest).Assembly;
        Game.GameEngine.starts = 0;
        Game.GameEngine.onStart = null;
        CatalogSignature.publicKey = s_key.publicPem;
        shipped = Path.Combine(work, "shipped");
        served = Path.Combine(work, "served");
        Directory.CreateDirectory(served);
        server = new ContentServer(served);
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(log);
        AppContext.SetSwitch(StartOptions.UpdateSwitch, false);
        Engine.findAssembly = s_defaultFind;
        Engine.ownAssembly = s_defaultOwn;
        Game.GameEngine.onStart = null;
        server.Dispose();
        host.Dispose();
        Assets.Initialize();
        try { Directory.Delete(work, true); }
        catch (IOException) { }
    }

    protected string packageUrl => server.url.TrimEnd('/');

    protected string store => UpdateStore.FolderIn(host.dataPath);

    /// <summary>
    /// Writes the shipped content (with a catalog carrying digests, as the build writes it) and reads from it.
    /// <paramref name="manifest"/> replaces the built-in manifest's text; null leaves it out. With
    /// <paramref name="languages"/> the language files come along, so the start scene loads one (English here).
    /// </summary>
    protected void Ship(string version = "1.0.0", bool hotFix = true, string? manifest = "", bool languages = false,
        params (string file, string text)[] extra)
    {
        if (Directory.Exists(shipped)) Directory.Delete(shipped, true);
        Directory.CreateDirectory(shipped);
        CopyShipped("Main.scene.json", "Prefab/View/LoginView.json", "Prefab/View/LoadingView.json", "Prefab/View/LoadingCloudView.json",
            "Texture/UI", "Texture/Bg/img_bg_1.png", "Texture/Card/Card1");
        if (languages) CopyShipped("I18n");
        Write(shipped, "Config/AppSettings.json", $"{{ \"isHotFix\": {(hotFix ? "true" : "false")}, \"isDLL\": false, \"isDebug\": true }}");
        Write(shipped, Note + ".txt", ShippedNote);
        if (manifest == "") File.WriteAllBytes(Path.Combine(shipped, Packager.ManifestFile), Packager.ManifestBytes(packageUrl, version));
        else if (manifest != null) Write(shipped, Packager.ManifestFile, manifest);
        foreach (var (file, text) in extra) Write(shipped, file, text);
        File.WriteAllBytes(Path.Combine(shipped, AssetCatalog.FileName), CatalogFile.Write(CatalogFile.List(shipped)));
        Assets.Initialize(shipped);
    }

    /// <summary>Packs a copy of the shipped content, changed by <paramref name="change"/>, as the server's update.</summary>
    protected Packager.Result Publish(string version, Action<string>? change = null, string? privateKey = null)
    {
        string content = Path.Combine(work, "content-" + ++m_contents);
        CopyTree(shipped, content);
        File.Delete(Path.Combine(content, AssetCatalog.FileName));
        change?.Invoke(content);
        return Packager.Pack(new Packager.Options(content, shipped, privateKey ?? s_key.privatePem, version, packageUrl, served,
            Application.platformName));
    }

    /// <summary>The remote version manifest alone, as the server's answer.</summary>
    protected void ServeManifest(string text) => Write(Path.Combine(served, Application.platformName), Packager.ManifestFile, text);

    /// <summary>A file of the package being served.</summary>
    protected string ServedFile(string relative) => Path.Combine(served, Application.platformName, relative);

    /// <summary>The start scene with its Engine; the entry point runs <paramref name="onStart"/>.</summary>
    protected void StartScene(Action? onStart = null)
    {
        Game.GameEngine.onStart = onStart;
        SceneManager.LoadScene("Main");
        WaitFor(() => Game.GameEngine.starts > 0, "the entry point started");
    }

    /// <summary>The view table of the start screen and the loading views.</summary>
    protected static void UseStartupViews() => UIManager.SetViewConfig(new[]
    {
        new ViewInfo("LoadingView", "Prefab/View/LoadingView", typeof(LoadingView), ViewLayer.Top, persistent: true),
        new ViewInfo("LoadingCloudView", "Prefab/View/LoadingCloudView", typeof(LoadingCloudView), ViewLayer.Top, persistent: true),
        new ViewInfo("LoginView", "Prefab/View/LoginView", typeof(LoginView), ViewLayer.Default),
    });

    /// <summary>Steps frames until the condition holds, giving loads and the network real time between them (at most 10 s).</summary>
    protected void WaitFor(Func<bool> condition, string what, double seconds = 10) =>
        host.WaitUntil(condition, what, seconds, outsideWork: true,
            detail: () => "log:\n" + string.Join("\n", log.entries.TakeLast(20).Select(e => $"{e.level}: {e.message}")));

    /// <summary>The text the content in use holds at an address (loaded afresh).</summary>
    protected static string? TextAt(string address)
    {
        var asset = Assets.Load<TextAsset>(address);
        string? text = asset?.text;
        Assets.Release(asset);
        return text;
    }

    protected IEnumerable<string> Lines(LogLevel level) => log.Of(level).Select(e => e.message);

    /// <summary>The server's version manifest as the check saves it in the data folder.</summary>
    protected string remoteManifestFile => Path.Combine(host.dataPath, Packager.ManifestFile);

    /// <summary>What the data folder holds of updates besides the installed one: part files, staged or incoming folders, the server's manifest.</summary>
    protected string[] UpdateLeftovers()
    {
        var left = Directory.EnumerateFiles(host.dataPath, "*.part", SearchOption.AllDirectories).ToList();
        if (File.Exists(remoteManifestFile)) left.Add(remoteManifestFile);
        if (Directory.Exists(store))
        {
            string? current = UpdateStore.Current(store).id;
            left.AddRange(Directory.EnumerateDirectories(store).Where(d => Path.GetFileName(d) != current));
            if (current == null) left.AddRange(Directory.EnumerateFiles(store));
        }
        return left.Select(p => Path.GetRelativePath(host.dataPath, p)).ToArray();
    }

    protected static void Write(string root, string file, string text)
    {
        string path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void CopyShipped(params string[] parts)
    {
        foreach (string part in parts)
        {
            string from = Path.Combine(Assets.defaultRoot, part), to = Path.Combine(shipped, part);
            if (Directory.Exists(from)) CopyTree(from, to);
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(from, to);
            }
        }
    }

    protected static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

/// <summary>Records the manager's events (copies: the manager reuses one record).</summary>
public sealed class EventRecorder : IAssetsManagerListener
{
    public readonly List<(AssetEvent type, float progress, string message, int frame)> events = new();

    /// <summary>The file counts of each progress event: (done, total).</summary>
    public readonly List<(int done, int total)> files = new();

    public void OnUpdateCallback(AssetEventData e)
    {
        events.Add((e.eventType, e.progress, e.message, Time.frameCount));
        if (e.eventType == AssetEvent.UpdateProgression) files.Add((e.currentFileCount, e.totalFileCount));
    }

    public IEnumerable<AssetEvent> types => events.Select(e => e.type);

    /// <summary>True once an event arrived that ends a check or an update (the last ones of an update come in one step).</summary>
    public bool ended => events.Any(e => e.type != AssetEvent.UpdateProgression);
}
