/*
 * Checks CatalogFile.ReadUpdate, which parses the JSON catalog of an update, and Write, whose
 * output it must read back. Entry builds one entry from defaults that are all accepted, so a test
 * overrides only the part it is about, and Catalog wraps one or more entries in a document.
 */
using System.Text;
using Platform.Assets.Updates;

namespace Platform.Tests.Assets;

/// <summary>An update's catalog names what is fetched and where it is stored, so it is read strictly.</summary>
public sealed class CatalogFileTests
{
    private const string Hash = "9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08";

    private static byte[] Catalog(string entry) => Encoding.UTF8.GetBytes($"{{ \"version\": 1, \"entries\": [ {entry} ] }}");

    /// <summary>
    /// The size is text placed without quotes, so a case can pass -1 or a quoted "4". Nothing is
    /// escaped, so arguments must already be valid inside a JSON string.
    /// </summary>
    private static string Entry(string file = "Config/Note.txt", string address = "Config/Note", string type = "text",
        string size = "4", string hash = Hash) =>
        $"{{ \"address\": \"{address}\", \"file\": \"{file}\", \"type\": \"{type}\", \"size\": {size}, \"hash\": \"{hash}\" }}";

    [Fact]
    public void A_well_formed_entry_is_read_with_its_digest_in_lower_case()
    {
        var entry = Assert.Single(CatalogFile.ReadUpdate(Catalog(Entry(hash: Hash.ToUpperInvariant()))));
        Assert.Equal(("Config/Note", "Config/Note.txt", 4L, Hash), (entry.address, entry.file, entry.size, entry.hash));
    }

    /// <summary>
    /// The doubled backslashes reach the parser as one. The last two rows join entries that are
    /// good on their own but share an address, then a file: both must be unique.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        Entry(file: "../../outside.txt"),
        Entry(file: "/etc/passwd"),
        Entry(file: "Config/./Note.txt"),
        Entry(file: "Config//Note.txt"),
        Entry(file: "Config\\\\Note.txt"),
        Entry(file: ".hidden/Note.txt"),
        Entry(file: "C:/Note.txt"),
        Entry(address: ""),
        Entry(type: "program"),
        Entry(size: "-1"),
        Entry(size: "\"4\""),
        Entry(hash: ""),
        Entry(hash: "abc"),
        Entry() + ", " + Entry(file: "Config/Other.txt"),
        Entry() + ", " + Entry(address: "Config/Other"),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void An_entry_that_could_reach_outside_its_folder_or_names_no_digest_is_refused(string entries) =>
        Assert.Throws<InvalidDataException>(() => CatalogFile.ReadUpdate(Catalog(entries)));

    /// <summary>
    /// Broken JSON and JSON of the wrong shape end in the same exception type, so a caller needs to
    /// catch only one.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{ \"entries\": 3 }")]
    [InlineData("{ \"entries\": [ 3 ] }")]
    public void A_catalog_that_is_no_entry_list_is_refused(string text) =>
        Assert.Throws<InvalidDataException>(() => CatalogFile.ReadUpdate(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void What_is_written_reads_back_the_same()
    {
        // The second entry covers a space in the path and a size of 0, which is accepted although
        // -1 is not.
        var entries = CatalogFile.ReadUpdate(Catalog(Entry() + ", " + Entry("Texture/A b.png", "Texture/A b", "sprite", "0",
            CatalogFile.Sha256Hex(ReadOnlySpan<byte>.Empty))));
        Assert.Equal(entries, CatalogFile.ReadUpdate(CatalogFile.Write(entries)));
    }
}
