using System.Numerics;
using Platform.Input;
using Platform.Scene;

namespace Platform.UI;

/// <summary>One graphic to draw, with everything the renderer needs from the tree above it.</summary>
public struct DrawItem
{
    public Graphic graphic;

    /// <summary>The element's world rectangle (screen pixels, y up).</summary>
    public Rect worldRect;

    /// <summary>World units per local unit of the element (canvas scale times local scales, x axis).</summary>
    public float unitScale;

    /// <summary>Product of the canvas-group alphas above (and on) the element.</summary>
    public float alpha;

    /// <summary>Whether <see cref="clipRect"/> applies: drawing is limited to it.</summary>
    public bool clipped;

    public Rect clipRect;

    /// <summary>Sorting order of the canvas layer the graphic is drawn in.</summary>
    public int sortingOrder;

    internal int layer;
    internal int sequence;
}

/// <summary>
/// The walk over the scene that both drawing and pointer hits follow. Draw order: depth first in
/// sibling order, scene by scene; a canvas with override sorting (and every root canvas) starts a
/// layer drawn at its sorting order; layers of equal order keep the order they were met in. The
/// pointer hits the last-drawn raycast target under it, skipping what is inactive, under a canvas
/// group that blocks no raycasts, under a disabled raycaster, or clipped away by a mask.
/// </summary>
public static class UIHierarchy
{
    private struct Geometry
    {
        public Vector2 position; // world position of the pivot
        public Vector2 scale;    // world scale
        public Vector2 size;     // local size
        public Vector2 pivot;
    }

    private sealed class Walk
    {
        public bool raycast;
        public Vector2 point;
        public int layers;
        public int sequence;
        public bool draw;
        // Draw mode: one list per layer (reused between walks) and each layer's sorting order.
        public readonly List<List<DrawItem>> layerItems = new();
        public readonly List<int> layerOrders = new();
        public List<RaycastResult>? hits;
        public RaycastResult best;
        public bool hasBest;
    }

    private static readonly Walk s_walk = new();
    private static readonly List<int> s_layerSort = new();
    private static readonly Comparison<int> s_layerOrder = (a, b) =>
    {
        var orders = s_walk.layerOrders;
        return orders[a] != orders[b] ? orders[a].CompareTo(orders[b]) : a.CompareTo(b);
    };
    private static readonly List<Graphic> s_graphics = new(4);

    /// <summary>Fills <paramref name="items"/> with every visible graphic in draw order (cleared first).</summary>
    public static void CollectDrawList(List<DrawItem> items)
    {
        items.Clear();
        var w = Begin(false);
        w.draw = true;
        VisitScenes(w);
        w.draw = false;

        // Items arrive in tree order within each layer; only the layers need ordering.
        s_layerSort.Clear();
        for (int i = 0; i < w.layers; i++)
            if (w.layerItems[i].Count > 0) s_layerSort.Add(i);
        s_layerSort.Sort(s_layerOrder);
        foreach (int layer in s_layerSort)
        {
            items.AddRange(w.layerItems[layer]);
            w.layerItems[layer].Clear();
        }
    }

    /// <summary>The topmost raycast target under a screen point; an invalid result when there is none.</summary>
    public static RaycastResult Raycast(Vector2 screenPoint)
    {
        var w = Begin(true);
        w.point = screenPoint;
        VisitScenes(w);
        return w.best;
    }

    /// <summary>All raycast targets under a screen point, topmost first (cleared first).</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var w = Begin(true);
        w.point = screenPoint;
        w.hits = results;
        VisitScenes(w);
        w.hits = null;
        results.Sort((a, b) => Above(b, a) ? 1 : Above(a, b) ? -1 : 0);
    }

    private static Walk Begin(bool raycast)
    {
        var w = s_walk;
        w.raycast = raycast;
        w.layers = 0;
        w.sequence = 0;
        w.best = default;
        w.hasBest = false;
        return w;
    }

    /// <summary>Whether <paramref name="a"/> is drawn above <paramref name="b"/>.</summary>
    private static bool Above(in RaycastResult a, in RaycastResult b)
    {
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder > b.sortingOrder;
        if (a.layer != b.layer) return a.layer > b.layer;
        return a.depth > b.depth;
    }

    private static int NewLayer(Walk w, int order)
    {
        int layer = w.layers++;
        if (!w.draw) return layer;
        if (layer == w.layerItems.Count)
        {
            w.layerItems.Add(new List<DrawItem>());
            w.layerOrders.Add(order);
        }
        else
        {
            w.layerItems[layer].Clear();
            w.layerOrders[layer] = order;
        }
        return layer;
    }

    private static void VisitScenes(Walk w)
    {
        foreach (var scene in SceneManager.s_scenes)
        {
            var roots = scene.m_roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                var geo = new Geometry { position = Vector2.Zero, scale = Vector2.One, size = Vector2.Zero, pivot = Vector2.Zero };
                Visit(w, root, geo, 0, NewLayer(w, 0), false, default, 1f, false);
            }
        }
    }

    private static void Visit(Walk w, RectTransform t, Geometry parent, int order, int layer, bool clipped, Rect clip, float alpha, bool inCanvas)
    {
        var o = t.m_sceneObject;
        if (!o.m_activeInHierarchy || o.m_destroyed) return;

        Canvas? canvas = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        var graphics = s_graphics;
        int graphicsStart = graphics.Count;
        foreach (var c in o.m_components)
        {
            switch (c)
            {
                case Graphic g when g.enabled && !g.m_destroyed:
                    graphics.Add(g);
                    break;
                case Canvas cv when cv.enabled:
                    canvas = cv;
                    break;
                case CanvasGroup cg when cg.enabled:
                    group = cg;
                    break;
                case RectMask m when m.enabled:
                    mask = m;
                    break;
                case GraphicRaycaster gr when !gr.enabled && w.raycast:
                    graphics.RemoveRange(graphicsStart, graphics.Count - graphicsStart);
                    return;
            }
        }

        if (group != null)
        {
            if (w.raycast && !group.blocksRaycasts)
            {
                graphics.RemoveRange(graphicsStart, graphics.Count - graphicsStart);
                return;
            }
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        }

        if (canvas != null && (canvas.overrideSorting || !inCanvas))
        {
            order = canvas.sortingOrder;
            layer = NewLayer(w, order);
        }
        if (canvas != null) inCanvas = true;

        // World geometry from the parent's, as the transform computes it, without walking up again.
        var aMin = t.anchorMin;
        var aMax = t.anchorMax;
        var pivot = t.pivot;
        var size = parent.size * (aMax - aMin) + t.sizeDelta;
        var anchorRef = -parent.pivot * parent.size + parent.size * (aMin + (aMax - aMin) * pivot);
        var local = anchorRef + t.anchoredPosition;
        var ls = t.localScale;
        var geo = new Geometry
        {
            position = parent.position + parent.scale * local,
            scale = parent.scale * new Vector2(ls.X, ls.Y),
            size = size,
            pivot = pivot,
        };

        if (graphics.Count > graphicsStart || mask != null)
        {
            var world = WorldRect(geo);
            for (int i = graphicsStart; i < graphics.Count; i++)
            {
                var g = graphics[i];
                int seq = w.sequence++;
                if (w.raycast)
                {
                    if (!g.raycastTarget || !world.Contains(w.point) || (clipped && !clip.Contains(w.point))) continue;
                    if (!SafeRaycast(g, w.point)) continue;
                    var hit = new RaycastResult
                    {
                        sceneObject = o,
                        graphic = g,
                        screenPosition = w.point,
                        sortingOrder = order,
                        layer = layer,
                        depth = seq,
                    };
                    w.hits?.Add(hit);
                    if (!w.hasBest || Above(hit, w.best))
                    {
                        w.hasBest = true;
                        w.best = hit;
                    }
                }
                else
                {
                    if (alpha <= 0f) continue;
                    if (mask is Mask m && !m.showMaskGraphic && g.sceneObject == mask.sceneObject) continue;
                    w.layerItems[layer].Add(new DrawItem
                    {
                        graphic = g,
                        worldRect = world,
                        unitScale = MathF.Abs(geo.scale.X),
                        alpha = alpha,
                        clipped = clipped,
                        clipRect = clip,
                        sortingOrder = order,
                        layer = layer,
                        sequence = seq,
                    });
                }
            }
            graphics.RemoveRange(graphicsStart, graphics.Count - graphicsStart);
            if (mask != null)
            {
                clip = clipped ? Intersect(clip, world) : world;
                clipped = true;
            }
        }

        var children = t.m_children;
        for (int i = 0; i < children.Count; i++)
            Visit(w, children[i], geo, order, layer, clipped, clip, alpha, inCanvas);
    }

    private static bool SafeRaycast(Graphic g, Vector2 p)
    {
        try { return g.Raycast(p); }
        catch (Exception e)
        {
            Platform.Core.Log.Error(e);
            return false;
        }
    }

    private static Rect WorldRect(in Geometry g)
    {
        float x0 = g.position.X + g.scale.X * (-g.pivot.X * g.size.X);
        float x1 = x0 + g.scale.X * g.size.X;
        float y0 = g.position.Y + g.scale.Y * (-g.pivot.Y * g.size.Y);
        float y1 = y0 + g.scale.Y * g.size.Y;
        return Rect.MinMaxRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
