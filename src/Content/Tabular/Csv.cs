using System.Globalization;

namespace Content.Tabular;

/// <summary>
/// One comma-separated table: a header row of field names, a row of type keywords, then one row per record
/// whose first cell is its id. Cells are typed by the keyword of their column and read with <see cref="Get{T}"/>.
/// </summary>
public sealed class Csv
{
    /// <summary>The first cell of every row, header and type rows included.</summary>
    public readonly List<string> keys;

    /// <summary>The rows, each a list of cells as written (blanks kept).</summary>
    public readonly List<List<string>> m_data;

    /// <summary>Type keyword to the name of the value type it stands for.</summary>
    public readonly Dictionary<string, string> typeDict = new()
    {
        ["bool"] = nameof(Boolean),
        ["double"] = nameof(Double),
        ["int"] = nameof(Int32),
        ["string"] = nameof(String),
        ["float"] = nameof(Single),
    };

    /// <summary>Keeps the rows; fails when the type row's first cell is not "string" (ids are strings).</summary>
    public Csv(List<List<string>> rows)
    {
        m_data = rows;
        if (rows[1][0].Trim() != "string") throw new ArgumentException("ids isn't string");
        keys = rows.Select(row => row[0]).ToList();
    }

    /// <summary>
    /// The value of the cell in the row of <paramref name="id"/> and the column named <paramref name="fieldName"/>,
    /// as T, which must be the type of the column's keyword (bool, double, int, string or float).
    /// </summary>
    public T Get<T>(string id, string fieldName)
    {
        if (!keys.Contains(id)) throw new ArgumentException(string.Format("id:{0} is not exist!", id));
        var header = m_data[0];
        if (!header.Contains(fieldName)) throw new ArgumentException(string.Format("name:{0} is not exist!", fieldName));
        int row = keys.IndexOf(id);
        int col = header.IndexOf(fieldName);
        string typeName = m_data[1][col];
        if (!typeDict.TryGetValue(typeName, out string? valueType))
            throw new ArgumentException(string.Format("typename:{0} typename is not exist!", typeName));
        if (typeof(T).Name != valueType) throw new ArgumentException(string.Format("name:{0} type is not correct!", fieldName));
        return (T)Convert(m_data[row][col], typeof(T), row, col);
    }

    private static object Convert(string cell, Type type, int row, int col)
    {
        if (type == typeof(string)) return cell;
        if (type == typeof(int)) return int.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (type == typeof(float)) return float.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (type == typeof(double)) return double.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture);
        string flag = cell.Trim().ToLowerInvariant();
        if (flag != "true" && flag != "false")
            throw new ArgumentException(string.Format("value: {2},row:{0},col{1} toLower not equal ture or false", row, col, cell));
        return flag == "true";
    }
}
