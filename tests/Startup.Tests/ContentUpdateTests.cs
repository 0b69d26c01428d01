/*
 * Runs whole updates against a local server and checks which content is read afterwards. Ship lays
 * down the built-in content, Publish serves a newer version, and Update starts the scene and runs
 * the check to its end. An installed update is read only after Assets.UseInstalledUpdate or a new
 * Assets.Initialize, so tests call one of them before looking for new content. The events of a run
 * gather in m_events, which is cleared before a second run in the same test.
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
    /// <summary>
    /// 16 characters and, in UTF-8, 16 bytes. The spoiled variants below rely on that length, so
    /// changing the text means changing them too.
    /// </summary>
    private const string NewNote = "the updated note";
    private const string Picture = "Texture/UI/btn_green";

    /// <summary>
    /// The listener is set before the check starts, so that its first event is recorded. The five
    /// further frames let anything sent after the end show up in the recorded list as well.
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
        Write(content, UpdateTest.Note + ".txt", NewNote);
        // The green button gets the bytes of the shipped blue one, so tests can compare the
        // updated picture with a file they already have.
        File.WriteAllBytes(Path.Combine(content, Picture + ".png"), File.ReadAllBytes(Path.Combine(content, "Texture/UI/btn_blue.png")));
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
        // After the leading progress events, whose number is not fixed, the order of the closing
        // events is.
        Assert.Equal(new[] { AssetEvent.UpdateCache, AssetEvent.UpdateCache, AssetEvent.UpdateFinished },
            m_events.types.SkipWhile(t => t == AssetEvent.UpdateProgression));
        // Installed, it takes over when the application reloads; until then this run keeps its content.
        Assert.Equal(ShippedNote, TextAt(Note));
        var changed = new List<string>();
        // The event is static and outlives the test, so the handler is taken off again even when
        // the switch throws.
        Assets.catalogChanged += changed.AddRange;
        try { Assets.UseInstalledUpdate(); }
        finally { Assets.catalogChanged -= changed.AddRange; }
        // Sorted, because the order of the reported names is not part of the check. The version
        // counts as changed content too, as it went from 1.0.0 to 1.0.1.
        Assert.Equal(new[] { "Config/Note", "Config/Table", Picture, "version" }, changed.Order());
        Assert.Equal(NewNote, TextAt(Note));
        Assert.Equal(File.ReadAllBytes(Path.Combine(shipped, "Texture/UI/btn_blue.png")), Assets.Load<byte[]>(Picture));
        Assert.Equal(300_000, Assets.Load<byte[]>("Config/Table")!.Length);
        // The shipped file itself is untouched; the new note is read from the update store.
        Assert.Equal(ShippedNote, File.ReadAllText(Path.Combine(shipped, Note + ".txt")));
        Assert.Contains(Lines(LogLevel.Info), l => l.StartsWith("【 更新 资源文件 : "));
        Assert.Contains("【 资源更新结束 】", Lines(LogLevel.Info));
        // Only what changed came over the wire: the manifest twice (check and catalog), the catalog, its signature, four files.
        Assert.Equal(4, Directory.GetFiles(Path.Combine(store, UpdateStore.Current(store).id!, UpdateStore.FilesFolder), "*", SearchOption.AllDirectories).Length);

        // The next start reads the installed update again, and the next check finds nothing to do.
        Assets.Initialize(shipped);
        Assert.Equal(NewNote, TextAt(Note));
        // Without this the events of the first update would still be in the list compared below.
        m_events.events.Clear();
        HotUpdateManager.instance.SetListener(m_events);
        HotUpdateManager.instance.CheckHotUpdate();
        WaitFor(() => m_events.ended, "the second check ended");
        Assert.Equal(new[] { AssetEvent.AlreadyUpToDate }, m_events.types);
    }

    /// <summary>
    /// Ways to spoil a published update. The first two leave the signed catalog intact and fail on
    /// a file; the others fail on the catalog itself. Public, because the public theory method
    /// takes it as a parameter.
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
            // The accented letter takes two bytes in UTF-8, so the file has 17 bytes where the
            // catalog says 16.
            case Spoiled.FileAltered: File.WriteAllText(note, "the updated nóte"); break;
            case Spoiled.FileMissing: File.Delete(note); break;
            case Spoiled.CatalogAltered:
                string catalog = ServedFile(AssetCatalog.FileName);
                // 16 is the note's size. The catalog stays valid JSON, but its bytes are no longer
                // the ones that were signed.
                File.WriteAllText(catalog, File.ReadAllText(catalog).Replace("\"size\": 16", "\"size\": 17"));
                break;
            case Spoiled.SignatureAltered:
                string sig = ServedFile(CatalogSignature.FileName);
                var bytes = Convert.FromBase64String(File.ReadAllText(sig));
                // Flipping one bit of the decoded signature keeps its length and leaves valid
                // Base64, so the refusal comes from verification and not from a failed decode.
                bytes[10] ^= 1;
                File.WriteAllText(sig, Convert.ToBase64String(bytes));
                break;
            // The new pair's public half is not the key the build holds, so a signature that is
            // correct in itself still does not verify.
            case Spoiled.SignedWithAnotherKey: PublishSignedBy(ContentUpdate.KeyFiles.Generate().privatePem); break;
            case Spoiled.NoKeyInTheBuild: CatalogSignature.publicKey = null; break;
        }

        Update();

        Assert.Equal((AssetEvent.UpdateFailed, message), (m_events.events[^1].type, m_events.events[^1].message));
        Assert.DoesNotContain(AssetEvent.UpdateFinished, m_events.types);
        Assert.False(Assets.hasInstalledUpdate);
        Assert.Equal(ShippedNote, TextAt(Note));
        Assert.Equal(File.ReadAllBytes(Path.Combine(shipped, Picture + ".png")), Assets.Load<byte[]>(Picture));
        Assert.False(Assets.Exists("Config/Table"));
        Assert.Null(UpdateStore.Current(store).id);
        // Initializing again stands for the next start: no part of the refused update may turn up
        // there either.
        Assets.Initialize(shipped);
        Assert.Equal(ShippedNote, TextAt(Note));
        // A refused catalog leaves no folder under its id, which is computed from the catalog's
        // bytes. The two file cases are left out, since files already downloaded can stay there
        // for a later attempt to take up.
        if (how is not (Spoiled.FileAltered or Spoiled.FileMissing))
            Assert.False(Directory.Exists(Path.Combine(store, UpdateStore.IdOf(File.ReadAllBytes(ServedFile(AssetCatalog.FileName))))));
    }

    /// <summary>
    /// Publishes again from an empty folder, so that nothing signed with the first key is left on
    /// the server. Only the note changes this time.
    /// </summary>
    private void PublishSignedBy(string privateKey)
    {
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

        // Same length as the original, with one letter changed: comparing sizes would not notice
        // it, so the content itself has to be checked.
        File.WriteAllText(installed, "the updated notE");

        // In the running session the altered file reads as null and does not fall back to the
        // shipped note. The fallback comes with the next Initialize, which drops the installed
        // update and logs a warning naming the file.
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
        // The test assembly's own bytes serve as game code, because the loader needs a real
        // assembly. The shipped file is plain text, so an assembly that loads must have come from
        // the update.
        byte[] code = File.ReadAllBytes(typeof(ContentUpdateTests).Assembly.Location);
        Publish("1.0.1", content => File.WriteAllBytes(Path.Combine(content, "Dll/Game.bytes"), code));
        Update();
        Assets.UseInstalledUpdate();
        if (alteredOnDisk)
        {
            string installed = Path.Combine(store, UpdateStore.Current(store).id!, UpdateStore.FilesFolder, "Dll/Game.bytes");
            var bytes = File.ReadAllBytes(installed);
            // One flipped bit in the last byte keeps the file's length.
            bytes[^1] ^= 0x20;
            File.WriteAllBytes(installed, bytes);
        }

        // This local hides the inherited test host, which Update used above.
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
        // Renaming the table makes the server unable to find it, so the first update fails on that
        // file after the others could be fetched.
        File.Move(table, kept);
        Update();
        Assert.Equal(HotUpdateManager.FileUnavailable, m_events.events[^1].message);
        File.Move(kept, table);
        // Taken after the failed run, so that the difference below counts the second run alone.
        int before = server.requests;
        m_events.events.Clear();

        HotUpdateManager.instance.SetListener(m_events);
        // Called directly, without a check before it, so no manifest request is added to the three
        // counted below.
        HotUpdateManager.instance.HotUpdate();
        WaitFor(() => m_events.types.Contains(AssetEvent.UpdateFinished), "the second update finished");

        // The catalog and its signature again, and only the one file that was missing.
        Assert.Equal(3, server.requests - before);
        Assets.UseInstalledUpdate();
        Assert.Equal(NewNote, TextAt(Note));
    }
}
