using System.Numerics;
using Framework.Core;
using Platform;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Game.Framework.UI;

/// <summary>
/// A long vertical list or grid in a scroll area with only as many element trees as fit in the view plus one
/// row. As the content scrolls, an element that leaves the view by more than <see cref="bufferZone"/> jumps by
/// the whole element count to the other end and is bound to the data item now at its place. The content's
/// grid layout gives the cell size, margins, spacing and column count, and is then switched off: the list
/// places its elements itself.
/// </summary>
public class UIListView<T> : IFocusRows where T : UIListElement
{
    private RectTransform m_transform = null!;
    private GridLayoutGroup? m_grid;
    private bool _isStart;
    private bool _isMoving;
    private bool m_ShowAll;

    /// <summary>The lifecycle relay on the list's element that drives wake, start and the per-frame step.</summary>
    public LifecycleAdapter monoAdapter { get; private set; } = null!;

    public ScrollRect ScrollView { get; private set; } = null!;

    public RectTransform viewport { get; private set; } = null!;

    public RectTransform content { get; private set; } = null!;

    /// <summary>The template: the content's first child, kept inactive.</summary>
    public RectTransform itemNode { get; private set; } = null!;

    public float top { get; private set; }

    public float bottom { get; private set; }

    public float spacingX { get; private set; }

    public float spacingY { get; private set; }

    public int horizontalCount { get; private set; } = 1;

    public int currentSpawnCount { get; private set; }

    public float lastContentPosY { get; private set; }

    public float itemHeight { get; private set; }

    public float itemWidth { get; private set; }

    public float bufferZone { get; private set; }

    private readonly List<T> m_items = new();

    /// <summary>The elements made, in the order they were made.</summary>
    public IReadOnlyList<T> items => m_items;

    /// <summary>The data count at the last build or repaint.</summary>
    public int dataCount { get; private set; }

    public UIListAdapter<T>? adapter { get; private set; }

    /// <summary>The element that carries the scroll area.</summary>
    public RectTransform transform => m_transform;

    public bool isStarted => _isStart;

    /// <summary>Hooks the list to the lifecycle of its scroll area's element; wakes and starts it at once if that has happened already.</summary>
    public void Init(RectTransform transform)
    {
        m_transform = transform;
        var obj = transform.sceneObject;
        monoAdapter = obj.GetComponent<LifecycleAdapter>() ?? obj.AddComponent<LifecycleAdapter>();
        monoAdapter.awake = OnAwake;
        monoAdapter.start = OnStart;
        monoAdapter.update = OnUpdate;
        // Again after the scroll area has moved the content in this frame's late phase, so that no frame is
        // drawn with the elements one scroll behind (a gap at the edge the content moves from).
        monoAdapter.lateUpdate = OnUpdate;
        var marker = obj.GetComponent<FocusRowsMarker>() ?? obj.AddComponent<FocusRowsMarker>();
        marker.rows = this;
        if (monoAdapter.IsAwake) OnAwake();
        if (monoAdapter.IsStart) OnStart();
    }

    public void SetListAdapter(UIListAdapter<T> listAdapter)
    {
        adapter = listAdapter;
        listAdapter.listView = this;
        if (_isStart) Build();
    }

    /// <summary>When set, the scroll area grows to the whole content at build and repaint, so nothing needs scrolling.</summary>
    public void SetShowAll(bool showAll) => m_ShowAll = showAll;

    /// <summary>Columns per row, at least one (the grid's own count replaces it at wake).</summary>
    public void SetHorizontalCount(int count) => horizontalCount = Math.Max(1, count);

    /// <summary>Follows a change of the data count, or binds every shown element again when the count is the same.</summary>
    public void Refresh()
    {
        if (adapter != null && _isStart) LightRepaint();
    }

    /// <summary>Back to the top with every element bound and repainted from index 0.</summary>
    public void Repaint()
    {
        if (adapter != null && _isStart) FullRepaint();
    }

    /// <summary>Destroys all elements at once; a caller that builds again calls this first.</summary>
    public void Clean()
    {
        foreach (var element in m_items)
            if (element.sceneObject != null) SceneObject.DestroyImmediate(element.sceneObject);
        m_items.Clear();
    }

    // ---- wake and start ----

    private void OnAwake()
    {
        string name = m_transform.sceneObject.name;
        ScrollView = m_transform.sceneObject.GetComponent<ScrollRect>()
            ?? throw new InvalidOperationException(string.Format("scrollRect null,name : {0}", name));
        ScrollView.onValueChanged.AddListener(OnScrollChanged);
        viewport = ScrollView.viewport ?? throw new InvalidOperationException(string.Format("viewport null,scrollRect name : {0}", name));
        content = ScrollView.content ?? throw new InvalidOperationException(string.Format("content null,scrollRect name : {0}", name));

        m_grid = content.sceneObject.GetComponent<GridLayoutGroup>();
        if (m_grid != null)
        {
            top = m_grid.padding.top;
            bottom = m_grid.padding.bottom;
            spacingX = m_grid.spacing.X;
            spacingY = m_grid.spacing.Y;
            SetHorizontalCount(m_grid.constraintCount);
            m_grid.enabled = false;
        }

        viewport.pivot = new Vector2(0.5f, 0.5f);
        if (m_grid != null && m_grid.startAxis == GridLayoutGroup.Axis.Vertical)
        {
            content.pivot = new Vector2(0f, 1f);
            content.anchorMin = new Vector2(0f, 0f);
            content.anchorMax = new Vector2(0f, 1f);
        }
        else
        {
            content.pivot = new Vector2(0.5f, 1f);
            content.anchorMin = new Vector2(0f, 1f);
            content.anchorMax = new Vector2(1f, 1f);
        }

        if (content.childCount == 0) throw new InvalidOperationException(string.Format("itemNode null,scrollRect name : {0}", name));
        itemNode = content.GetChild(0);
        var cell = m_grid != null ? m_grid.cellSize : itemNode.rect.size;
        itemWidth = cell.X;
        itemHeight = cell.Y;
        // Anchored at a point, as the grid leaves its cells, so a change of the content's height leaves the cell's size alone.
        itemNode.anchorMin = itemNode.anchorMax = new Vector2(0f, 1f);
        itemNode.sizeDelta = cell;
        lastContentPosY = 0f;
        itemNode.sceneObject.SetActive(false);
        bufferZone = BufferZone();
    }

    private void OnStart()
    {
        _isStart = true;
        if (adapter != null) Build();
    }

    private void OnScrollChanged(Vector2 position) => _isMoving = true;

    private float BufferZone() => itemHeight * 0.5f + viewport.rect.height * 0.5f;

    // ---- building ----

    private void Build()
    {
        int n = adapter!.GetElementCount();
        SetContentHeight(n);
        // Grown first, so the content is put at the top of the view it will have.
        if (m_ShowAll) ShowAllContent();
        content.localPosition = new Vector3(0f, viewport.rect.height * 0.5f, 0f);

        float step = itemHeight + spacingY;
        if (step <= 0f)
        {
            Log.Error("list {0}: cells of height {1} with spacing {2} cannot be placed", m_transform.sceneObject.name, itemHeight, spacingY);
            return;
        }
        currentSpawnCount = ((int)MathF.Ceiling(viewport.rect.height / step) + 1) * horizontalCount;
        for (int id = 0; id < currentSpawnCount; id++)
        {
            var clone = SceneObject.Instantiate(itemNode.sceneObject, content);
            clone.transform.localScale = itemNode.localScale;
            clone.name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var element = adapter.OnElementBind(clone.transform);
            m_items.Add(element);
            element.index = id;
            ShowItem(element, n, repaint: true);
        }
        dataCount = n;
        lastContentPosY = content.localPosition.Y;
    }

    /// <summary>Rows of cells between the top and bottom margins; the content's width stays.</summary>
    private void SetContentHeight(int n)
    {
        int rows = (int)MathF.Ceiling(n / (float)horizontalCount);
        float height = top + bottom + rows * itemHeight + (rows - 1) * spacingY;
        content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }

    private void ShowAllContent()
    {
        m_transform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, content.rect.height);
        bufferZone = BufferZone();
    }

    /// <summary>The place of data item <paramref name="index"/> in the content, rows centred on the content's pivot.</summary>
    public Vector3 GetItemPosition(int index)
    {
        int c = horizontalCount;
        if (m_grid != null && m_grid.childAlignment == TextAnchor.UpperCenter && adapter != null)
        {
            int count = adapter.GetElementCount();
            if (count < horizontalCount) c = count;
        }
        c = Math.Max(1, c);
        int row = (int)Math.Floor(index / (double)c);
        int k = index < 0 ? index + currentSpawnCount : index;
        int column = (k % c + c) % c;
        float x = itemWidth * (column + 0.5f) - (itemWidth * c + spacingX * (c - 1)) * 0.5f + spacingX * column;
        float y = -(top + (row + 0.5f) * itemHeight + row * spacingY);
        return new Vector3(x, y, 0f);
    }

    private void Place(T element) => element.transform.localPosition = GetItemPosition(element.index);

    // ---- scrolling ----

    private void OnUpdate()
    {
        if (!_isStart || adapter == null || !_isMoving) return;
        float y = content.localPosition.Y;
        float d = y - lastContentPosY;
        if (MathF.Abs(d) > 0.1f)
        {
            int count = adapter.GetElementCount();
            if (count != dataCount) LightRepaint();
            count = adapter.GetElementCount();
            foreach (var element in m_items) Recycle(element, d, count);
        }
        lastContentPosY = content.localPosition.Y;
        _isMoving = false;
    }

    /// <summary>
    /// Moves an element that the scroll carried beyond the buffer by whole element counts to the other end. A
    /// jump of more than the whole block in one frame (a flick, a jump to the end) takes as many counts at once
    /// as it needs, so no gap is left behind.
    /// </summary>
    private void Recycle(T element, float d, int count)
    {
        float at = ViewY(element.transform.localPosition);
        int wraps = 0;
        if (d < 0f && at < -bufferZone) wraps = -WrapsNeeded(element, -bufferZone - at);
        else if (d > 0f && at > bufferZone) wraps = WrapsNeeded(element, at - bufferZone);
        if (wraps == 0) return;

        element.index += wraps * m_items.Count;
        Place(element);
        if (element.index < 0 || element.index >= count)
        {
            element.sceneObject.SetActive(false);
        }
        else
        {
            element.sceneObject.SetActive(true);
            adapter!.OnElementUpdate(element.index, element);
        }
    }

    // How many jumps of the element count take an element <paramref name="beyond"/> past the buffer back within it.
    private int WrapsNeeded(T element, float beyond)
    {
        float jump = MathF.Abs(ViewY(GetItemPosition(element.index + m_items.Count)) - ViewY(GetItemPosition(element.index)));
        if (jump <= 0f) return 1;
        return Math.Max(1, (int)MathF.Ceiling(beyond / jump));
    }

    // The height in the viewport of a point of the content.
    private float ViewY(Vector3 contentPoint) => viewport.InverseTransformPoint(content.TransformPoint(contentPoint)).Y;

    // ---- keyboard focus ----

    RectTransform? IFocusRows.Step(RectTransform control, int step)
    {
        if (!_isStart || adapter == null) return null;
        var element = ElementOf(control, out var path);
        if (element == null) return null;
        int target = element.index + step;
        if (target < 0 || target >= adapter.GetElementCount()) return null;
        ShowIndex(target);
        foreach (var item in m_items)
        {
            if (item.index != target || !item.sceneObject.activeSelf) continue;
            var t = item.transform;
            foreach (int child in path)
            {
                if (child >= t.childCount) return null;
                t = t.GetChild(child);
            }
            return t;
        }
        return null;
    }

    void IFocusRows.BringIntoView(RectTransform control)
    {
        if (_isStart && adapter != null && ElementOf(control, out _) is { } element) ShowIndex(element.index);
    }

    /// <summary>The element that holds the control, with the way down to it as child positions.</summary>
    private T? ElementOf(RectTransform control, out List<int> path)
    {
        path = new List<int>();
        for (var t = control; t != null && t != content; t = t.parent)
        {
            foreach (var item in m_items)
                if (item.transform == t)
                {
                    path.Reverse();
                    return item;
                }
            path.Add(t.GetSiblingIndex());
        }
        return null;
    }

    /// <summary>Scrolls the least distance that shows the whole row of the data item, and places the elements for it at once.</summary>
    private void ShowIndex(int index)
    {
        float half = viewport.rect.height * 0.5f, itemHalf = itemHeight * 0.5f;
        float y = ViewY(GetItemPosition(index));
        float move = 0f;
        if (y + itemHalf > half) move = half - (y + itemHalf);
        else if (y - itemHalf < -half) move = -half - (y - itemHalf);
        if (MathF.Abs(move) < 0.01f) return;
        ScrollView.StopMovement();
        var scale = viewport.lossyScale.Y / Math.Max(1e-6f, content.parent?.lossyScale.Y ?? 1f);
        content.localPosition += new Vector3(0f, move * scale, 0f);
        _isMoving = true;
        OnUpdate();
        RenderState.MarkChanged();
    }

    // ---- repaints ----

    private void LightRepaint()
    {
        int count = adapter!.GetElementCount();
        if (count == dataCount)
        {
            foreach (var element in m_items)
                if (element.index >= 0 && element.index < count) adapter.OnElementUpdate(element.index, element);
            return;
        }
        SetContentHeight(count);
        foreach (var element in m_items) ShowItem(element, count, repaint: false);
        dataCount = count;
    }

    private void FullRepaint()
    {
        int count = adapter!.GetElementCount();
        SetContentHeight(count);
        if (m_ShowAll) ShowAllContent();
        ScrollView.StopMovement();
        content.localPosition = new Vector3(0f, viewport.rect.height * 0.5f, 0f);
        lastContentPosY = content.localPosition.Y;
        for (int i = 0; i < m_items.Count; i++)
        {
            m_items[i].index = i;
            ShowItem(m_items[i], count, repaint: true);
        }
        dataCount = count;
    }

    /// <summary>Places the element at its index and binds it to its data item, or hides it where there is none.</summary>
    private void ShowItem(T element, int count, bool repaint)
    {
        Place(element);
        if (element.index < 0 || element.index >= count)
        {
            element.Hide();
            return;
        }
        element.Show();
        adapter!.OnElementUpdate(element.index, element);
        if (repaint) adapter.OnElementRepaint(element.index, element);
    }
}
