/*
 * Keeps the game's modules in one dictionary keyed by name, where an entry means loaded or still
 * loading and the module's isLoaded flag tells the two apart. LoadModule checks and creates the
 * module, clears out the non-persistent ones, registers the new one and starts the Load routine,
 * which runs the loader and then OnLoad. UnloadModule reverses this, but only once that routine
 * has set the flag.
 */
using System.Collections;
using Framework.Core;
using Platform.Core;

namespace Game.Framework;

/// <summary>
/// Creates modules by name from the module table, unloads the non-persistent ones that are loaded when
/// another one loads, runs the new module's loader and then its load hook.
/// </summary>
public sealed class ModuleManager : MonoSingleton<ModuleManager>
{
    // Loaded modules and modules still loading.
    private readonly Dictionary<string, BaseModule> m_LoadedModuleDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until OnInit runs; LoadModule reads it without a check.
    /// </summary>
    private ModuleConfigManager m_ConfigManager = null!;

    protected override void OnInit() => m_ConfigManager = new ModuleConfigManager();

    public ModuleConfigManager configManager => m_ConfigManager;

    /// <summary>The module of that name, loaded or still loading; null otherwise.</summary>
    public BaseModule? GetModule(string moduleName) => m_LoadedModuleDict.GetValueOrDefault(moduleName);

    /// <summary>
    /// False for an unknown name and also for a module still loading, although GetModule returns
    /// the latter.
    /// </summary>
    public bool IsModuleLoad(string moduleName) => m_LoadedModuleDict.TryGetValue(moduleName, out var m) && m.isLoaded;

    public void LoadModule(string moduleName, Bundle? bundle)
    {
        if (m_LoadedModuleDict.ContainsKey(moduleName))
        {
            Log.Error("module : " + moduleName + " is loaded.");
            return;
        }
        var info = m_ConfigManager.GetModuleInfo(moduleName);
        if (info == null)
        {
            Log.Error("module : " + moduleName + " is not in the config.");
            return;
        }
        // Created before anything is unloaded, so a failure here leaves the current modules
        // running.
        var module = Create(info);
        if (module == null)
        {
            Log.Error("module : " + moduleName + " is not exist.");
            return;
        }

        // Names are collected first because UnloadModule removes entries from the dictionary. With
        // A persistent, B loaded and C still loading, the list is B and C; B goes, C stays.
        var others = new List<string>();
        foreach (var pair in m_LoadedModuleDict)
            if (pair.Value.moduleInfo == null || !pair.Value.moduleInfo.persistent) others.Add(pair.Key);
        // A module that is still loading refuses (and logs) and stays.
        foreach (var name in others) UnloadModule(name, null);

        // Registered before the routine starts, so a second request for the same name is refused
        // while the loader runs.
        m_LoadedModuleDict[module.moduleName] = module;
        StartRoutine(Load(module, bundle));
    }

    public void UnloadModule(string moduleName, Bundle? bundle)
    {
        if (!m_LoadedModuleDict.TryGetValue(moduleName, out var module))
        {
            Log.Error(string.Format("module : {0} is not loaded.", moduleName));
            return;
        }
        // The Load routine would still call OnLoad later on a module already removed.
        if (!module.isLoaded)
        {
            Log.Error(string.Format("module : {0} is loading, can not unload.", moduleName));
            return;
        }
        Log.Info(string.Format("unload module: {0}", moduleName));
        try
        {
            module.OnUnload(bundle);
            module.GetLoader()?.UnLoad();
        }
        finally
        {
            // Runs even when a hook throws, so the name can be loaded again; the exception still
            // reaches the caller.
            m_LoadedModuleDict.Remove(moduleName);
        }
    }

    private static BaseModule? Create(ModuleInfo info)
    {
        if (info.type == null || !typeof(BaseModule).IsAssignableFrom(info.type) || info.type.IsAbstract) return null;
        BaseModule? module;
        try
        {
            module = Activator.CreateInstance(info.type) as BaseModule;
            module?.Init();
        }
        catch (Exception e)
        {
            Log.Error(e);
            return null;
        }
        if (module == null) return null;
        // Set after Init, so a module's Init cannot rely on these two values.
        module.moduleInfo = info;
        module.moduleName = info.name;
        return module;
    }

    private static IEnumerator Load(BaseModule module, Bundle? bundle)
    {
        var loader = module.GetLoader();
        if (loader != null)
        {
            loader.StartLoad();
            // The routine resumes when the loader's own routine has ended, so OnLoad finds the
            // assets prepared.
            yield return loader.Load();
            loader.EndLoad();
        }
        Log.Info(string.Format("load module: {0}", module.moduleName));
        try
        {
            module.OnLoad(bundle);
        }
        finally
        {
            // Even a failed hook leaves the module unloadable.
            module.isLoaded = true;
        }
        yield return null;
    }
}
