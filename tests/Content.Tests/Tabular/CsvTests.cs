/*
 * Tests how Csv reads typed cells and how CsvUtility loads, maps and saves tables. The first row
 * of a table names the columns, the second gives their types, and the first column holds the keys.
 * Parse feeds Csv from a string, while the file tests write real files through Folder, which
 * Dispose removes. Failures surface in two ways: Csv and CsvUtility.Save throw, whereas the file
 * readers and GetList log an error, the readers returning null.
 */
using Content.Tabular;
using Content.Tests.Fixtures;
using Platform.App;
using Platform.Core;

namespace Content.Tests.Tabular;

public sealed class CsvTests : ContentTest
{
    /// <summary>
    /// Several cells are odd on purpose: " TRUE " has spaces and capitals, 1e3 is an exponent, "x"
    /// stands in an int column, "yes" in a bool column, and the type of rank is written Int.
    /// </summary>
    private const string Table =
        "id,name,score,ratio,weight,alive,rank\r\n" +
        "string,string,int,float,double,bool,Int\r\n" +
        "a1,Ann,10,1.5,2.25, TRUE ,1\r\n" +
        "\r\n" +
        "b2,Bob,20,-0.5,1e3,false,2\r\n" +
        "c3,Cid,x,2,3.5,yes,3\r\n";

    /// <summary>
    /// Splits on bare commas, so a cell can not hold one. Blank lines are dropped before rows are
    /// counted, which makes c3 row 4, counting from 0.
    /// </summary>
    private static Csv Parse(string text) =>
        new(text.Split("\r\n").Where(r => r.Length > 0).Select(r => r.Split(',').ToList()).ToList());

    private readonly List<string> m_folders = new();

    /// <summary>
    /// A folder that can not be deleted throws here and fails the test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        foreach (string f in m_folders) Directory.Delete(f, true);
    }

    private string Folder(Dictionary<string, string> files)
    {
        string root = ContentFolder(files);
        m_folders.Add(root);
        return root;
    }

    [Fact]
    public void Cells_read_as_the_type_of_their_column()
    {
        var csv = Parse(Table);

        Assert.Equal("Ann", csv.Get<string>("a1", "name"));
        Assert.Equal(20, csv.Get<int>("b2", "score"));
        Assert.Equal(-0.5f, csv.Get<float>("b2", "ratio"));
        Assert.Equal(1000.0, csv.Get<double>("b2", "weight"));
        Assert.True(csv.Get<bool>("a1", "alive"));
        Assert.False(csv.Get<bool>("b2", "alive"));
        // The type row's first cell is a key too.
        Assert.Equal("string", csv.Get<string>("string", "name"));
        // The name row counts as a key as well, so keys is the whole first column in file order.
        Assert.Equal(new[] { "id", "string", "a1", "b2", "c3" }, csv.keys);
    }

    /// <summary>
    /// Ids and column names are case sensitive, and the type asked for must be exactly that of the
    /// column: an int column refuses long. An unknown type name such as Int fails only when a cell
    /// of that column is read. The last message counts from 0: c3 is row 4 and alive is column 5.
    /// Messages are compared letter by letter, spelling included.
    /// </summary>
    public static TheoryData<Func<Csv, object>, string> Refusals => new()
    {
        { csv => csv.Get<string>("zz", "name"), "id:zz is not exist!" },
        { csv => csv.Get<string>("A1", "name"), "id:A1 is not exist!" },
        { csv => csv.Get<string>("a1", "Name"), "name:Name is not exist!" },
        { csv => csv.Get<int>("a1", "ratio"), "name:ratio type is not correct!" },
        { csv => csv.Get<long>("a1", "score"), "name:score type is not correct!" },
        { csv => csv.Get<int>("a1", "rank"), "typename:Int typename is not exist!" },
        { csv => csv.Get<bool>("c3", "alive"), "value: yes,row:4,col5 toLower not equal ture or false" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_lookups_fail_with_their_message(Func<Csv, object> lookup, string message)
    {
        // Assert.Throws wants exactly this type, so a derived ArgumentOutOfRangeException would
        // not pass.
        var e = Assert.Throws<ArgumentException>(() => lookup(Parse(Table)));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_malformed_number_is_a_format_error()
    {
        // The column type matches the request, so the lookup gets as far as parsing "x".
        Assert.Throws<FormatException>(() => Parse(Table).Get<int>("c3", "score"));
    }

    [Theory]
    [InlineData("  string ", true)]
    [InlineData("string", true)]
    [InlineData("String", false)]
    [InlineData("str", false)]
    public void The_id_column_must_be_typed_string(string keyword, bool accepted)
    {
        string text = $"id,n\r\n{keyword},int\r\nx,1\r\n";
        if (accepted)
        {
            Assert.Equal(1, Parse(text).Get<int>("x", "n"));
            return;
        }
        // Thrown while the table is built, before any cell is asked for. Spaces around the keyword
        // are accepted, another case is not.
        Assert.Equal("ids isn't string", Assert.Throws<ArgumentException>(() => Parse(text)).Message);
    }

    [Fact]
    public void A_table_needs_a_type_row()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Parse("id,n\r\n"));
    }

    /// <summary>
    /// The starting values differ from what the table holds, so a test can tell a filled field from
    /// one left alone. The order of the fields matters, as filling stops at the first that fails.
    /// </summary>
    public sealed class Row
    {
        public string id = "";
        public string? name = "unset";
        public int score = -1;
        public float ratio = -1f;
        public double weight = -1;
        public bool alive;
        public DateTime stamp = DateTime.MaxValue;
        public string Untouched { get; set; } = "property";
    }

    [Fact]
    public void Objects_fill_from_their_row_until_the_first_failure_which_is_logged()
    {
        // Replace is case sensitive, so it changes only the type of rank.
        var csv = Parse(Table.Replace("Int", "int"));
        var rows = CsvUtility.GetList<Row>(csv)!;

        Assert.Equal(new[] { "a1", "b2", "c3" }, rows.Select(r => r.id));
        Assert.Equal((10, 1.5f, 2.25, true), (rows[0].score, rows[0].ratio, rows[0].weight, rows[0].alive));
        // A field without a column is reset to its type's default, here from DateTime.MaxValue;
        // the property below keeps its value.
        Assert.Equal(default, rows[0].stamp);
        Assert.Equal("property", rows[0].Untouched);
        // "x" is no int: the fields after it keep what the constructor gave them.
        Assert.Equal(("Cid", -1, -1f), (rows[2].name, rows[2].score, rows[2].ratio));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("FormatException"));
        Assert.Null(CsvUtility.GetList<Row>(null));
    }

    [Fact]
    public void An_id_written_twice_fills_both_objects_from_its_first_row()
    {
        var csv = Parse("id,count\r\nstring,int\r\nk,1\r\nk,2\r\n");
        // There is one object per row, but the values are looked up by id, which finds the first
        // row both times.
        Assert.Equal(new[] { 1, 1 }, CsvUtility.GetList<Saved>(csv)!.Select(r => r.count));
    }

    /// <summary>
    /// A packaged table with bare line feeds is refused, though the data folder reader accepts
    /// them. A null text means that no file is written.
    /// </summary>
    [Theory]
    [InlineData("Data/lf", "id,n\nstring,int\nx,1\n", "Not a valid csv file!")]
    [InlineData("Data/missing", null, "Filepath error!")]
    [InlineData("Data/bad", "id,n\r\nString,int\r\n", "ids isn't string")]
    public void A_packaged_table_that_can_not_be_read_gives_nothing_and_logs_why(string address, string? text, string message)
    {
        Folder(text == null ? new() : new() { [address + ".csv"] = text });

        Assert.Null(CsvUtility.GetCsvInResource(address));
        var line = Assert.Single(Lines(LogLevel.Error), l => l.StartsWith(address + "Unknown Exception"));
        Assert.Contains(message, line);
    }

    [Theory]
    [InlineData("id,n\nstring,int\n\nx,1\n")]
    [InlineData("id,n\rstring,int\rx,1")]
    [InlineData("\uFEFFid,n\r\nstring,int\r\nx,1\r\n")]
    public void A_table_file_of_the_data_folder_may_end_its_rows_in_any_way(string text)
    {
        string root = Folder(new() { ["Tables/t.csv"] = text });
        // Static state: the finally block clears it, or later tests would see a folder that is
        // already deleted.
        Application.dataPath = root;
        try
        {
            var csv = CsvUtility.GetCsvInStreaming("Tables/t.csv")!;
            Assert.Equal(1, csv.Get<int>("x", "n"));
        }
        finally { Application.dataPath = null!; }
    }

    [Theory]
    [InlineData("", "Filename can't be null or empty!")]
    [InlineData("Tables/none.csv", "File not exist!")]
    public void A_data_folder_table_that_is_not_there_gives_nothing_and_logs_why(string file, string message)
    {
        Assert.Null(CsvUtility.GetCsvInStreaming(file));
        var line = Assert.Single(Lines(LogLevel.Error));
        Assert.StartsWith(file + "Unknown Exception :", line);
        Assert.Contains(message, line);
    }

    /// <summary>
    /// Save writes the columns in the order of these fields, so id stays first: the first column
    /// must be typed string.
    /// </summary>
    public sealed class Saved
    {
        public string id = "";
        public int count;
        public bool on;
        public string? note;
        public float share;
    }

    [Fact]
    public void A_saved_table_reads_back_as_a_packaged_asset_with_the_same_values()
    {
        // Save refuses a file that does not exist, so one with other content is put there first.
        string root = Folder(new() { ["Data/saved.csv"] = "old" });
        string file = Path.Combine(root, "Data", "saved.csv");
        var list = new List<Saved>
        {
            new() { id = "a", count = 3, on = true, note = "hello", share = 0.25f },
            new() { id = "b", count = -7, on = false, note = null, share = 2f },
        };

        Assert.True(CsvUtility.Save(file, list));

        var bytes = File.ReadAllBytes(file);
        // 0xEF would be the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("id,count,on,note,share\r\nstring,int,bool,string,float\r\na,3,True,hello,0.25\r\nb,-7,False,,2\r\n",
            System.Text.Encoding.UTF8.GetString(bytes));
        Platform.Assets.Assets.Initialize(root);
        var back = CsvUtility.GetList<Saved>(CsvUtility.GetCsvInResource("Data/saved"))!;
        // A null note is saved as an empty cell and comes back as an empty string. The two sides
        // replace null differently, so a null read back would fail the comparison.
        Assert.Equal(list.Select(s => (s.id, s.count, s.on, s.note ?? "", s.share)), back.Select(s => (s.id, s.count, s.on, s.note ?? "<null>", s.share)));
    }

    /// <summary>
    /// Unlike the readers, Save throws to its caller, and it leaves no new file behind.
    /// </summary>
    [Theory]
    [InlineData("", "Filename can't be null or empty!")]
    [InlineData("nowhere.csv", "File not exist!")]
    public void Saving_needs_an_existing_file(string name, string message)
    {
        string root = Folder(new());
        string file = name.Length == 0 ? "" : Path.Combine(root, name);

        var e = Assert.Throws<ArgumentException>(() => CsvUtility.Save(file, new List<Saved> { new() }));
        Assert.Equal(message, e.Message);
        Assert.Empty(Directory.GetFiles(root));
    }
}
