using Platform.Scene;

namespace Framework.Core;

/// <summary>
/// Relays the engine's lifecycle and per-frame call-ins of its object to plain callbacks, so objects that are
/// not components (MonoAdapterObject and its kin) can hook into the frame loop and carry routines.
/// </summary>
public sealed class LifecycleAdapter : Behaviour
{
    public Action? awake;
    public Action? start;
    public Action? onEnable;
    public Action? onDisable;
    public Action? onDestroy;
    public Action? update;
    // The platform runs no fixed physics step, so nothing calls this; kept for callers that set it.
    public Action? fixedUpdate;
    public Action? lateUpdate;

    /// <summary>True once the component has woken; stays true.</summary>
    public bool IsAwake { get; private set; }

    /// <summary>True once the component's first frame has begun; stays true.</summary>
    public bool IsStart { get; private set; }

    protected override void Awake()
    {
        IsAwake = true;
        awake?.Invoke();
    }

    protected override void Start()
    {
        IsStart = true;
        start?.Invoke();
    }

    protected override void OnEnable() => onEnable?.Invoke();

    protected override void OnDisable() => onDisable?.Invoke();

    protected override void OnDestroy() => onDestroy?.Invoke();

    protected override void Update() => update?.Invoke();

    protected override void LateUpdate() => lateUpdate?.Invoke();
}

/// <summary>Relays the update phase; views use it for their per-frame lists and routines.</summary>
public sealed class UpdateAdapter : Behaviour
{
    public Action? update;
    // No fixed physics step on this platform: never called.
    public Action? fixedUpdate;

    protected override void Update() => update?.Invoke();
}

/// <summary>Relays the late-update phase, which runs after every update and routine step of the frame.</summary>
public sealed class LateUpdateAdapter : Behaviour
{
    public Action? lateUpdate;

    protected override void LateUpdate() => lateUpdate?.Invoke();
}
