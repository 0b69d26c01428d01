using System.Text.Json;
using System.Text.Json.Nodes;

namespace Content.Config;

/// <summary>
/// Reads the members of a configuration record, checking each against its schema type. A member that is
/// missing or of the wrong JSON type throws <see cref="ConfigSerializationException"/>; members the schema does
/// not name are never looked at.
/// </summary>
public static class ConfigJson
{
    /// <summary>The records of a file: the elements of its root array (or the values of a root object), in order.</summary>
    public static IEnumerable<JsonNode?> Children(JsonNode? root) => root switch
    {
        JsonArray array => array,
        JsonObject obj => obj.Select(member => member.Value),
        _ => throw new ConfigSerializationException("the root of a table must be an array of records"),
    };

    /// <summary>A number as a 32-bit integer, its fraction dropped (7.9 reads as 7).</summary>
    public static int ReadInt(JsonNode? record, string name) => ToInt(Member(record, name, JsonValueKind.Number), name);

    public static string ReadString(JsonNode? record, string name) => Member(record, name, JsonValueKind.String).GetValue<string>();

    public static bool ReadBool(JsonNode? record, string name)
    {
        var value = Member(record, name, null);
        return value.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ConfigSerializationException($"\"{name}\" must be true or false"),
        };
    }

    /// <summary>An array whose every element is a number, as integers in order.</summary>
    public static int[] ReadIntArray(JsonNode? record, string name)
    {
        if (Member(record, name, JsonValueKind.Array) is not JsonArray array)
            throw new ConfigSerializationException($"\"{name}\" must be an array");
        var result = new int[array.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var element = array[i];
            if (element == null || element.GetValueKind() != JsonValueKind.Number)
                throw new ConfigSerializationException($"\"{name}\"[{i}] must be a number");
            result[i] = ToInt(element, $"{name}[{i}]");
        }
        return result;
    }

    /// <summary>An enumeration stored as its number.</summary>
    public static TEnum ReadEnum<TEnum>(JsonNode? record, string name) where TEnum : struct, Enum =>
        (TEnum)Enum.ToObject(typeof(TEnum), ReadInt(record, name));

    private static JsonNode Member(JsonNode? record, string name, JsonValueKind? kind)
    {
        if (record is not JsonObject obj) throw new ConfigSerializationException("a record must be a JSON object");
        if (!obj.TryGetPropertyValue(name, out var value) || value == null)
            throw new ConfigSerializationException($"\"{name}\" is missing");
        if (kind is { } expected && value.GetValueKind() != expected)
            throw new ConfigSerializationException($"\"{name}\" must be {Describe(expected)}, not {Describe(value.GetValueKind())}");
        return value;
    }

    private static int ToInt(JsonNode number, string name)
    {
        double value = Math.Truncate(number.GetValue<double>());
        // Out of range would wrap into some other number; that is a fault of the file, not a value.
        if (value < int.MinValue || value > int.MaxValue)
            throw new ConfigSerializationException($"\"{name}\" does not fit a 32-bit integer");
        return (int)value;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a string",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };
}
