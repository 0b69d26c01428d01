/*
 * Checks how a tree of scene objects behaves when its transforms are reordered, moved between
 * parents, searched by path and copied. The tests build small trees, act on them and read the
 * result back, either as child names joined in sibling order or as the positions, scales and
 * references found afterwards. The copy test relies on a nested behaviour that counts its own
 * Awake calls and keeps the reference it saw in them.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.Scene;

public class HierarchyTests : RuntimeTest
{
    /// <summary>
    /// Joins the names in sibling order, so one string comparison checks both which children there
    /// are and their order.
    /// </summary>
    private static string Names(RectTransform parent) =>
        string.Join(",", Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name));

    [Fact]
    public void Sibling_order_moves_and_reparenting_appends_last()
    {
        var p = new SceneObject("p").transform;
        var q = new SceneObject("q").transform;
        foreach (var n in new[] { "a", "b", "c", "d" }) _ = new SceneObject(n, p);
        // Both are held as references, because an index would name another child after the first
        // move.
        var a = p.GetChild(0);
        var d = p.GetChild(3);

        d.SetAsFirstSibling();
        Assert.Equal("d,a,b,c", Names(p));
        a.SetAsLastSibling();
        Assert.Equal("d,b,c,a", Names(p));
        // The index is the place after the move: a leaves d,b,c,a and goes in at 1, giving
        // d,a,b,c.
        a.SetSiblingIndex(1);
        Assert.Equal("d,a,b,c", Names(p));
        // 99 is past the end of four children, so a ends up in the last place, index 3.
        a.SetSiblingIndex(99);
        Assert.Equal(3, a.GetSiblingIndex());

        // x is in q beforehand, so d landing behind it shows that a new child is appended.
        _ = new SceneObject("x", q);
        d.SetParent(q);
        Assert.Equal("b,c,a", Names(p));
        Assert.Equal("x,d", Names(q));
        Assert.Same(q, d.parent);

        // a cycle is refused
        q.SetParent(d);
        // d already sits under q, so q keeps its null parent and the refusal shows as a single
        // error in the log.
        Assert.Null(q.parent);
        Assert.Single(log.Of(Platform.Core.LogLevel.Error));
    }

    [Theory]
    [InlineData(true, 300f, 300f, 0.5f)]   // world position and world scale kept
    [InlineData(false, 500f, 500f, 1f)]    // local values kept: (200,200) under a parent at (100,100) scaled 2
    public void SetParent_keeps_world_or_local_values(bool worldPositionStays, float worldX, float worldY, float localScale)
    {
        var parent = new SceneObject("parent").transform;
        parent.anchoredPosition = new Vector2(100, 100);
        parent.localScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child").transform;
        child.anchoredPosition = new Vector2(300, 300);
        if (!worldPositionStays) child.anchoredPosition = new Vector2(200, 200);

        // With world values kept, the child stays at (300,300) and its local scale becomes 1 / 2 =
        // 0.5. With local values kept, each axis gives 100 + 2 * 200 = 500 and the scale stays 1.
        child.SetParent(parent, worldPositionStays);

        GeometryTests.Near(new Vector3(worldX, worldY, 0), child.position);
        Assert.Equal(localScale, child.localScale.X, 4);
        Assert.Equal(parent, child.parent);
        Assert.DoesNotContain(child.sceneObject, child.sceneObject.scene!.GetRootObjects());
    }

    [Fact]
    public void Find_follows_a_path_of_child_names()
    {
        var engine = new SceneObject("Engine");
        var canvas = new SceneObject("Canvas", engine.transform);
        var panel = new SceneObject("Panel", canvas.transform);
        var menu = new SceneObject("ViewRootMenu", panel.transform);
        // Inactive on purpose: both kinds of lookup below must still reach it.
        menu.SetActive(false);

        Assert.Same(menu.transform, engine.transform.Find("Canvas/Panel/ViewRootMenu"));
        Assert.Same(panel.transform, canvas.transform.Find("Panel"));
        Assert.Null(engine.transform.Find("Canvas/Missing/ViewRootMenu"));
        Assert.Null(engine.transform.Find("Panel")); // only direct children at each step
        Assert.Same(menu, SceneObject.Find("Engine/Canvas/Panel/ViewRootMenu"));
        Assert.Same(engine, SceneObject.Find("/Engine"));
        // The static search starts at the root objects, so a child such as Canvas needs its full
        // path.
        Assert.Null(SceneObject.Find("Canvas"));
    }

    [Fact]
    public void Instantiate_copies_the_subtree_and_remaps_inner_references()
    {
        var outside = new SceneObject("outside").AddComponent<Holder>();
        var template = SceneObject.CreateDetached("Card");
        template.transform.sizeDelta = new Vector2(70, 100);
        var face = new SceneObject("Face", template.transform);
        face.transform.anchoredPosition = new Vector2(3, 4);
        face.SetActive(false);
        var faceHolder = face.AddComponent<Holder>();
        var h = template.AddComponent<Holder>();
        // The references cover both cases: child and other point inside the copied subtree,
        // outside points beyond it, and the list holds one of each.
        h.child = face.transform;
        h.other = faceHolder;
        h.outside = outside;
        h.list = new List<Holder> { faceHolder, outside };
        h.number = 7;
        h.SetSecret(5);
        h.enabled = false;
        Assert.Equal(0, h.awakes); // a detached template never wakes

        var parent = new SceneObject("parent").transform;
        // Given a component, Instantiate copies its whole object and returns the matching
        // component of the copy.
        var copy = SceneObject.Instantiate(h, parent);

        Assert.NotSame(h, copy);
        Assert.Same(parent, copy.transform.parent);
        Assert.Equal(new Vector2(70, 100), copy.transform.sizeDelta);
        var copyFace = copy.transform.Find("Face")!;
        Assert.NotSame(face.transform, copyFace);
        Assert.False(copyFace.sceneObject.activeSelf);
        Assert.Equal(new Vector2(3, 4), copyFace.anchoredPosition);
        Assert.Same(copyFace, copy.child);
        Assert.Same(copyFace.sceneObject.GetComponent<Holder>(), copy.other);
        Assert.Same(outside, copy.outside);
        Assert.NotSame(h.list, copy.list);
        // The list is a new one with its elements remapped singly: the first becomes the copy's
        // own holder, the second stays the shared outside one.
        Assert.Equal(new[] { copy.other, outside }, copy.list);
        Assert.Equal(7, copy.number);
        Assert.Equal(0, copy.secret);           // private state starts fresh
        Assert.False(copy.enabled);
        // The copy woke once complete: its Awake already saw the remapped reference.
        Assert.Equal(1, copy.awakes);
        Assert.Same(copyFace, copy.childSeenInAwake);
        Assert.Equal(0, copy.other!.awakes);    // under an inactive child
        // The template is untouched.
        Assert.Same(face.transform, h.child);
        Assert.Equal(1, template.transform.childCount);
    }

    private sealed class Holder : Behaviour
    {
        public RectTransform? child;
        public Holder? other;
        public Holder? outside;
        public List<Holder>? list;
        public int number { get; set; }
        /// <summary>
        /// The private setter sets this apart from number, which the copy carries over while this
        /// one is back at 0.
        /// </summary>
        public int secret { get; private set; }
        public int awakes;
        public RectTransform? childSeenInAwake;

        public void SetSecret(int v) => secret = v;

        protected override void Awake()
        {
            awakes++;
            // Kept as it stands at wake time; a reference remapped only after Awake would leave
            // the template's Face here.
            childSeenInAwake = child;
        }
    }
}
