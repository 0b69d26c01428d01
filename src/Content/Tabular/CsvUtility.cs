using System.Globalization;
using System.Reflection;
using System.Text;
using Platform.App;
using Platform.Assets;
using Platform.Core;

namespace Content.Tabular;

/// <summary>
/// Reads comma-separated tables from packaged text assets or from files of the shipped data folder, fills plain
/// objects from their rows by public field name, and writes lists of such objects back as tables.
/// </summary>
public static class CsvUtility
{
    private static readonly Dictionary<Type, string> s_keywords = new()
    {
        [typeof(bool)] = "bool",
        [typeof(double)] = "double",
        [typeof(int)] = "int",
        [typeof(string)] = "string",
        [typeof(float)] = "float",
    };

    /// <summary>The table in the packaged text asset at <paramref name="filename"/> (rows end in CR LF), or null with an error logged.</summary>
    public static Csv? GetCsvInResource(string filename)
    {
        try
        {
            var asset = Assets.Load<TextAsset>(filename) ?? throw new FileNotFoundException("Filepath error!");
            string text;
            try { text = asset.text; }
            finally { Assets.Release(asset); }
            return new Csv(Rows(text.Split("\r\n")));
        }
        catch (Exception e)
        {
            Log.Error(filename + "Unknown Exception" + e);
            return null;
        }
    }

    /// <summary>
    /// The table in a file of the shipped data folder (a relative <paramref name="filename"/> is taken from there),
    /// read line by line, so LF or CR alone also end a row; or null with an error logged.
    /// </summary>
    public static Csv? GetCsvInStreaming(string filename)
    {
        try
        {
            if (string.IsNullOrEmpty(filename)) throw new ArgumentException("Filename can't be null or empty!");
            string path = Path.Combine(Application.streamingAssetsPath, filename);
            if (!File.Exists(path)) throw new FileNotFoundException("File not exist!");
            var rows = File.ReadLines(path, Encoding.UTF8)
                .Where(line => line.Length > 0)
                .Select(line => line.Split(',').ToList())
                .ToList();
            return new Csv(rows);
        }
        catch (Exception e)
        {
            Log.Error(filename + "Unknown Exception :" + e);
            return null;
        }
    }

    /// <summary>One object per record row, in row order; null for a null table.</summary>
    public static List<T>? GetList<T>(Csv? csv) where T : new()
    {
        if (csv == null) return null;
        var list = new List<T>();
        for (int i = 2; i < csv.keys.Count; i++) list.Add(GetObject<T>(csv, csv.keys[i]));
        return list;
    }

    /// <summary>
    /// A new T whose public fields are read from the row of <paramref name="id"/>; fields of other types than the
    /// five cell types are cleared. The first failure is logged and the remaining fields keep their defaults.
    /// </summary>
    public static T GetObject<T>(Csv csv, string id) where T : new()
    {
        var result = new T();
        object boxed = result!;
        try
        {
            foreach (var field in PublicFields(typeof(T)))
            {
                object? value = field.FieldType switch
                {
                    var t when t == typeof(string) => csv.Get<string>(id, field.Name),
                    var t when t == typeof(int) => csv.Get<int>(id, field.Name),
                    var t when t == typeof(float) => csv.Get<float>(id, field.Name),
                    var t when t == typeof(double) => csv.Get<double>(id, field.Name),
                    var t when t == typeof(bool) => csv.Get<bool>(id, field.Name),
                    var t => t.IsValueType ? Activator.CreateInstance(t) : null,
                };
                field.SetValue(boxed, value);
            }
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
        return (T)boxed;
    }

    /// <summary>
    /// Writes the list over the existing file <paramref name="filename"/>: field names, type keywords, then one row
    /// per object; cells joined by commas, rows ended by CR LF, UTF-8 without a byte-order mark.
    /// </summary>
    public static bool Save<T>(string filename, List<T> list)
    {
        if (string.IsNullOrEmpty(filename)) throw new ArgumentException("Filename can't be null or empty!");
        if (!File.Exists(filename)) throw new ArgumentException("File not exist!");
        var fields = PublicFields(typeof(T));
        File.Delete(filename);
        using var writer = new StreamWriter(filename, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        writer.NewLine = "\r\n";
        writer.WriteLine(string.Join(",", fields.Select(f => f.Name)));
        writer.WriteLine(string.Join(",", fields.Select(f => s_keywords.GetValueOrDefault(f.FieldType, f.FieldType.Name))));
        foreach (var item in list)
            writer.WriteLine(string.Join(",", fields.Select(f => System.Convert.ToString(f.GetValue(item), CultureInfo.InvariantCulture) ?? "")));
        return true;
    }

    private static List<List<string>> Rows(IEnumerable<string> pieces)
    {
        var all = pieces.ToList();
        if (all.Count < 2) throw new InvalidDataException("Not a valid csv file!");
        return all.Where(p => p.Length > 0).Select(p => p.Split(',').ToList()).ToList();
    }

    // Declaration order, which is the order the type lists its fields in.
    private static FieldInfo[] PublicFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();
}
