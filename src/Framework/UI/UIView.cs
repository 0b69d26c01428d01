using System.Collections;
using System.Reflection;
using Framework.Core;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Game.Framework.UI;

/// <summary>
/// The logic of one view: bound once to the element tree instantiated from the view's asset, kept while
/// the view is loaded. Subclasses find their elements in <see cref="OnInit"/> (or mark fields with
/// <see cref="ComponentAttribute"/>) and react to <see cref="OnShow"/> and <see cref="OnHide"/>.
/// Routines and delayed calls of a view run on its own object, so they stop when the view is hidden.
/// </summary>
public abstract class UIView
{
    /// <summary>The name of the view's row in the view table.</summary>
    public string name = "";

    /// <summary>The argument bag of the last show; emptied on hide.</summary>
    public Bundle? bundle;

    private GraphicRaycaster? m_Raycaster;
    private List<Action>? m_UpdateActions;
    private UpdateAdapter? m_UpdateAdapter;
    private readonly DelayCalls m_DelayRoutines;
    private readonly Dictionary<Type, UIChildView> m_ChildViewDict = new();

    protected UIView()
    {
        m_DelayRoutines = new DelayCalls(r => UpdateAdapter.StartCoroutine(r), r => UpdateAdapter.StopCoroutine(r));
    }

    public RectTransform rectElement { get; private set; } = null!;

    public RectTransform transform => rectElement;

    public SceneObject sceneObject { get; private set; } = null!;

    /// <summary>The component that lets the view receive touches (its root's raycaster), if it has one.</summary>
    public GraphicRaycaster? touchReceiver => m_Raycaster;

    /// <summary>Binds the view to its element tree; called once by the view manager.</summary>
    public void Init(RectTransform trans)
    {
        var manager = UIManager.instance;
        if (trans.parent == null || (trans.parent != manager.viewRoot && trans.parent != manager.viewRootMenu))
            throw new InvalidOperationException(string.Format("{0} not view transform", GetType().Name));
        rectElement = trans;
        sceneObject = trans.sceneObject;
        m_Raycaster = sceneObject.GetComponent<GraphicRaycaster>();
        BindComponents();
        OnInit();
    }

    /// <summary>Set-up: find elements and wire buttons. Runs once per load.</summary>
    protected abstract void OnInit();

    /// <summary>Runs each time the view is shown.</summary>
    protected internal virtual void OnShow() { }

    /// <summary>Runs each time the view is hidden.</summary>
    protected internal virtual void OnHide() { }

    /// <summary>The button the back key presses while this view is the topmost dialog (its close button).</summary>
    protected internal virtual string backButtonPath => "BtnClose";

    /// <summary>
    /// The control the keyboard focus starts on when the dialog opens: its safe choice ("keep playing" rather
    /// than "quit"). Null: the first control in reading order.
    /// </summary>
    protected internal virtual string? defaultFocusPath => null;

    /// <summary>
    /// The back key reached this view as the topmost dialog: it presses the close button as a tap would, so
    /// the key does what the button does and nothing while the dialog is still moving in or out.
    /// </summary>
    protected internal virtual void OnBackKey() => UITap.Tap(rectElement.Find(backButtonPath));

    public void Show() => UIManager.instance.OnViewShow(this, null);

    public void Show(Bundle? bundle) => UIManager.instance.OnViewShow(this, bundle);

    public void Hide() => UIManager.instance.OnViewHide(this, null);

    /// <summary>Switches the view's touch input on or off.</summary>
    public void EnableControl(bool value)
    {
        if (m_Raycaster != null && !m_Raycaster.isDestroyed) m_Raycaster.enabled = value;
    }

    /// <summary>Whether the view takes touches now (true when it has no touch receiver).</summary>
    public bool isControlEnabled => m_Raycaster == null || m_Raycaster.enabled;

    /// <summary>
    /// The child view of class T of this view, created on first request from the element at
    /// <paramref name="path"/>. Child views are kept by class alone: later requests return the first one,
    /// whatever path they name.
    /// </summary>
    public T? GetChildView<T>(string path) where T : UIChildView, new()
    {
        if (m_ChildViewDict.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var element = rectElement.Find(path);
        if (element == null) return null;
        var child = new T();
        m_ChildViewDict[typeof(T)] = child;
        child.Init(element);
        return child;
    }

    // ---- per-frame actions, routines, delays ----

    /// <summary>The view's update relay, added on first use.</summary>
    public UpdateAdapter UpdateAdapter
    {
        get
        {
            if (m_UpdateAdapter == null || m_UpdateAdapter.isDestroyed)
                m_UpdateAdapter = sceneObject.GetComponent<UpdateAdapter>() ?? sceneObject.AddComponent<UpdateAdapter>();
            return m_UpdateAdapter;
        }
    }

    /// <summary>Adds an action that runs each frame while the view's object is active (no duplicates).</summary>
    public void AddUpdate(Action? action)
    {
        if (action == null) return;
        if (m_UpdateActions == null)
        {
            m_UpdateActions = new List<Action>();
            UpdateAdapter.update += RunUpdates;
        }
        if (!m_UpdateActions.Contains(action)) m_UpdateActions.Add(action);
    }

    public void RemoveUpdate(Action? action)
    {
        if (action != null) m_UpdateActions?.Remove(action);
    }

    public Routine StartRoutine(IEnumerator routine) => UpdateAdapter.StartCoroutine(routine);

    public void StopRoutine(Routine? routine) => UpdateAdapter.StopCoroutine(routine);

    public void StopAllRoutines() => UpdateAdapter.StopAllCoroutines();

    /// <summary>Runs the action in a later frame.</summary>
    public void Post(Action action) => m_DelayRoutines.PostDelay(0f, action);

    /// <summary>
    /// Runs the action after <paramref name="time"/> seconds of scaled game time; a pending action is not
    /// posted again ("has delay : " warning).
    /// </summary>
    public void PostDelay(Action action, float time) => m_DelayRoutines.PostDelay(time, action);

    public void ClearDelay(Action action) => m_DelayRoutines.Clear(action);

    public void ClearAllDelay() => m_DelayRoutines.ClearAll();

    private void RunUpdates()
    {
        var list = m_UpdateActions;
        if (list == null) return;
        // By position, re-reading the length: an action added during the pass runs in the same pass.
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    // ---- field binding ----

    private void BindComponents()
    {
        for (var type = GetType(); type != null && type != typeof(UIView); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attribute = field.GetCustomAttribute<ComponentAttribute>();
                if (attribute == null) continue;
                var element = rectElement.Find(attribute.path);
                if (element == null)
                {
                    Log.Warning("{0}: no element at {1} for {2}", GetType().Name, attribute.path, field.Name);
                    continue;
                }
                field.SetValue(this, BindValue(field.FieldType, element));
            }
        }
    }

    private static object? BindValue(Type fieldType, RectTransform element)
    {
        if (fieldType == typeof(RectTransform)) return element;
        if (fieldType == typeof(SceneObject)) return element.sceneObject;
        if (typeof(Component).IsAssignableFrom(fieldType)) return element.sceneObject.GetComponent(fieldType);
        // Anything else is built from the element (child views take it in their constructor).
        return Activator.CreateInstance(fieldType, element);
    }
}
