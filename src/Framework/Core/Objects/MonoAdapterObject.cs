using System.Collections;
using Framework.Core;
using Platform.Core;
using Platform.Scene;

namespace Game.Framework;

/// <summary>
/// A plain object bound to a scene object. It borrows a <see cref="LifecycleAdapter"/> on that object for its
/// per-frame calls, routines and delayed calls, which therefore end with the object.
/// </summary>
public abstract class MonoAdapterObject
{
    protected LifecycleAdapter m_Adapter = null!;
    protected readonly DelayCalls m_DelayRoutines;

    protected MonoAdapterObject()
    {
        m_DelayRoutines = new DelayCalls(r => m_Adapter.StartCoroutine(r), r => m_Adapter.StopCoroutine(r));
    }

    public RectTransform transform { get; private set; } = null!;

    public SceneObject sceneObject { get; private set; } = null!;

    /// <summary>The adapter on the bound object (added by <see cref="Init"/> when missing).</summary>
    public LifecycleAdapter adapter => m_Adapter;

    public void Init(RectTransform trans)
    {
        transform = trans;
        sceneObject = trans.sceneObject;
        m_Adapter = sceneObject.GetComponent<LifecycleAdapter>() ?? sceneObject.AddComponent<LifecycleAdapter>();
        OnInit();
    }

    /// <summary>Set-up of the subclass; runs once, inside <see cref="Init"/>.</summary>
    protected virtual void OnInit() { }

    public Routine StartRoutine(IEnumerator routine) => m_Adapter.StartCoroutine(routine);

    public void StopRoutine(Routine? routine) => m_Adapter.StopCoroutine(routine);

    public void StopAllRoutines() => m_Adapter.StopAllCoroutines();

    /// <summary>Runs the action in a later frame (a delay of 0).</summary>
    public void Post(Action action) => PostDelay(0f, action);

    /// <summary>
    /// Runs the action after <paramref name="time"/> seconds of scaled game time. An action that is still
    /// pending is not posted again ("has delay : " warning); it keeps its first time.
    /// </summary>
    public void PostDelay(float time, Action action) => m_DelayRoutines.PostDelay(time, action);

    public void ClearDelay(Action action) => m_DelayRoutines.Clear(action);

    public void ClearAllDelay() => m_DelayRoutines.ClearAll();
}
