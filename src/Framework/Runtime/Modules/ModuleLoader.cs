using System.Collections;
using Platform.Core;

namespace Game.Framework;

/// <summary>
/// Prepares a module's assets before its load hook runs. A loading view, when one is set, is shown for the
/// duration of the load and receives the progress.
/// </summary>
public abstract class ModuleLoader : BaseObject
{
    private static ILoadingView? s_LoadingView;

    protected float m_Progress;
    protected Func<float>? m_TickFunc;

    static ModuleLoader()
    {
        // The view belongs to the world that a reset drops.
        PlatformRuntime.Resetting += () => s_LoadingView = null;
    }

    /// <summary>The current loading view, or null.</summary>
    public static ILoadingView? loadingView => s_LoadingView;

    public static void SetLoadingView(ILoadingView? view) => s_LoadingView = view;

    public float progress
    {
        get => m_Progress;
        set
        {
            m_Progress = value;
            s_LoadingView?.OnProgress(value);
        }
    }

    public void StartLoad() => s_LoadingView?.Show();

    public void EndLoad() => s_LoadingView?.Hide();

    /// <summary>Sets <see cref="progress"/> from <paramref name="tickFunc"/> once per frame until stopped.</summary>
    public void StartTickProgress(Func<float> tickFunc)
    {
        m_TickFunc = tickFunc;
        UpdateManager.instance.AddUpdate(Tick);
    }

    public void StopTickProgress() => UpdateManager.instance.RemoveUpdate(Tick);

    private void Tick()
    {
        if (m_TickFunc != null) progress = m_TickFunc();
    }

    /// <summary>The load, as a routine; the module's load hook runs when it ends.</summary>
    public abstract IEnumerator Load();

    public abstract void UnLoad();
}
