using System.Collections;
using Framework.Core;
using Platform.Core;
using Platform.Input;

namespace Game.Framework;

/// <summary>
/// One screen-level unit of the game with its own load and unload steps. The module manager creates it
/// from its row, runs its loader (if any) and then <see cref="OnLoad"/>; <see cref="OnUnload"/> runs when
/// it is unloaded. A module object is used once.
/// </summary>
public abstract class BaseModule
{
    private bool m_isLoaded;

    /// <summary>The row's name; set by the manager after <see cref="OnInit"/> has run.</summary>
    public string moduleName = "";

    /// <summary>The row the module was created from.</summary>
    public ModuleInfo? moduleInfo;

    private readonly DelayCalls m_delayRoutines =
        new(r => RoutineManager.instance.StartRoutine(r), r => RoutineManager.instance.StopRoutine(r));

    /// <summary>False until the load hook has run.</summary>
    public bool isLoaded
    {
        get => m_isLoaded;
        internal set => m_isLoaded = value;
    }

    /// <summary>The loader that prepares the module; none by default.</summary>
    public virtual ModuleLoader? GetLoader() => null;

    /// <summary>Set-up right after creation; <see cref="moduleName"/> is not known yet.</summary>
    protected internal abstract void OnInit();

    protected internal abstract void OnLoad(Bundle? bundle);

    protected internal abstract void OnUnload(Bundle? bundle);

    public void Init() => OnInit();

    public static void LoadModule(string moduleName, Bundle? bundle) => ModuleManager.instance.LoadModule(moduleName, bundle);

    public static void UnLoadModule(string moduleName, Bundle? bundle) => ModuleManager.instance.UnloadModule(moduleName, bundle);

    public static Routine StartRoutine(IEnumerator routine) => RoutineManager.instance.StartRoutine(routine);

    public static void StopRoutine(Routine? routine) => RoutineManager.instance.StopRoutine(routine);

    /// <summary>Switches the pointer input dispatcher off: no touch reaches any view.</summary>
    public void DisableControl() => EventSystem.enabled = false;

    public void EnableControl() => EventSystem.enabled = true;

    /// <summary>Runs the action after <paramref name="time"/> seconds; a pending action is not posted again.</summary>
    public void PostDelay(Action action, float time) => m_delayRoutines.PostDelay(time, action);

    public void ClearDelay(Action action) => m_delayRoutines.Clear(action);

    public void ClearAllDelay() => m_delayRoutines.ClearAll();
}
