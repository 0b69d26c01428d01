/*
 * Checks version comparison and parsing, the choice between shipped and persistent files, the
 * clearing of downloaded content and the file digest. Each test gets its own instance, whose
 * constructor points Application.dataPath at a fresh temporary folder, so the shipped side starts
 * empty and holds only what the test writes. VersionHandler reads its manifests while being
 * constructed, so the tests write files first and create the handler afterwards. Dispose puts the
 * process-wide settings back for the tests that follow.
 */
using System.Text;
using Platform.App;
using Platform.Core;
using Platform.Storage;
using Platform.Testing;
using Startup.HotUpdate;

namespace Startup.Tests;

/// <summary>The version comparison, the manifests of this platform, the content paths and the file digest.</summary>
public sealed class VersionTests : IDisposable
{
    /// <summary>
    /// Started in a field initializer, so the host is running before the constructor body touches
    /// the log and the application paths.
    /// </summary>
    private readonly TestHost m_host = TestHost.Start();
    private readonly MemoryLogSink m_log = new();
    private readonly string m_shipped = Path.Combine(Path.GetTempPath(), "shipped-" + Guid.NewGuid().ToString("N"));

    public VersionTests()
    {
        Log.AddSink(m_log);
        Directory.CreateDirectory(m_shipped);
        Application.dataPath = m_shipped;
    }

    /// <summary>
    /// The data path and the update switch belong to the whole process and would leak into later
    /// tests. The folder goes last, once the host has shut down and nothing points at it.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(m_log);
        Application.dataPath = "";
        AppContext.SetSwitch(StartOptions.UpdateSwitch, false);
        m_host.Dispose();
        Directory.Delete(m_shipped, true);
    }

    /// <summary>
    /// Parts compare as numbers and the first difference is the result: 1.10 against 1.9 gives 10 -
    /// 9 = 1, and 1.0.7 against 1.0.2 gives 5, so callers may rely on the sign but not on 1 or -1.
    /// When all shared parts are equal, a shorter first version gives -1, while a longer first one
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("2.0", "1.9.9", 1)]
    [InlineData("1.2.0", "1.2", 0)]
    [InlineData("1.0.0", "2.0.0", -1)]
    [InlineData("1.0.7", "1.0.2", 5)]
    [InlineData("3", "3", 0)]
    public void Versions_compare_part_by_part_from_the_left(string a, string b, int expected) =>
        Assert.Equal(expected, VersionHandler.CompareVersion(a, b));

    /// <summary>
    /// Refused are letters, an empty part between two dots, a sign, the empty text, and a part such
    /// as 99999999999, which is beyond the 2147483647 that an int can hold.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", true)]
    [InlineData("12", true)]
    [InlineData("1.x", false)]
    [InlineData("1..2", false)]
    [InlineData("-1.0", false)]
    [InlineData("", false)]
    [InlineData("99999999999.1", false)]
    public void Only_decimal_integers_joined_by_dots_are_versions(string text, bool expected) =>
        Assert.Equal(expected, VersionHandler.IsVersion(text));

    /// <summary>
    /// Creates the folders on the way, since the platform folders do not exist yet. Encoding.UTF8
    /// puts a byte order mark first, so the manifests are read here with one in front.
    /// </summary>
    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, Encoding.UTF8);
    }

    [Fact]
    public void The_version_handler_reads_the_shipped_and_the_persistent_manifests_of_this_platform()
    {
        Write(PathUtility.GetStreamingVersionPath(), "{ \"packageUrl\": \"http://a\", \"version\": \"1.0.0\" }");
        // A different version from the shipped one, so mixing up the two paths would fail the
        // test.
        Write(PathUtility.GetPersistentVersionPath(), "{ \"packageUrl\": \"http://a\", \"version\": \"1.0.3\" }");

        var handler = new VersionHandler();

        Assert.Equal("1.0.0", handler.streamingManifest!.version);
        Assert.Equal("1.0.3", handler.persistentManifest!.version);
        Assert.StartsWith(Path.Combine(m_shipped, Application.platformName), PathUtility.GetStreamingVersionPath());
    }

    [Fact]
    public void A_missing_shipped_manifest_is_logged_and_the_persistent_one_is_not_read()
    {
        // This manifest is valid and in place, so a null persistentManifest below shows that
        // reading stops once the shipped one fails.
        Write(PathUtility.GetPersistentVersionPath(), "{ \"packageUrl\": \"http://a\", \"version\": \"1.0.3\" }");

        var handler = new VersionHandler();

        Assert.Null(handler.streamingManifest);
        Assert.Null(handler.persistentManifest);
        Assert.Contains($"streamingManifest parse error ,filepath: {PathUtility.GetStreamingVersionPath()}", m_log.Of(LogLevel.Error).Select(e => e.message));
    }

    [Fact]
    public void Clearing_the_downloaded_content_keeps_the_players_own_data()
    {
        Prefs.SetInt("KEY_COIN", 7);
        Prefs.Save();
        Write(Path.Combine(PathUtility.GetCatalogDataPath(), "current.json"), "{}");
        Write(PathUtility.GetPersistentVersionPath(), "{}");
        // Lies directly in the persistent root, beside the player's saved preferences, so clearing
        // has to pick out its targets and cannot simply delete the whole root.
        Write(Path.Combine(Application.persistentDataPath, "version.manifest"), "{}");
        Write(PathUtility.GetStreamingVersionPath(), "{ \"packageUrl\": \"http://a\", \"version\": \"1.0.0\" }");

        new VersionHandler().ClearPersistentAssets();

        Assert.False(Directory.Exists(PathUtility.GetCatalogDataPath()));
        Assert.False(Directory.Exists(PathUtility.GetPersistentAssetPlatformPath()));
        Assert.False(File.Exists(Path.Combine(Application.persistentDataPath, "version.manifest")));
        Assert.True(File.Exists(Path.Combine(Application.persistentDataPath, Prefs.FileName)));
        Assert.Equal(7, Prefs.GetInt("KEY_COIN"));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void Platform_files_come_from_the_updated_copy_only_when_updates_are_on_and_it_has_them(bool updatesOn, bool persistentCopy, bool fromPersistent)
    {
        AppContext.SetSwitch(StartOptions.UpdateSwitch, updatesOn);
        // The shipped copy is never written, yet its path is expected in three of the four rows:
        // the fallback is returned without asking whether that file exists.
        if (persistentCopy) Write(PathUtility.GetPersistentHotFixDllPath(), "code");

        string path = PathUtility.GetAssetsPlatformPath(PathUtility.GetHotFixDllFileName());

        Assert.Equal(fromPersistent ? PathUtility.GetPersistentHotFixDllPath() : PathUtility.GetStreamingHotFixDllPath(), path);
    }

    [Fact]
    public void The_md5_of_a_file_is_32_lower_case_hex_digits_and_nothing_when_it_can_not_be_read()
    {
        string file = Path.Combine(m_shipped, "abc.txt");
        // Without an encoding argument no byte order mark is written, so the file is exactly the
        // three bytes of "abc", whose MD5 is a well-known test value.
        File.WriteAllText(file, "abc");

        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Utility.GetMD5HashFromFile(file));
        Assert.Null(MD5Utility.GetMD5HashFromFile(Path.Combine(m_shipped, "missing.txt")));
        // Only the prefix is compared, because the rest of the message depends on the failure.
        Assert.Contains(m_log.Of(LogLevel.Error), e => e.message.StartsWith("错误信息："));
    }
}
