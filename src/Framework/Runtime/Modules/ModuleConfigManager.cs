using Platform.Core;

namespace Game.Framework;

/// <summary>The table of known modules: built from the game's static table, changeable at run time.</summary>
public sealed class ModuleConfigManager
{
    private static IEnumerable<ModuleInfo>? s_ModuleConfig;

    private readonly Dictionary<string, ModuleInfo> m_ConfigDict = new(StringComparer.Ordinal);
    private readonly List<ModuleInfo> m_ConfigList = new();

    /// <summary>
    /// Sets the static module table that managers are built from; the live module manager, if any, reloads it.
    /// </summary>
    public static void SetModuleConfig(IEnumerable<ModuleInfo>? table)
    {
        s_ModuleConfig = table;
        if (ModuleManager.hasInstance) ModuleManager.instance.configManager.Reload();
    }

    public ModuleConfigManager() => Build();

    /// <summary>Builds the map and list again from the static table; rows added at run time are lost.</summary>
    public void Reload()
    {
        m_ConfigDict.Clear();
        m_ConfigList.Clear();
        Build();
    }

    public Dictionary<string, ModuleInfo> GetModuleDict() => m_ConfigDict;

    public List<ModuleInfo> GetModuleList() => m_ConfigList;

    public ModuleInfo? GetModuleInfo(string moduleName) =>
        moduleName != null && m_ConfigDict.TryGetValue(moduleName, out var info) ? info : null;

    /// <summary>Replaces the map's row of that name (the list is left as it is).</summary>
    public bool SetModuleInfo(ModuleInfo? module)
    {
        if (module == null || string.IsNullOrEmpty(module.name) || !m_ConfigDict.ContainsKey(module.name)) return false;
        m_ConfigDict[module.name] = module;
        return true;
    }

    public bool AddModule(ModuleInfo? module)
    {
        if (module == null || string.IsNullOrEmpty(module.name) || m_ConfigDict.ContainsKey(module.name)) return false;
        m_ConfigDict[module.name] = module;
        m_ConfigList.Add(module);
        return true;
    }

    public bool RemoveModule(string moduleName)
    {
        if (moduleName == null || !m_ConfigDict.Remove(moduleName, out var info)) return false;
        m_ConfigList.Remove(info);
        return true;
    }

    private void Build()
    {
        if (s_ModuleConfig != null) m_ConfigList.AddRange(s_ModuleConfig.Where(m => m != null));
        // The first row of a name wins.
        foreach (var info in m_ConfigList)
        {
            if (m_ConfigDict.ContainsKey(info.name))
            {
                Log.Error(string.Format("module ：{0} is defined multiple times.", info.name));
                continue;
            }
            m_ConfigDict[info.name] = info;
        }
    }
}
