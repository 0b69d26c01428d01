/*
 * Reads the JSON schema that describes enumerations and tables and turns it into immutable
 * records. Schema.Read is the way in: it collects the enumerations first, since their names are
 * valid field types, then builds each table and checks its fields and key. The first broken rule
 * stops the read with an exception, so a returned Schema has passed the checks.
 */
using System.Text.Json;

namespace ConfigGen;

/// <summary>One field of a record: its JSON member name and schema type ("int", "string", "bool", "int[]" or an enumeration).</summary>
public sealed record Field(string Name, string Type)
{
    /// <summary>The record property's name: the member name with its first letter in upper case.</summary>
    public string Property => char.ToUpperInvariant(Name[0]) + Name[1..];

    public bool IsArray => Type == "int[]";
}

public sealed record Table(string Name, string File, string Key, int TypeId, IReadOnlyList<Field> Fields)
{
    public string ItemName => Name + "Item";

    /// <summary>
    /// Single throws unless exactly one field has the key's name, so Read counts the matches before
    /// it uses this.
    /// </summary>
    public Field KeyField => Fields.Single(f => f.Name == Key);
}

public sealed record EnumType(string Name, IReadOnlyList<(string Name, int Value)> Values);

/// <summary>The schema file: enumerations and tables in load order, checked as it is read.</summary>
public sealed record Schema(IReadOnlyList<EnumType> Enums, IReadOnlyList<Table> Tables)
{
    public static Schema Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        var enums = root.GetProperty("enums").EnumerateArray()
            .Select(e => new EnumType(e.GetProperty("name").GetString()!,
                e.GetProperty("values").EnumerateObject().Select(v => (v.Name, v.Value.GetInt32())).ToList()))
            .ToList();
        // The enumeration names join the built-in types here, so a field can only use an
        // enumeration the same schema declares.
        var known = new HashSet<string>(["int", "string", "bool", "int[]", .. enums.Select(e => e.Name)]);
        var tables = new List<Table>();
        foreach (var t in root.GetProperty("tables").EnumerateArray())
        {
            string name = t.GetProperty("table").GetString()!;
            var fields = t.GetProperty("fields").EnumerateArray().Select(f =>
            {
                // Splits at the first colon only and trims both sides: "id : int" gives "id" and
                // "int", while "a:b:c" gives the type "b:c", which fails the lookup.
                string[] parts = f.GetString()!.Split(':', 2, StringSplitOptions.TrimEntries);
                if (parts.Length != 2 || !known.Contains(parts[1]))
                    throw new InvalidDataException($"{name}: field \"{f.GetString()}\" is not \"name: type\" with a known type");
                return new Field(parts[0], parts[1]);
            }).ToList();
            var table = new Table(name, t.GetProperty("file").GetString()!, t.GetProperty("key").GetString()!,
                t.GetProperty("typeId").GetInt32(), fields);
            // The count must come first: with no match or two, KeyField would throw its own less
            // helpful exception.
            if (table.Fields.Count(f => f.Name == table.Key) != 1 || table.KeyField.Type != "int")
                throw new InvalidDataException($"{name}: the key \"{table.Key}\" must be one int field");
            tables.Add(table);
        }
        return new Schema(enums, tables);
    }
}
