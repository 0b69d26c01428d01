/*
 * Publishes signed content packages to a local server, lets the application update from them, and
 * checks which content it reads afterwards. A typical test calls Ship for the built-in content,
 * Publish for a newer package, may then damage what is served, and runs Update, which drives
 * HotUpdateManager to its end. An installed update takes effect only after
 * Assets.UseInstalledUpdate or a new Assets.Initialize, so the tests read content on both sides of
 * that call. Refusals are judged by the last recorded event, the log lines and what is left in the
 * store.
 */
using Platform.Assets;
using Platform.Assets.Updates;
using Platform.Core;
using Startup.HotUpdate;
using Startup.Tests.Support;

namespace Startup.Tests;

/// <summary>Real updates of a few files through the catalog, and what is refused: nothing of it is used.</summary>
public sealed class ContentUpdateTests : UpdateTest
{
    private readonly EventRecorder m_events = new();
    private const string NewNote = "the updated note";
    /// <summary>
    /// This is the asset key, which has no extension; the tests add .png when they need the file
    /// behind it.
    /// </summary>
    private const string Picture = "Texture/UI/btn_green";

    /// <summary>
    /// The listener is set before the check starts so that the first events are recorded too. The
    /// five extra frames let anything that follows the end event show up before a test looks at the
    /// results.
    /// </summary>
    private void Update()
    {
        StartScene();
        HotUpdateManager.instance.SetListener(m_events);
        HotUpdateManager.instance.CheckHotUpdate();
        WaitFor(() => m_events.ended, "the update ended");
        host.Step(5);
    }

    /// <summary>A newer version whose note changed, whose button picture changed and which adds a larger file.</summary>
    private void PublishThreeFiles() => Publish("1.0.1", content =>
    {
        // The new note is 16 bytes long, the size that the altered-catalog case later searches for
        // in the catalog text.
        Write(content, UpdateTest.Note + ".txt", NewNote);
        File.WriteAllBytes(Path.Combine(content, Picture + ".png"), File.ReadAllBytes(Path.Combine(content, "Texture/UI/btn_blue.png")));
        // The cast wraps at 256, so the table repeats the bytes 0 to 255 up to 300,000 bytes. No
        // such file is shipped, which lets a refused update be recognised by the key not existing.
        File.WriteAllBytes(Path.Combine(content, "Config/Table.bytes"), Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray());
    });

    [Fact]
    public void An_update_downloads_the_changed_files_with_progress_and_its_content_is_used_from_then_on()
    {
        Ship("1.0.0");
        PublishThreeFiles();

        Update();

        var progress = m_events.events.Where(e => e.type == AssetEvent.UpdateProgression).ToList();
        Assert.NotEmpty(progress);
        Assert.All(progress, e => Assert.InRange(e.progress, 0f, 1f));
        // Real counts: the four files that differ (the manifest, the note, the picture, the table).
        Assert.All(m_events.files, f => Assert.Equal(4, f.total));
        Assert.All(m_events.files, f => Assert.InRange(f.done, 0, 4));
        // Only the leading progress events are skipped, so a progress event that came after the
        // first UpdateCache would fail the comparison.
        Assert.Equal(new[] { AssetEvent.UpdateCache, AssetEvent.UpdateCache, AssetEvent.UpdateFinished },
            m_events.types.SkipWhile(t => t == AssetEvent.UpdateProgression));
        // Installed, it takes over when the application reloads; until then this run keeps its content.
        Assert.Equal(ShippedNote, TextAt(Note));
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even if the switch throws. Both uses of changed.AddRange give equal delegates,
        // which is why the removal finds the one added.
        var changed = new List<string>();
        Assets.catalogChanged += changed.AddRange;
        try { Assets.UseInstalledUpdate(); }
        finally { Assets.catalogChanged -= changed.AddRange; }
        // The changes arrive as asset keys without extensions, and the manifest counts as one of
        // them under the key version. They are sorted because the test does not rely on the order
        // of the notification.
        Assert.Equal(new[] { "Config/Note", "Config/Table", Picture, "version" }, changed.Order());
        Assert.Equal(NewNote, TextAt(Note));
        Assert.Equal(File.ReadAllBytes(Path.Combine(shipped, "Texture/UI/btn_blue.png")), Assets.Load<byte[]>(Picture));
        Assert.Equal(300_000, Assets.Load<byte[]>("Config/Table")!.Length);
        // The update lives in the store; the shipped file must keep its old text, as it is what
        // the application falls back to.
        Assert.Equal(ShippedNote, File.ReadAllText(Path.Combine(shipped, Note + ".txt")));
        Assert.Contains(Lines(LogLevel.Info), l => l.StartsWith("【 更新 资源文件 : "));
        Assert.Contains("【 资源更新结束 】", Lines(LogLevel.Info));
        // Only what changed came over the wire: the manifest twice (check and catalog), the catalog, its signature, four files.
        Assert.Equal(4, Directory.GetFiles(Path.Combine(store, UpdateStore.Current(store).id!, UpdateStore.FilesFolder), "*", SearchOption.AllDirectories).Length);

        // The next start reads the installed update again, and the next check finds nothing to do.
        Assets.Initialize(shipped);
        Assert.Equal(NewNote, TextAt(Note));
        // The first update's events are dropped so that the exact comparison below sees the second
        // check alone.
        m_events.events.Clear();
        HotUpdateManager.instance.SetListener(m_events);
        HotUpdateManager.instance.CheckHotUpdate();
        WaitFor(() => m_events.ended, "the second check ended");
        Assert.Equal(new[] { AssetEvent.AlreadyUpToDate }, m_events.types);
    }

    /// <summary>
    /// The first two values damage a file under a valid catalog, so the failure comes while
    /// downloading files. The other four make the catalog itself fail verification, before any file
    /// of it can be accepted. The last assertion of the test depends on this split.
    /// </summary>
    public enum Spoiled { FileAltered, FileMissing, CatalogAltered, SignatureAltered, SignedWithAnotherKey, NoKeyInTheBuild }

    [Theory]
    [InlineData(Spoiled.FileAltered, HotUpdateManager.FileRefused)]
    [InlineData(Spoiled.FileMissing, HotUpdateManager.FileUnavailable)]
    [InlineData(Spoiled.CatalogAltered, HotUpdateManager.CatalogRefused)]
    [InlineData(Spoiled.SignatureAltered, HotUpdateManager.CatalogRefused)]
    [InlineData(Spoiled.SignedWithAnotherKey, HotUpdateManager.CatalogRefused)]
    [InlineData(Spoiled.NoKeyInTheBuild, HotUpdateManager.CatalogRefused)]
    public void A_spoiled_update_is_refused_whole_and_the_shipped_content_keeps_working(Spoiled how, string message)
    {
        Ship("1.0.0");
        PublishThreeFiles();
        string note = ServedFile("files/" + Note + ".txt");
        switch (how)
        {
            // The accented letter takes two bytes in UTF-8, so this text is 17 bytes where the
            // signed catalog says 16.
            case Spoiled.FileAltered: File.WriteAllText(note, "the updated nóte"); break;
            case Spoiled.FileMissing: File.Delete(note); break;
            case Spoiled.CatalogAltered:
                string catalog = ServedFile(AssetCatalog.FileName);
                // The text stays valid JSON and only one number differs, so the refusal has to
                // come from the signature no longer matching the catalog's bytes.
                File.WriteAllText(catalog, File.ReadAllText(catalog).Replace("\"size\": 16", "\"size\": 17"));
                break;
            case Spoiled.SignatureAltered:
                string sig = ServedFile(CatalogSignature.FileName);
                var bytes = Convert.FromBase64String(File.ReadAllText(sig));
                // One bit is flipped in the decoded signature, which is then encoded again. The
                // file is still well-formed Base64, so it is the verification that fails and not
                // the decoding.
                bytes[10] ^= 1;
                File.WriteAllText(sig, Convert.ToBase64String(bytes));
                break;
            case Spoiled.SignedWithAnotherKey: PublishSignedBy(ContentUpdate.KeyFiles.Generate().privatePem); break;
            // Here the served package stays intact, and the application loses the key it would
            // verify the catalog with. A missing key must lead to refusal, not to a skipped check.
            case Spoiled.NoKeyInTheBuild: CatalogSignature.publicKey = null; break;
        }

        Update();

        // Progress events may come before the failure, so the last event is the one compared.
        Assert.Equal((AssetEvent.UpdateFailed, message), (m_events.events[^1].type, m_events.events[^1].message));
        Assert.DoesNotContain(AssetEvent.UpdateFinished, m_events.types);
        Assert.False(Assets.hasInstalledUpdate);
        Assert.Equal(ShippedNote, TextAt(Note));
        Assert.Equal(File.ReadAllBytes(Path.Combine(shipped, Picture + ".png")), Assets.Load<byte[]>(Picture));
        Assert.False(Assets.Exists("Config/Table"));
        Assert.Null(UpdateStore.Current(store).id);
        // Initialising again acts as the next start, which must not pick up anything of the
        // refused update.
        Assets.Initialize(shipped);
        Assert.Equal(ShippedNote, TextAt(Note));
        // A catalog that failed verification must not leave a folder under its id. The two file
        // cases are left out because their catalog was accepted, and files that did arrive may be
        // kept for a later attempt, as the test of the interrupted download relies on.
        if (how is not (Spoiled.FileAltered or Spoiled.FileMissing))
            Assert.False(Directory.Exists(Path.Combine(store, UpdateStore.IdOf(File.ReadAllBytes(ServedFile(AssetCatalog.FileName))))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Packing_refuses_content_that_holds_a_symbolic_link(bool linkedFolder)
    {
        Ship("1.0.0");
        string secret = Path.Combine(work, "secret.txt");
        File.WriteAllText(secret, "not content");

        var e = Assert.Throws<ContentUpdate.ToolException>(() => Publish("1.0.1", content =>
        {
            // The folder link and the file link are separate cases because a walk over the content
            // meets them differently: one as a directory to enter, the other as a file to read.
            if (linkedFolder) Directory.CreateSymbolicLink(Path.Combine(content, "Config", "Linked"), work);
            else File.CreateSymbolicLink(Path.Combine(content, "Config", "Linked.txt"), secret);
        }));

        Assert.Contains("symbolic link", e.Message);
        // No platform folder exists after the refusal, so a failed packing leaves no partial
        // package for clients to fetch.
        Assert.False(Directory.Exists(Path.Combine(served, Platform.App.Application.platformName)));
    }

    /// <summary>Checks again in the running scene and waits for the end.</summary>
    private void CheckAgain()
    {
        // Clearing comes before the check starts, so the events a test reads afterwards belong to
        // this check and not to the update before it.
        m_events.events.Clear();
        HotUpdateManager.instance.SetListener(m_events);
        HotUpdateManager.instance.CheckHotUpdate();
        WaitFor(() => m_events.ended, "the check ended");
        host.Step(5);
    }

    [Fact]
    public void An_older_signed_package_under_a_manifest_claiming_a_newer_version_is_refused_and_the_installed_content_stays()
    {
        Ship("1.0.0");
        Publish("1.0.1", content => Write(content, Note + ".txt", "the note of 1.0.1"));
        string older = Path.Combine(work, "older");
        // The signed 1.0.1 package is set aside before 1.0.2 replaces it, so that it can be served
        // again later byte for byte.
        CopyTree(served, older);
        Directory.Delete(served, true);
        Publish("1.0.2", content => Write(content, Note + ".txt", "the note of 1.0.2"));
        Update();
        Assets.UseInstalledUpdate();
        Assert.Equal("the note of 1.0.2", TextAt(Note));
        string installed = UpdateStore.Current(store).id!;

        // The replay: the older package as it was signed, announced by an edited manifest as newer than both.
        Directory.Delete(served, true);
        CopyTree(older, served);
        // Only the manifest is replaced, so the old catalog and its signature still verify. The
        // manifest's 1.0.9 would pass as newer than the installed 1.0.2; the 1.0.1 inside the
        // signed catalog is what gives the replay away.
        ServeManifest(System.Text.Encoding.UTF8.GetString(ContentUpdate.Packager.ManifestBytes(packageUrl, "1.0.9")));
        CheckAgain();

        Assert.Equal((AssetEvent.UpdateFailed, HotUpdateManager.CatalogRefused), (m_events.events[^1].type, m_events.events[^1].message));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("its version 1.0.1 is older than the installed 1.0.2"));
        Assert.Equal(installed, UpdateStore.Current(store).id);
        Assert.Empty(UpdateLeftovers());
        Assets.Initialize(shipped);
        Assert.Equal("the note of 1.0.2", TextAt(Note));
    }

    [Fact]
    public void A_catalog_that_carries_no_content_version_is_refused()
    {
        Ship("1.0.0");
        PublishThreeFiles();
        string catalog = ServedFile(AssetCatalog.FileName);
        // The field is cut out of the text, and the very bytes written to the catalog are then
        // signed with the accepted key. The signature therefore holds, and the refusal can rest
        // only on the missing version.
        var bytes = System.Text.Encoding.UTF8.GetBytes(
            System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(catalog), "\n  \"contentVersion\": \"[^\"]*\",", ""));
        File.WriteAllBytes(catalog, bytes);
        File.WriteAllText(ServedFile(CatalogSignature.FileName), CatalogSignature.Sign(bytes, s_key.privatePem));

        Update();

        Assert.Equal((AssetEvent.UpdateFailed, HotUpdateManager.CatalogRefused), (m_events.events[^1].type, m_events.events[^1].message));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("carries no content version"));
        Assert.Empty(UpdateLeftovers());
    }

    [Theory]
    [InlineData("files/Config/Table.bytes", HotUpdateManager.FileRefused)]
    [InlineData("catalog.json", HotUpdateManager.CatalogRefused)]
    [InlineData("version.manifest", null)]
    public void A_server_that_sends_more_than_allowed_is_cut_there_and_nothing_of_the_update_stays(string file, string? message)
    {
        Ship("1.0.0");
        PublishThreeFiles();
        // The table's signed size is 300,000 bytes; a catalog and a manifest may hold 1 MiB.
        File.WriteAllBytes(ServedFile(file), new byte[20_000_000]);

        Update();

        // A null message marks the manifest case. It fails before there is an update to refuse, so
        // the check ends with its own event instead of UpdateFailed.
        if (message == null) Assert.Equal(new[] { AssetEvent.ErrorDownloadManifest }, m_events.types);
        else Assert.Equal((AssetEvent.UpdateFailed, message), (m_events.events[^1].type, m_events.events[^1].message));
        // The limit named in the log shows which rule cut the transfer: the signed size of 300,000
        // for the table, or 1,048,576 bytes (1 MiB) for the catalog and the manifest.
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("more than the " + (message == HotUpdateManager.FileRefused ? "300000" : "1048576")));
        Assert.Empty(UpdateLeftovers());
        Assert.False(Assets.hasInstalledUpdate);
    }

    [Fact]
    public void An_update_installed_while_another_check_waits_for_its_catalog_leaves_that_check_its_folder()
    {
        Ship("1.0.0");
        PublishThreeFiles();
        StartScene();
        // A first check whose catalog signature trickles in, so it waits with its folder in the store.
        using var slow = new TrickleServer(served, TimeSpan.FromSeconds(20), Platform.App.Application.platformName + "/" + CatalogSignature.FileName);
        Assert.Null(Run(CatalogUpdates.InitializeAsync(slow.url + "/" + Platform.App.Application.platformName + "/", Net.Http.HttpClient.Download)));
        // The operation is started but not waited for. At one byte every 20 seconds its signature
        // cannot arrive during the test, so the check stays open while the second one runs.
        var waiting = CatalogUpdates.CheckForCatalogUpdates();
        WaitFor(() => Directory.Exists(store) && Directory.GetDirectories(store).Length > 0, "the slow check's folder");
        // The folder's name is noted now, while it is the only one with this prefix, so that the
        // later assertions follow this same folder.
        string incoming = Assert.Single(Directory.GetDirectories(store), d => Path.GetFileName(d).StartsWith(".incoming-"));

        // Meanwhile a whole update from the fast server is checked, downloaded and installed.
        Assert.Null(Run(CatalogUpdates.InitializeAsync(packageUrl + "/" + Platform.App.Application.platformName + "/", Net.Http.HttpClient.Download)));
        Assert.Null(Run(CatalogUpdates.CheckForCatalogUpdates()));
        var update = CatalogUpdates.UpdateCatalogs(new[] { CatalogUpdates.CatalogId });
        Assert.Null(Run(update));
        Assert.Null(Run(CatalogUpdates.DownloadDependenciesAsync(update.Result!.Single().keys)));
        Assert.True(Assets.hasInstalledUpdate);

        // Installing an update must not sweep away a folder that another running check still uses.
        // That check removes its folder itself once Cancel ends it, as the last assertion shows.
        Assert.True(Directory.Exists(incoming));
        Assert.False(waiting.IsDone);
        CatalogUpdates.Cancel();
        WaitFor(() => waiting.IsDone, "the first check to end");
        Assert.False(Directory.Exists(incoming));
    }

    /// <summary>Waits for the operation and gives its error (null when it succeeded).</summary>
    private string? Run(CatalogOperation operation)
    {
        WaitFor(() => operation.IsDone, operation.name);
        return operation.error;
    }

    private void PublishSignedBy(string privateKey)
    {
        // The package signed with the accepted key is removed first, so none of its files can be
        // served in place of the ones signed with the other key.
        Directory.Delete(served, true);
        Directory.CreateDirectory(served);
        Publish("1.0.1", content => Write(content, UpdateTest.Note + ".txt", NewNote), privateKey);
    }

    [Fact]
    public void An_installed_file_altered_afterwards_is_never_read_and_the_next_start_uses_the_shipped_content()
    {
        Ship("1.0.0");
        PublishThreeFiles();
        Update();
        Assets.UseInstalledUpdate();
        Assert.Equal(NewNote, TextAt(Note));
        string installed = Path.Combine(store, UpdateStore.Current(store).id!, UpdateStore.FilesFolder, Note + ".txt");

        // The altered text has the same 16 bytes as the signed one, so comparing sizes would not
        // notice it; only a check of the content does.
        File.WriteAllText(installed, "the updated notE");

        // Within the running application the altered file gives null and not the shipped text. The
        // fallback comes at the next start, which sets the installed update aside and goes back to
        // the shipped content.
        Assert.Null(TextAt(Note));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("does not match its catalog entry"));
        Assets.Initialize(shipped);
        Assert.Equal(ShippedNote, TextAt(Note));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("is not used") && l.Contains(Note + ".txt"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Downloaded_game_code_is_loaded_only_as_the_signed_catalog_names_it(bool alteredOnDisk)
    {
        Ship("1.0.0", extra: ("Dll/Game.bytes", "the shipped code"));
        // The test's own assembly serves as the downloaded code because it is a real file that the
        // runtime can load. The shipped version is plain text, so a loaded assembly can only have
        // come from the update.
        byte[] code = File.ReadAllBytes(typeof(ContentUpdateTests).Assembly.Location);
        Publish("1.0.1", content => File.WriteAllBytes(Path.Combine(content, "Dll/Game.bytes"), code));
        Update();
        Assets.UseInstalledUpdate();
        if (alteredOnDisk)
        {
            string installed = Path.Combine(store, UpdateStore.Current(store).id!, UpdateStore.FilesFolder, "Dll/Game.bytes");
            var bytes = File.ReadAllBytes(installed);
            // Flipping one bit of the last byte keeps the length, so the file differs from its
            // catalog entry in content alone.
            bytes[^1] ^= 0x20;
            File.WriteAllBytes(installed, bytes);
        }

        var host = Framework.Core.HotFixHost.instance;
        var load = Framework.Core.Engine.instance.StartCoroutine(host.LoadHotFixAssembly());
        WaitFor(() => load.IsDone, "the game code loaded");

        Assert.Equal(!alteredOnDisk, host.hotfixAssembly != null);
        Assert.Equal(alteredOnDisk, Lines(LogLevel.Error).Any(l => l.Contains("does not match its catalog entry")));
    }

    [Fact]
    public void A_download_cut_short_is_taken_up_again_at_the_next_update()
    {
        Ship("1.0.0");
        PublishThreeFiles();
        string table = ServedFile("files/Config/Table.bytes");
        string kept = table + ".kept";
        // The table is moved away rather than spoiled, so the first update fails on it while the
        // other files can still arrive and be kept.
        File.Move(table, kept);
        Update();
        Assert.Equal(HotUpdateManager.FileUnavailable, m_events.events[^1].message);
        File.Move(kept, table);
        int before = server.requests;
        m_events.events.Clear();

        HotUpdateManager.instance.SetListener(m_events);
        // HotUpdate goes straight to the catalog without asking for the manifest, which is why
        // three requests are expected: catalog, signature and table.
        HotUpdateManager.instance.HotUpdate();
        WaitFor(() => m_events.types.Contains(AssetEvent.UpdateFinished), "the second update finished");

        // The catalog and its signature again, and only the one file that was missing.
        Assert.Equal(3, server.requests - before);
        Assets.UseInstalledUpdate();
        Assert.Equal(NewNote, TextAt(Note));
    }
}
