/*
 * Checks the asset catalog from three sides: the catalog shipped beside the test binaries against
 * the repository's own assets folder, AssetCatalog.Classify against a table of paths, and
 * AssetCatalog.Open against small folders built by TempAssets. The first test reads the catalog as
 * plain JSON and only then opens it through the runtime, so writer and reader are both held to the
 * same file list. The later tests tell two kinds of bad input apart: JSON of the wrong shape must
 * set a fault, while text that doesn't parse must not.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class CatalogTests
{
    private static string RepoRoot()
    {
        // Climbs from the test output folder; Parent is null above the drive root, which ends the
        // loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Solitaire.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_built_catalog_lists_every_file_under_assets_with_its_size_and_hash()
    {
        string source = Path.Combine(RepoRoot(), "assets");
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        // These paths are compared in sequence with the catalog's "file" values, so the catalog
        // must use forward slashes and ordinal order too. A dot at the start of any segment drops
        // the file: both ".cache/a.png" and "Texture/.hidden" are left out.
        var expected = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(source, f).Replace('\\', '/'))
            .Where(f => !f.Split('/').Any(p => p.StartsWith('.')))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        // Without this, an empty source folder would match an empty catalog and the loop below
        // would check nothing.
        Assert.NotEmpty(expected);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(shipped, AssetCatalog.FileName)));
        var entries = doc.RootElement.GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(expected, entries.Select(e => e.GetProperty("file").GetString()));

        foreach (var e in entries)
        {
            string file = e.GetProperty("file").GetString()!;
            byte[] bytes = File.ReadAllBytes(Path.Combine(source, file));
            Assert.Equal(bytes.LongLength, e.GetProperty("size").GetInt64());
            // The hash is lowercase hex of the SHA-256 of the source bytes; the next check then
            // compares the shipped copy byte for byte, so a stale copy fails as well.
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), e.GetProperty("hash").GetString());
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(shipped, file)));
            // The build step and the runtime agree on addresses and types.
            var (address, type) = AssetCatalog.Classify(file);
            Assert.Equal(address, e.GetProperty("address").GetString());
            Assert.Equal(type.ToString().ToLowerInvariant(), e.GetProperty("type").GetString());
        }

        // The same folder read through the runtime: an address without extension must lead back to
        // the entry holding the full file name.
        var catalog = AssetCatalog.Open(shipped);
        Assert.Equal(expected.Count, catalog.entries.Count);
        Assert.Equal("Config/AppSettings.json", catalog.Find("Config/AppSettings")!.file);
    }

    /// <summary>
    /// A double ending such as ".prefab.json" is removed whole. Plain ".json" doesn't settle the
    /// type: the Config row gives Settings, the Prefab row gives Prefab. In "Misc/.hidden" the only
    /// dot opens the name, so the address keeps it.
    /// </summary>
    [Theory]
    [InlineData("Texture/Card/Card1/1_1_1.png", "Texture/Card/Card1/1_1_1", AssetType.Sprite)]
    [InlineData("Config/AppSettings.json", "Config/AppSettings", AssetType.Settings)]
    [InlineData("Prefab/View/GameView.prefab.json", "Prefab/View/GameView", AssetType.Prefab)]
    [InlineData("Prefab/View/GameView.json", "Prefab/View/GameView", AssetType.Prefab)]
    [InlineData("UI/Dialog.prefab.json", "UI/Dialog", AssetType.Prefab)]
    [InlineData("Scene/Main.scene.json", "Scene/Main", AssetType.Scene)]
    [InlineData("Audio/bgm.ogg", "Audio/bgm", AssetType.Audio)]
    [InlineData("ConfigData/cards.csv", "ConfigData/cards", AssetType.Text)]
    [InlineData("Dll/Game.bytes", "Dll/Game", AssetType.Bytes)]
    [InlineData("Font/game.ttf", "Font/game", AssetType.Font)]
    [InlineData("version.manifest", "version", AssetType.Bytes)]
    [InlineData("Misc/.hidden", "Misc/.hidden", AssetType.Bytes)]
    public void Files_are_addressed_by_path_without_extension_and_typed_by_it(string file, string address, AssetType type)
    {
        Assert.Equal((address, type), AssetCatalog.Classify(file));
    }

    [Fact]
    public void A_folder_with_a_catalog_is_read_through_it_and_entries_resolve_by_address_or_file()
    {
        // "First" can't be derived from the path, so finding it proves the catalog was read;
        // "data/one", the address the path itself would give, must be unknown.
        using var dir = new TempAssets(
            ("data/one.bin", new byte[] { 1 }),
            ("catalog.json", """{ "version": 1, "entries": [ { "address": "First", "file": "data/one.bin", "type": "bytes", "size": 1, "hash": "" } ] }"""));
        var catalog = AssetCatalog.Open(dir.root);
        Assert.Single(catalog.entries);
        Assert.Same(catalog.Find("First"), catalog.Find("data/one.bin"));
        Assert.Null(catalog.Find("data/one"));
    }

    [Fact]
    public void Catalog_fragments_written_by_other_builds_add_their_entries()
    {
        using var dir = new TempAssets(
            ("data/one.bin", new byte[] { 1 }),
            ("Dll/Game.bytes", new byte[] { 2, 3 }),
            ("catalog.json", """{ "version": 1, "entries": [ { "address": "First", "file": "data/one.bin", "type": "bytes", "size": 1, "hash": "" } ] }"""),
            ("catalog.d/game.json", """{ "version": 1, "entries": [ { "address": "Dll/Game", "file": "Dll/Game.bytes", "type": "bytes", "size": 2, "hash": "" } ] }"""),
            ("catalog.d/broken.json", "not json"));
        // Two entries remain, one from the main catalog and one from game.json; broken.json must
        // cost neither.
        var catalog = AssetCatalog.Open(dir.root);
        Assert.Equal(2, catalog.entries.Count);
        Assert.NotNull(catalog.Find("Dll/Game.bytes"));
    }

    private const string GoodCatalog = """{ "version": 1, "entries": [ { "address": "First", "file": "data/one.bin", "type": "bytes", "size": 1, "hash": "" } ] }""";

    [Theory]
    [InlineData("catalog.json", """{"entries":7}""")]
    [InlineData("catalog.json", "[]")]
    [InlineData("catalog.json", "null")]
    [InlineData("catalog.json", """{"entries":[null]}""")]
    [InlineData("catalog.json", "{}")]
    [InlineData("catalog.json", """{"entries":[{"address":5,"file":"data/one.bin"}]}""")]
    [InlineData("catalog.json", """{"entries":[{"address":"First","file":"data/one.bin","size":-1}]}""")]
    [InlineData("catalog.d/game.json", """{"entries":7}""")]
    [InlineData("catalog.d/game.json", "[]")]
    [InlineData("catalog.d/game.json", "null")]
    [InlineData("catalog.d/game.json", """{"entries":[null]}""")]
    public void A_catalog_file_of_the_wrong_shape_is_a_fault_naming_the_file_and_never_an_exception(string file, string text)
    {
        // TempAssets writes in order, so a row for catalog.json overwrites the good catalog, while
        // a row for the fragment leaves it in place and spoils only the fragment.
        using var dir = new TempAssets(("data/one.bin", new byte[] { 1 }), ("catalog.json", GoodCatalog), (file, text));
        var catalog = AssetCatalog.Open(dir.root);
        Assert.NotNull(catalog.fault);
        Assert.Equal(file, catalog.fault!.file);
        Assert.False(string.IsNullOrWhiteSpace(catalog.fault.cause));
    }

    [Theory]
    [InlineData("catalog.json")]
    [InlineData("catalog.d/game.json")]
    public void A_torn_catalog_file_is_no_fault_the_folder_is_listed_or_the_fragment_skipped(string file)
    {
        // The first 40 characters end right after the "address" key, inside an open object, so the
        // text can't parse.
        using var dir = new TempAssets(("data/one.bin", new byte[] { 1 }), ("catalog.json", GoodCatalog), (file, GoodCatalog[..40]));
        var catalog = AssetCatalog.Open(dir.root);
        Assert.Null(catalog.fault);
        // Looked up by file path because that key must work whether the entry comes from the
        // folder listing or from the intact main catalog.
        Assert.NotNull(catalog.Find("data/one.bin"));
    }
}
