using Framework.Core;
using Game.Config;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Game.Framework.UI;

/// <summary>
/// Loads views by name from the view table, keeps one instance per name, shows and hides them, and orders
/// the shown ones by layer under the view root. The shared dim layer "Mask" sits directly beneath the most
/// recently shown masked view. Views are created on first show and kept until unloaded; hiding only
/// deactivates them.
/// </summary>
/// <remarks>
/// The table itself belongs to the game: it registers it with <see cref="SetViewConfig"/> before the first
/// view is asked for. Asynchronous loads of one name are joined: a show or callback load that arrives while
/// the name is loading waits for that load, and whichever load finishes second finds the view already
/// created and uses it, so a name never gets two instances. Two shows joined this way end with the view
/// shown once, with the first show's bundle (a show of a shown view changes nothing).
/// </remarks>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public const string ViewRootPath = "Canvas/ViewRoot";
    public const string ViewRootMenuPath = "Canvas/Panel/ViewRootMenu";
    public const string MainCameraPath = "MainCamera";
    public const string MaskName = "Mask";

    private static IEnumerable<ViewInfo>? s_ViewConfig;

    private RectTransform? m_viewRoot;
    private RectTransform? m_viewRootMenu;
    private RectTransform? m_Mask;
    private Camera? m_mainCamera;
    private readonly Dictionary<string, ViewInfo> m_ViewInfoDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UIView> m_ViewDict = new(StringComparer.Ordinal);
    // What holds each view's asset loaded: its handle, or the asset of a blocking load.
    private readonly Dictionary<string, object> m_ViewAssets = new(StringComparer.Ordinal);
    private readonly List<UIView> m_Views = new();
    private readonly List<UIView> m_MaskViews = new();
    // Callback loads in flight, so later requests for the same name join them.
    private readonly Dictionary<string, List<Action<UIView>?>> m_PendingLoads = new(StringComparer.Ordinal);
    private UIFocus? m_Focus;

    /// <summary>The keyboard focus in the top dialog.</summary>
    public UIFocus focus => m_Focus ??= new UIFocus(this);

    /// <summary>
    /// Sets the view table that managers read when they are created; a manager that exists already
    /// rebuilds its rows from it.
    /// </summary>
    public static void SetViewConfig(IEnumerable<ViewInfo>? table)
    {
        s_ViewConfig = table;
        if (hasInstance) instance.BuildViewInfo();
    }

    protected override void OnInit()
    {
        var mask = viewRoot?.Find(MaskName);
        if (mask != null)
        {
            m_Mask = mask;
            // The layer is stretched over the root; this makes it overhang by 50 units on every side.
            mask.sizeDelta = new System.Numerics.Vector2(100f, 100f);
        }
        BuildViewInfo();
        m_Adapter.update += focus.Update;
    }

    protected override void OnDestroy()
    {
        m_Adapter.update -= focus.Update;
        FocusRing.Set(null, false);
        foreach (var asset in m_ViewAssets.Values) Release(asset);
        m_ViewAssets.Clear();
        m_ViewDict.Clear();
        m_Views.Clear();
        m_MaskViews.Clear();
        m_PendingLoads.Clear();
    }

    private void BuildViewInfo()
    {
        m_ViewInfoDict.Clear();
        if (s_ViewConfig == null) return;
        // A later row of a name replaces an earlier one.
        foreach (var info in s_ViewConfig)
            if (info != null && !string.IsNullOrEmpty(info.name)) m_ViewInfoDict[info.name] = info;
    }

    // ---- roots ----

    public RectTransform? viewRoot => m_viewRoot ??= Engine.instance.transform.Find(ViewRootPath);

    public RectTransform? viewRootMenu => m_viewRootMenu ??= Engine.instance.transform.Find(ViewRootMenuPath);

    public Camera? mainCamera => m_mainCamera ??= Engine.instance.transform.Find(MainCameraPath)?.sceneObject.GetComponent<Camera>();

    /// <summary>The shared dim layer, if the view root has one.</summary>
    public RectTransform? mask => m_Mask;

    // ---- queries ----

    public ViewInfo? GetViewInfo(string name) => m_ViewInfoDict.TryGetValue(name, out var info) ? info : null;

    /// <summary>The loaded view of that name (T's class name when none is given), or null when not loaded.</summary>
    public T? GetView<T>(string? name = null) where T : UIView
    {
        name ??= typeof(T).Name;
        if (!m_ViewDict.TryGetValue(name, out var view)) return null;
        if (view is T typed) return typed;
        throw new InvalidCastException(string.Format("view named: {0} is a {1}, not a {2}", name, view.GetType().Name, typeof(T).Name));
    }

    public bool IsViewLoaded(string name) => m_ViewDict.ContainsKey(name);

    /// <summary>True while an asynchronous load of the name is running.</summary>
    public bool IsViewLoading(string name) => m_PendingLoads.ContainsKey(name);

    public bool IsViewActive(string name) => m_ViewDict.TryGetValue(name, out var view) && view.sceneObject.activeSelf;

    /// <summary>The shown views from the bottom up.</summary>
    public IReadOnlyList<UIView> shownViews => m_Views;

    /// <summary>The shown masked views in the order they were shown.</summary>
    public IReadOnlyList<UIView> maskViews => m_MaskViews;

    /// <summary>The dialog on top: the highest shown view whose row dims what lies beneath it; null when none is shown.</summary>
    public UIView? topDialog
    {
        get
        {
            for (int i = m_Views.Count - 1; i >= 0; i--)
                if (GetViewInfo(m_Views[i].name)?.mask == true) return m_Views[i];
            return null;
        }
    }

    /// <summary>
    /// Gives the back key to the topmost dialog, which answers as its close button does; false when no
    /// dialog is shown, so the caller may give the key its meaning on the bare table.
    /// </summary>
    public bool HandleBackKey()
    {
        var top = topDialog;
        if (top == null) return false;
        top.OnBackKey();
        return true;
    }

    // ---- loading ----

    /// <summary>Loads the view now, blocking; nothing when it is loaded already.</summary>
    public void LoadView(string name)
    {
        if (m_ViewDict.ContainsKey(name)) return;
        var info = GetRow(name);
        if (info == null) return;
        var prefab = ResManager.instance.Load<Prefab>(info.assetPath);
        if (prefab == null)
        {
            Log.Info(string.Format("prefab entity path: {0} is not exist!", info.assetPath));
            return;
        }
        CreateView(info, prefab, prefab, rethrow: true);
    }

    /// <summary>
    /// Loads the view in the background and calls <paramref name="onComplete"/> with it (at once when it is
    /// loaded already; never when the name has no row or the asset is missing).
    /// </summary>
    public void LoadViewAsync(string name, Action<UIView>? onComplete)
    {
        if (m_ViewDict.TryGetValue(name, out var loaded))
        {
            onComplete?.Invoke(loaded);
            return;
        }
        var info = GetRow(name);
        if (info == null) return;
        if (m_PendingLoads.TryGetValue(name, out var waiting))
        {
            waiting.Add(onComplete);
            return;
        }
        m_PendingLoads[name] = new List<Action<UIView>?> { onComplete };
        var handle = ResManager.instance.LoadAsync<Prefab>(info.assetPath);
        handle.Completed += h => OnCallbackLoadDone(info, h);
    }

    /// <summary>
    /// Starts the asset load at once and returns a request that creates the view when a routine waits on it;
    /// null when the view is loaded already or the name has no row.
    /// </summary>
    public AsyncRequest<UIView>? LoadViewAsync(string name)
    {
        if (m_ViewDict.ContainsKey(name)) return null;
        var info = GetRow(name);
        if (info == null) return null;
        var handle = ResManager.instance.LoadAsync<Prefab>(info.assetPath);
        return new AsyncRequest<UIView>(handle, new Bundle { stringValue = name }, (b, h) => OnViewRequestDone(b, h)!);
    }

    /// <summary>
    /// Loads the assets of the names that need loading in one request whose completion creates the views in
    /// the order of the names; null when no name needs loading.
    /// </summary>
    public AsyncRequest<List<UIView>>? LoadViewsAsync(IEnumerable<string> names)
    {
        var needed = new List<string>();
        foreach (var name in names)
        {
            if (m_ViewDict.ContainsKey(name) || needed.Contains(name)) continue;
            if (GetRow(name) == null) continue;
            needed.Add(name);
        }
        if (needed.Count == 0) return null;
        var paths = needed.ConvertAll(n => m_ViewInfoDict[n].assetPath);
        var handle = ResManager.instance.LoadAssetsAsync<Prefab>(paths);
        return new AsyncRequest<List<UIView>>(handle, new Bundle { objectValue = needed }, OnViewsRequestDone);
    }

    public void UnloadView(string name)
    {
        if (!m_ViewDict.TryGetValue(name, out var view))
        {
            Log.Warning(string.Format("view named: {0} is not loaded!", name));
            return;
        }
        OnViewHide(view, null);
        SceneObject.Destroy(view.sceneObject);
        m_ViewDict.Remove(name);
        ReleaseAsset(name);
    }

    public void UnloadAllViews()
    {
        foreach (var name in m_ViewDict.Keys.ToArray()) UnloadView(name);
        m_ViewDict.Clear();
    }

    // ---- showing ----

    /// <summary>Shows the view, loading it first (asynchronously) when it is not loaded.</summary>
    public void Show(string name, Bundle? bundle = null)
    {
        if (m_ViewDict.TryGetValue(name, out var view))
        {
            OnViewShow(view, bundle);
            return;
        }
        LoadViewAsync(name, loaded => OnViewShow(loaded, bundle));
    }

    public void Hide(string name)
    {
        if (m_ViewDict.TryGetValue(name, out var view)) OnViewHide(view, null);
    }

    public void OnViewShow(UIView view, Bundle? bundle)
    {
        if (m_Views.Contains(view)) return;
        var info = GetViewInfo(view.name);
        if (info != null && info.single)
        {
            for (int i = m_Views.Count - 1; i >= 0; i--)
            {
                if (i >= m_Views.Count) continue;
                var shown = m_Views[i];
                var row = GetViewInfo(shown.name);
                if (row == null || !row.persistent) OnViewHide(shown, null);
            }
        }
        var layer = info?.layer ?? ViewLayer.Default;
        var element = view.rectElement;
        element.SetAsLastSibling();

        int index = m_Views.FindIndex(v => (GetViewInfo(v.name)?.layer ?? ViewLayer.Default) > layer);
        if (index < 0)
        {
            index = m_Views.Count;
            m_Views.Add(view);
        }
        else m_Views.Insert(index, view);
        element.SetSiblingIndex(index + (MaskActive ? 1 : 0));

        if (info != null && info.mask && m_Mask != null)
        {
            if (!m_MaskViews.Contains(view)) m_MaskViews.Add(view);
            PlaceMaskBeneath(view);
            m_Mask.sceneObject.SetActive(true);
        }

        view.sceneObject.SetActive(true);
        view.bundle = bundle;
        Log.Info("view " + view.name + " show");
        view.OnShow();
    }

    public void OnViewHide(UIView view, Bundle? bundle)
    {
        if (!m_Views.Remove(view)) return;
        m_MaskViews.Remove(view);
        if (m_Mask != null)
        {
            if (m_MaskViews.Count > 0) PlaceMaskBeneath(m_MaskViews[^1]);
            else
            {
                m_Mask.sceneObject.SetActive(false);
                m_Mask.SetAsLastSibling();
            }
        }
        view.rectElement.SetAsLastSibling();
        // An inactive mask stays behind every view, shown or hidden.
        if (m_Mask != null && !m_Mask.sceneObject.activeSelf) m_Mask.SetAsLastSibling();
        view.sceneObject.SetActive(false);
        view.bundle = bundle;
        Log.Info("view " + view.name + " hide");
        view.OnHide();
    }

    // ---- internals ----

    private bool MaskActive => m_Mask != null && m_Mask.sceneObject.activeSelf;

    private void PlaceMaskBeneath(UIView view)
    {
        int v = view.rectElement.GetSiblingIndex();
        int m = m_Mask!.GetSiblingIndex();
        m_Mask.SetSiblingIndex(v < m ? v : v - 1);
    }

    private ViewInfo? GetRow(string name)
    {
        if (m_ViewInfoDict.TryGetValue(name, out var info)) return info;
        Log.Info("view not in config name : " + name);
        return null;
    }

    private void OnCallbackLoadDone(ViewInfo info, AssetHandle<Prefab> handle)
    {
        if (IsGone)
        {
            handle.Release();
            return;
        }
        m_PendingLoads.Remove(info.name, out var callbacks);
        var view = Adopt(info, handle, handle.Result);
        if (view == null || callbacks == null) return;
        foreach (var callback in callbacks)
        {
            try { callback?.Invoke(view); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    private UIView? OnViewRequestDone(Bundle? bundle, IAsyncWait? handle)
    {
        var name = bundle?.stringValue ?? "";
        var assetHandle = handle as AssetHandle<Prefab>;
        if (IsGone || !m_ViewInfoDict.TryGetValue(name, out var info))
        {
            assetHandle?.Release();
            return null;
        }
        return Adopt(info, assetHandle, assetHandle?.Result);
    }

    private List<UIView> OnViewsRequestDone(Bundle? bundle, IAsyncWait? handle)
    {
        var views = new List<UIView>();
        var names = bundle?.objectValue as List<string> ?? new List<string>();
        var group = handle as AssetGroupHandle<Prefab>;
        for (int i = 0; i < names.Count; i++)
        {
            var part = group != null && i < group.handles.Count ? group.handles[i] : null;
            if (IsGone || !m_ViewInfoDict.TryGetValue(names[i], out var info))
            {
                part?.Release();
                continue;
            }
            var view = Adopt(info, part, part?.Result);
            if (view != null) views.Add(view);
        }
        return views;
    }

    /// <summary>
    /// Turns a finished asynchronous load into the view: the one already loaded meanwhile (this load's hold is
    /// given back), else a new one; null when the asset is missing.
    /// </summary>
    private UIView? Adopt(ViewInfo info, AssetHandle<Prefab>? handle, Prefab? prefab)
    {
        if (m_ViewDict.TryGetValue(info.name, out var existing))
        {
            if (!ReferenceEquals(m_ViewAssets.GetValueOrDefault(info.name), handle)) handle?.Release();
            return existing;
        }
        if (prefab == null)
        {
            Log.Error(string.Format("prefab entity path: {0} is not exist!", info.assetPath));
            handle?.Release();
            return null;
        }
        return CreateView(info, prefab, handle!, rethrow: false);
    }

    /// <summary>Instantiates the asset under the view root, creates and initializes the view, records it.</summary>
    private UIView? CreateView(ViewInfo info, Prefab prefab, object assetHold, bool rethrow)
    {
        var root = viewRoot;
        if (root == null)
        {
            Log.Error("view root {0} not found below the Engine object", ViewRootPath);
            Release(assetHold);
            return null;
        }
        if (info.type == null || !typeof(UIView).IsAssignableFrom(info.type) || info.type.IsAbstract)
        {
            Log.Error("view : {0} has no view class", info.name);
            Release(assetHold);
            return null;
        }

        var obj = prefab.Instantiate(root);
        var element = obj.transform;
        element.anchorMin = System.Numerics.Vector2.Zero;
        element.anchorMax = System.Numerics.Vector2.One;
        element.localPosition = System.Numerics.Vector3.Zero;
        element.localScale = System.Numerics.Vector3.One;
        element.sizeDelta = System.Numerics.Vector2.Zero;
        obj.SetActive(false);
        obj.name = info.name;
        m_ViewAssets[info.name] = assetHold;

        try
        {
            var view = (UIView)Activator.CreateInstance(info.type)!;
            view.name = info.name;
            view.Init(element);
            m_ViewDict[info.name] = view;
            return view;
        }
        catch (Exception e)
        {
            SceneObject.Destroy(obj);
            ReleaseAsset(info.name);
            if (rethrow) throw;
            Log.Error(e);
            return null;
        }
    }

    private void ReleaseAsset(string name)
    {
        if (m_ViewAssets.Remove(name, out var hold)) Release(hold);
    }

    // While the Engine object goes down the resource manager may be gone already; the catalog is not.
    private static void Release(object hold)
    {
        if (ResManager.hasInstance) ResManager.instance.Release(hold);
        else Assets.Release(hold);
    }

    // The manager's object was destroyed while a load was running.
    private bool IsGone => sceneObject == null || sceneObject.isDestroyed;
}
