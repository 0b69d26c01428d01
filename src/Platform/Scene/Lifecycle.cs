/*
 * Decides when behaviours receive their call-ins and when destroyed objects really go. A change of
 * activity enters through RefreshActive, which updates the flags of a subtree and then has Sync
 * compare each behaviour's flags with the call-ins it has already had. Sync queues newly enabled
 * behaviours for RunStarts, and RunUpdates and RunLateUpdates skip those not yet started. Destroy
 * requests only mark and queue their target until ProcessDestroys runs. Call-ins can re-enter this
 * code, so flags are set before the call they describe, and queues are copied before they are
 * walked.
 */
using Platform.Core;

namespace Platform.Scene;

/// <summary>
/// The call-in machinery: brings each behaviour's Awake/OnEnable/OnDisable state in line with its object's
/// activity, runs Start, Update and LateUpdate in scene-tree order, and performs the deferred destroys.
/// </summary>
internal static class Lifecycle
{
    /// <summary>
    /// Behaviours that have been enabled but not started. m_startQueued is set while one waits
    /// here, which keeps it from being added twice.
    /// </summary>
    private static readonly List<Behaviour> s_pendingStart = new();
    private static readonly List<object> s_destroyQueue = new();
    private static readonly List<Behaviour> s_frameList = new(256);
    /// <summary>
    /// A call-in may activate other objects and so re-enter RefreshActive; each nested call takes
    /// its own list from this pool, and lists are emptied before they return.
    /// </summary>
    private static readonly Stack<List<SceneObject>> s_listPool = new();

    // ---- activity ----

    /// <summary>Recomputes activeInHierarchy under <paramref name="obj"/> and delivers the call-ins it implies.</summary>
    internal static void RefreshActive(SceneObject obj)
    {
        var changed = s_listPool.Count > 0 ? s_listPool.Pop() : new List<SceneObject>();
        // Flags first, for the whole subtree, so call-ins see a consistent hierarchy.
        CollectChanged(obj, changed);
        foreach (var o in changed)
        {
            var comps = o.m_components;
            // The count is read again on each pass, so a component added by a call-in is reached
            // too.
            for (int i = 0; i < comps.Count; i++) Sync(comps[i]);
        }
        changed.Clear();
        s_listPool.Push(changed);
    }

    /// <summary>
    /// Stops at the first object whose flag does not change, since everything below depends on that
    /// flag and on its own settings. Activating A with a child B that is switched off itself
    /// collects A and leaves B's subtree alone.
    /// </summary>
    private static void CollectChanged(SceneObject o, List<SceneObject> changed)
    {
        var p = o.m_transform.m_parent;
        // A root counts as active only inside a scene that has finished building, so detached
        // trees and half-built scenes get no call-ins.
        bool parentActive = p != null
            ? p.m_sceneObject.m_activeInHierarchy
            : o.m_scene != null && !o.m_scene.m_building;
        bool now = o.m_activeSelf && parentActive && !o.m_destroying && !o.m_destroyed;
        if (now == o.m_activeInHierarchy) return;
        o.m_activeInHierarchy = now;
        changed.Add(o);
        var children = o.m_transform.m_children;
        for (int i = 0; i < children.Count; i++) CollectChanged(children[i].m_sceneObject, changed);
    }

    /// <summary>Delivers whichever of Awake, OnEnable, OnDisable the component's current state calls for.</summary>
    internal static void Sync(Component c)
    {
        if (c is not Behaviour b) return;
        var o = b.m_sceneObject;
        // Waking depends on the object's activity and not on the enabled flag, so a disabled
        // behaviour still gets Awake. Setting m_awoken first keeps a nested Sync, such as one from
        // changing enabled inside Awake, from waking it again.
        if (o.m_activeInHierarchy && !b.m_awoken && !b.m_destroying && !b.m_destroyed)
        {
            b.m_awoken = true;
            b.CallAwake();
        }
        // Worked out after Awake, which may have disabled the behaviour or deactivated its object.
        bool shouldEnable = b.m_awoken && b.enabled && o.m_activeInHierarchy && !b.m_destroying && !b.m_destroyed;
        if (shouldEnable && !b.m_enableCalled)
        {
            b.m_enableCalled = true;
            if (!b.m_started && !b.m_startQueued)
            {
                b.m_startQueued = true;
                s_pendingStart.Add(b);
            }
            b.CallOnEnable();
        }
        else if (!shouldEnable && b.m_enableCalled)
        {
            b.m_enableCalled = false;
            b.CallOnDisable();
        }
        // Routines end with their object's deactivation, not with disabling the behaviour.
        if ((!o.m_activeInHierarchy || b.m_destroying) && b.m_routineCount > 0) RoutineScheduler.StopAll(b);
    }

    // ---- frame phases ----

    internal static void RunStarts()
    {
        if (s_pendingStart.Count == 0) return;
        // Works on a copy, so a behaviour enabled by another's Start waits for the next call of
        // this method.
        var batch = s_pendingStart.ToArray();
        s_pendingStart.Clear();
        foreach (var b in batch)
        {
            if (b.m_destroyed || b.m_started) { b.m_startQueued = false; continue; }
            if (!b.isActiveAndEnabled || IsDying(b))
            {
                // m_startQueued stays true here, so Sync won't queue the behaviour a second time.
                // A dying one also returns to the list and is dropped once m_destroyed is set.
                s_pendingStart.Add(b); // starts when it is next active and enabled
                continue;
            }
            // Set before the call, so a Start that disables and re-enables its behaviour does not
            // queue it again, and a Start that throws is not repeated.
            b.m_started = true;
            b.m_startQueued = false;
            b.CallStart();
        }
    }

    /// <summary>
    /// The list is gathered before any Update runs, then each entry is checked again, because an
    /// earlier Update may have disabled, deactivated or doomed it.
    /// </summary>
    internal static void RunUpdates()
    {
        Collect(late: false);
        foreach (var b in s_frameList)
            if (b.m_started && b.isActiveAndEnabled && !IsDying(b)) b.CallUpdate();
        s_frameList.Clear();
    }

    /// <summary>
    /// Gathers afresh instead of reusing the update list, so changes made to the tree during Update
    /// are seen.
    /// </summary>
    internal static void RunLateUpdates()
    {
        Collect(late: true);
        foreach (var b in s_frameList)
            if (b.m_started && b.isActiveAndEnabled && !IsDying(b)) b.CallLateUpdate();
        s_frameList.Clear();
    }

    /// <summary>Active behaviours in scene-tree order (scenes, roots, depth first, components in order).</summary>
    internal static void ForEachActiveBehaviour(Action<Behaviour> action)
    {
        // Gathered in full before any action runs, so the action may change the tree. Unlike the
        // update phases, this includes behaviours that have woken but not started.
        var list = new List<Behaviour>();
        foreach (var scene in SceneManager.s_scenes)
            foreach (var root in scene.m_roots) CollectAll(root, list);
        foreach (var b in list)
            if (b.isActiveAndEnabled && b.m_awoken) action(b);
    }

    private static void CollectAll(RectTransform t, List<Behaviour> list)
    {
        var o = t.m_sceneObject;
        if (!o.m_activeInHierarchy) return;
        foreach (var c in o.m_components)
            if (c is Behaviour b) list.Add(b);
        foreach (var child in t.m_children) CollectAll(child, list);
    }

    private static void Collect(bool late)
    {
        s_frameList.Clear();
        foreach (var scene in SceneManager.s_scenes)
        {
            var roots = scene.m_roots;
            for (int i = 0; i < roots.Count; i++) Collect(roots[i], late);
        }
    }

    private static void Collect(RectTransform t, bool late)
    {
        var o = t.m_sceneObject;
        // An inactive object has no active descendants, and a pending destroy covers its whole
        // subtree, so both end the descent.
        if (!o.m_activeInHierarchy || o.m_destroyPending) return;
        var comps = o.m_components;
        // The scan begins at index 1, so a behaviour in slot 0 would get no updates; code that
        // reorders m_components has to respect that.
        for (int i = 1; i < comps.Count; i++)
        {
            // The has flags are set in Behaviour's constructor from the methods its type
            // overrides, so types without an override never enter the list.
            if (comps[i] is Behaviour b && (late ? b.m_hasLateUpdate : b.m_hasUpdate) && b.enabled) s_frameList.Add(b);
        }
        var children = t.m_children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], late);
    }

    /// <summary>A destroy has been requested for the behaviour or one of its ancestors.</summary>
    internal static bool IsDying(Behaviour b)
    {
        if (b.m_destroyPending) return true;
        // QueueDestroy marks only the object it was given, so the ancestors have to be searched
        // for a mark.
        for (var t = b.m_sceneObject.m_transform; t != null; t = t.m_parent)
            if (t.m_sceneObject.m_destroyPending) return true;
        return false;
    }

    // ---- destroy ----

    internal static void QueueDestroy(SceneObject? obj)
    {
        if (obj == null || obj.m_destroyed || obj.m_destroyPending) return;
        // The mark prevents a second queue entry and stops updates at once, while OnDisable and
        // OnDestroy wait for ProcessDestroys.
        obj.m_destroyPending = true;
        s_destroyQueue.Add(obj);
    }

    internal static void QueueDestroy(Component? c)
    {
        if (c == null || c.m_destroyed || c.m_destroyPending) return;
        if (c is RectTransform)
        {
            Log.Error("cannot destroy the RectTransform of '{0}'; destroy the object instead", c.name);
            return;
        }
        c.m_destroyPending = true;
        s_destroyQueue.Add(c);
    }

    internal static void ProcessDestroys()
    {
        // Call-ins may request more destroys; keep going until none are left.
        while (s_destroyQueue.Count > 0)
        {
            var batch = s_destroyQueue.ToArray();
            s_destroyQueue.Clear();
            foreach (var item in batch)
            {
                // If a parent and its child are both queued, destroying the parent marks the child
                // destroyed, and the child's own entry is then skipped.
                if (item is SceneObject o) { if (!o.m_destroyed) DestroyNow(o); }
                else if (item is Component c && !c.m_destroyed) DestroyNow(c);
            }
        }
    }

    /// <summary>
    /// Destroys a subtree: first OnDisable over the whole subtree (parent first, depth first), then OnDestroy
    /// in the same order for every behaviour that had woken; then detaches it.
    /// </summary>
    internal static void DestroyNow(SceneObject obj)
    {
        // Listed before any call-in runs, so every step below covers the same objects even if a
        // call-in moves some of them.
        var all = new List<SceneObject>();
        Gather(obj, all);
        // CollectChanged treats destroying objects as inactive, so RefreshActive delivers
        // OnDisable across the subtree before the first OnDestroy.
        foreach (var o in all) o.m_destroying = true;
        RefreshActive(obj);
        foreach (var o in all)
        {
            // Iterates over a copy because OnDestroy may add or remove components.
            foreach (var c in o.m_components.ToArray())
            {
                c.m_destroying = true;
                if (c is Behaviour b)
                {
                    Sync(b);
                    if (b.m_awoken) b.CallOnDestroy();
                }
            }
        }
        // Detached only after the call-ins, so OnDestroy can still reach the parent and scene, and
        // isDestroyed still reads false there.
        obj.m_transform.Detach();
        foreach (var o in all)
        {
            o.m_destroyed = true;
            foreach (var c in o.m_components) c.m_destroyed = true;
        }
        RenderState.MarkChanged();
    }

    internal static void DestroyNow(Component c)
    {
        if (c is RectTransform) return;
        c.m_destroying = true;
        if (c is Behaviour b)
        {
            // The object itself may stay active; m_destroying alone makes Sync deliver OnDisable,
            // ahead of OnDestroy.
            Sync(b);
            RoutineScheduler.StopAll(b);
            if (b.m_awoken) b.CallOnDestroy();
        }
        c.m_destroyed = true;
        c.m_sceneObject.m_components.Remove(c);
        RenderState.MarkChanged();
    }

    private static void Gather(SceneObject o, List<SceneObject> all)
    {
        all.Add(o);
        foreach (var child in o.m_transform.m_children) Gather(child.m_sceneObject, all);
    }

    /// <summary>
    /// Marks a subtree as gone without any call-in and without detaching it or stopping routines.
    /// </summary>
    internal static void MarkDestroyedSilently(RectTransform t)
    {
        var o = t.m_sceneObject;
        o.m_destroyed = true;
        o.m_activeInHierarchy = false;
        foreach (var c in o.m_components) c.m_destroyed = true;
        foreach (var child in t.m_children) MarkDestroyedSilently(child);
    }

    internal static void Reset()
    {
        // Drops queued work without running it and leaves the behaviours' own flags as they are.
        // The list pool can stay, as it holds only emptied lists.
        s_pendingStart.Clear();
        s_destroyQueue.Clear();
        s_frameList.Clear();
    }
}
