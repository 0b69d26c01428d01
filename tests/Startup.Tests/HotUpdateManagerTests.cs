/*
 * Drives HotUpdateManager through its version check against a local server and compares the exact
 * list of events its listener receives. Tests prepare the built-in side with Ship and the server
 * side with Publish or ServeManifest, then usually call Check, which starts the scene, attaches
 * the recorder and waits for the end. The request count shows how far a check went: one request
 * for the manifest and two for the catalog and its signature, with more only if files are
 * downloaded.
 */
using Platform.Assets;
using Platform.Core;
using Startup.HotUpdate;
using Startup.Tests.Support;

namespace Startup.Tests;

/// <summary>The version check and its decision, against a real server, with the events a listener receives.</summary>
public sealed class HotUpdateManagerTests : UpdateTest
{
    private readonly EventRecorder m_events = new();

    private HotUpdateManager StartManager()
    {
        StartScene();
        var manager = HotUpdateManager.instance;
        manager.SetListener(m_events);
        return manager;
    }

    private void Check()
    {
        StartManager().CheckHotUpdate();
        WaitFor(() => m_events.ended, "the check ended");
        host.Step(5);
    }

    // The server counts a request once it has answered it, which may be a moment after the client has the answer.
    private int CatalogRequests
    {
        get
        {
            // The loop ends once the count has held still over a 20 ms pause and at least 200 ms
            // have passed, and gives up after 2 seconds. One request is then taken off for the
            // manifest, so 3 counted requests give 2.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int seen;
            do
            {
                seen = server.requests;
                Thread.Sleep(20);
            } while ((seen != server.requests || clock.ElapsedMilliseconds < 200) && clock.ElapsedMilliseconds < 2000);
            return server.requests - 1;
        }
    }

    // The version that decides is the signed catalog's: the catalog and its signature are fetched, no file is.
    [Fact]
    public void A_newer_built_in_version_is_up_to_date_without_downloading_content()
    {
        Ship("2.0.0");
        // The server offers less than the application already has, so the check must end without
        // going back to 1.9.0.
        Publish("1.9.0");

        Check();

        Assert.Equal(new[] { AssetEvent.AlreadyUpToDate }, m_events.types);
        Assert.Equal(2, CatalogRequests);
        Assert.Contains("localVersion: 2.0.0,remoteVersion: 1.9.0", Lines(LogLevel.Info));
        Assert.Contains($"{packageUrl}/{Platform.App.Application.platformName}/version.manifest", Lines(LogLevel.Warning));
        Assert.Equal("1.9.0", HotUpdateManager.instance.remoteManifest!.version);
        Assert.Equal("2.0.0", HotUpdateManager.instance.localManifest!.version);
    }

    [Fact]
    public void A_newer_major_version_asks_for_a_new_application_without_downloading_content()
    {
        Ship("1.0.0");
        // The step from 1 to 2 in the first number is what calls for a new application; a step
        // from 1.0.0 to 1.0.1 is installed as content.
        Publish("2.0.0");

        Check();

        Assert.Equal(new[] { AssetEvent.BiggerVersionFound }, m_events.types);
        Assert.Equal(2, CatalogRequests);
    }

    [Fact]
    public void Equal_versions_with_an_unchanged_catalog_are_up_to_date_after_the_catalog_check()
    {
        Ship("1.0.0");
        Publish("1.0.0");

        Check();

        Assert.Equal(new[] { (AssetEvent.AlreadyUpToDate, 1f) }, m_events.events.Select(e => (e.type, e.progress)));
        Assert.Equal(2, CatalogRequests);
        Assert.Contains("【需要更新 Catalog 数量:0】", Lines(LogLevel.Info));
        Assert.Contains("无需更新", Lines(LogLevel.Info));
    }

    [Fact]
    public void Changed_catalogs_that_need_no_bytes_finish_in_one_step_without_progress()
    {
        Ship("1.0.0");
        // Both versions are 1.0.0, so only the differing catalog reveals the change. The added
        // file has zero bytes, which leaves nothing to download for it.
        Publish("1.0.0", content => Write(content, "Config/Empty.txt", ""));

        Check();

        Assert.Equal(new[] { AssetEvent.UpdateCache, AssetEvent.UpdateCache, AssetEvent.UpdateFinished }, m_events.types);
        // A single distinct frame number shows that the events were raised together, with no
        // waiting between them.
        Assert.Single(m_events.events.Select(e => e.frame).Distinct());
        Assert.All(m_events.events, e => Assert.Equal(1f, e.progress));
        Assets.UseInstalledUpdate();
        Assert.Equal("", TextAt("Config/Empty"));
        Assert.DoesNotContain(Lines(LogLevel.Info), l => l.StartsWith("【 更新 资源文件"));
        Assert.Equal(new[] { "【检查是否需要更新】", "【需要更新 Catalog 数量:1】", "【需要更新Catalog : content】", " 【更新Catalog结束】" },
            Lines(LogLevel.Info).Where(l => l.StartsWith("【") || l.StartsWith(" 【")));
    }

    /// <summary>
    /// In the first row both manifests are missing, and the local error is the one reported. The
    /// last row is valid JSON whose version has a letter in place of a number, so it fails later
    /// than the row before it but with the same event.
    /// </summary>
    public static TheoryData<string?, string, AssetEvent> BrokenManifests => new()
    {
        // built-in manifest (null: none), remote manifest text ("" : not on the server), event
        { null, "", AssetEvent.ErrorNoLocalManifest },
        { "", "", AssetEvent.ErrorDownloadManifest },
        { "", "{ not json", AssetEvent.ErrorParseManifest },
        { "", "{ \"packageUrl\": \"x\", \"version\": \"1.x.0\" }", AssetEvent.ErrorParseManifest },
    };

    [Theory]
    [MemberData(nameof(BrokenManifests))]
    public void A_missing_or_broken_manifest_ends_the_check_with_its_error(string? builtIn, string remote, AssetEvent expected)
    {
        Ship("1.0.0", manifest: builtIn);
        if (remote.Length > 0) ServeManifest(remote);

        Check();

        Assert.Equal(new[] { expected }, m_events.types);
        Assert.DoesNotContain(Lines(LogLevel.Info), l => l == "【检查是否需要更新】");
    }

    [Fact]
    public void A_remote_manifest_that_fails_to_download_keeps_the_previous_one()
    {
        Ship("1.0.0");
        Publish("1.0.1");
        Check();
        Assert.Equal("1.0.1", HotUpdateManager.instance.remoteManifest!.version);
        // With the platform folder gone the manifest request fails, while the manager still holds
        // the 1.0.1 manifest from the first check.
        Directory.Delete(Path.Combine(served, Platform.App.Application.platformName), true);
        m_events.events.Clear();

        HotUpdateManager.instance.SetListener(m_events);
        HotUpdateManager.instance.CheckHotUpdate();
        WaitFor(() => m_events.ended, "the second check ended");

        Assert.Equal(new[] { AssetEvent.ErrorDownloadManifest }, m_events.types);
        Assert.Equal("1.0.1", HotUpdateManager.instance.remoteManifest!.version);
    }

    [Fact]
    public void An_update_without_a_remote_manifest_reports_the_failure_and_still_runs_the_catalog_update()
    {
        Ship("1.0.0");
        Publish("1.0.0");
        var manager = StartManager();

        // No check has run, so there is no remote manifest yet. The wait is for AlreadyUpToDate
        // because UpdateFailed arrives first and would end a wait for any final event too early.
        manager.HotUpdate();
        WaitFor(() => m_events.types.Contains(AssetEvent.AlreadyUpToDate), "the catalog update ended");

        Assert.Equal((AssetEvent.UpdateFailed, "更新文件清单下载失败"), (m_events.events[0].type, m_events.events[0].message));
        Assert.Equal(AssetEvent.AlreadyUpToDate, m_events.events[1].type);
    }

    [Fact]
    public void Without_a_listener_the_check_runs_to_its_end()
    {
        Ship("1.0.0");
        Publish("1.0.0", content => Write(content, "Config/Empty.txt", ""));
        var manager = StartManager();
        manager.SetListener(null);

        manager.CheckHotUpdate();
        // Without a listener no event tells of the end, so the log line that closes the catalog
        // update is awaited instead. The recorder staying empty shows that null really replaced
        // it.
        WaitFor(() => Lines(LogLevel.Info).Contains(" 【更新Catalog结束】"), "the catalog update ended");

        Assert.Empty(m_events.events);
        Assets.UseInstalledUpdate();
        Assert.Equal("", TextAt("Config/Empty"));
    }
}
