using System.Text.Json.Nodes;

namespace Content.Config;

/// <summary>
/// One configuration table: its records in file order and by key. Built once from the parsed file and never
/// changed; a record that does not fit the schema, or a key used twice, stops the construction.
/// </summary>
public abstract class ConfigTable<TItem> where TItem : ConfigRecord
{
    private readonly Dictionary<int, TItem> m_dataMap = new();
    private readonly List<TItem> m_dataList = new();

    protected ConfigTable(JsonNode? node, Func<JsonNode?, TItem> deserialize, Func<TItem, int> keyOf)
    {
        int index = 0;
        foreach (var child in ConfigJson.Children(node))
        {
            TItem item;
            try { item = deserialize(child); }
            catch (ConfigSerializationException e)
            {
                throw new ConfigSerializationException($"record {index}: {e.Message}", e);
            }
            m_dataList.Add(item);
            // Add, not the indexer: a key used twice must fail the load.
            m_dataMap.Add(keyOf(item), item);
            index++;
        }
    }

    public IReadOnlyDictionary<int, TItem> DataMap => m_dataMap;

    public IReadOnlyList<TItem> DataList => m_dataList;

    /// <summary>The record with that key; a missing key throws <see cref="KeyNotFoundException"/>.</summary>
    public TItem Get(int key) => m_dataMap[key];

    public TItem this[int key] => m_dataMap[key];

    /// <summary>The record with that key, or null.</summary>
    public TItem? GetOrDefault(int key) => m_dataMap.GetValueOrDefault(key);

    public void Resolve(IReadOnlyDictionary<string, object> tables)
    {
        foreach (var item in m_dataList) item.Resolve(tables);
    }

    public void TranslateText(Func<string, string, string> translator)
    {
        foreach (var item in m_dataList) item.TranslateText(translator);
    }
}
