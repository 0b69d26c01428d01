/*
 * Checks three pools: a plain one fed by a factory, one that clones a scene template into pooled
 * objects, and one that clones bare transforms. The tests take items, release them and take again,
 * using object identity to tell a reused item from a new one. For the template pools they also
 * check the active state, the parent and the scale of the clones, and what Dispose destroys.
 * Pooled toasts write to a static journal, which the test that reads it clears first.
 */
using System.Numerics;
using Framework.Tests.Fixtures;
using Game.Framework.Pool;
using Platform.Core;
using Platform.Scene;

namespace Framework.Tests.Pools;

public class PoolTests : FrameworkTest
{
    private sealed class Item
    {
    }

    [Fact]
    public void Pool_creates_when_empty_and_hands_back_the_item_released_last()
    {
        int made = 0;
        var pool = new Pool<Item>(() => { made++; return new Item(); });
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal(2, made);

        pool.Release(a);
        pool.Release(b);
        // The count covers free items, not those handed out. Reuse is last in, first out: b was
        // released after a, so it comes back first, and the factory is not called again.
        Assert.Equal(2, pool.GetCount());
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.Equal(2, made);

        pool.Release(a);
        pool.Dispose();
        Assert.Equal(0, pool.GetCount());
        // Dispose forgets the free items but leaves the pool usable: the next Get calls the
        // factory.
        Assert.NotSame(a, pool.Get());
    }

    [Fact]
    public void Releasing_a_free_item_again_is_refused()
    {
        var pool = new Pool<Item>(() => new Item());
        var a = pool.Get();
        pool.Release(a);
        // If the second release were accepted, the two Gets below would both return a and two
        // users would share one object.
        pool.Release(a);
        Assert.Equal(1, pool.GetCount());
        Assert.Single(Lines(LogLevel.Warning));
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get());
    }

    /// <summary>Writes what happens to it to a shared journal.</summary>
    private sealed class Toast : PoolObject
    {
        /// <summary>
        /// Static, so lines from other tests stay in it until it is cleared.
        /// </summary>
        public static readonly List<string> journal = new();
        /// <summary>
        /// Runs on across tests, so expected lines take the number from the object's id instead of
        /// assuming it starts at 1.
        /// </summary>
        private static int s_made;
        public int id;

        protected override void OnInit()
        {
            id = ++s_made;
            journal.Add($"init {id} active={sceneObject.activeSelf}");
        }

        /// <summary>
        /// The active state is recorded to pin the order: OnGet runs before the object is switched
        /// on, and OnRelease after it has been switched off.
        /// </summary>
        public override void OnGet() => journal.Add($"get {id} active={sceneObject.activeSelf}");

        public override void OnRelease() => journal.Add($"release {id} active={sceneObject.activeSelf}");
    }

    /// <summary>
    /// Builds a template under a parent, with a scale other than one and a child, so that a clone
    /// with the wrong parent, a reset scale or missing children is noticed.
    /// </summary>
    private static (SceneObject root, SceneObject template) Template()
    {
        var root = new SceneObject("ToastView");
        var template = new SceneObject("Item", root.transform);
        template.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        new SceneObject("Label", template.transform);
        return (root, template);
    }

    [Fact]
    public void TfObjectPool_clones_the_template_next_to_it_and_reuses_released_items()
    {
        Toast.journal.Clear();
        var (root, template) = Template();
        var pool = new TfObjectPool<Toast>(template.transform);
        // Creating the pool switches the template off, so the pattern object itself is not shown.
        Assert.False(template.activeSelf);

        var first = pool.Get();
        Assert.NotSame(template, first.sceneObject);
        Assert.Same(root.transform, first.transform.parent);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), first.transform.localScale);
        Assert.NotNull(first.transform.Find("Label"));
        Assert.True(first.sceneObject.activeSelf);

        pool.Release(first);
        Assert.False(first.sceneObject.activeSelf);
        Assert.Equal(1, pool.freeCount);
        Assert.Same(first, pool.Get());
        // A single init line for two Gets shows that the second one reused the object.
        Assert.Equal(new[]
        {
            $"init {first.id} active=False",
            $"get {first.id} active=False",
            $"release {first.id} active=False",
            $"get {first.id} active=False",
        }, Toast.journal);
        Assert.False(template.activeSelf);
    }

    [Fact]
    public void TfObjectPool_never_hands_out_the_template()
    {
        var (_, template) = Template();
        var pool = new TfObjectPool<Toast>(template.transform);
        var items = Enumerable.Range(0, 4).Select(_ => pool.Get()).ToList();
        Assert.DoesNotContain(items, i => i.sceneObject == template);
        // Four Gets without a release must give four separate objects, none of them the template.
        Assert.Equal(4, items.Select(i => i.sceneObject).Distinct().Count());
        Assert.False(template.activeSelf);
    }

    [Fact]
    public void TfObjectPool_dispose_destroys_the_free_items_and_the_template_but_not_items_in_use()
    {
        var (_, template) = Template();
        var pool = new TfObjectPool<Toast>(template.transform);
        // One item stays out and one goes back, so the test can tell what the pool still owns at
        // Dispose; an item in use remains with its user.
        var inUse = pool.Get();
        var free = pool.Get();
        pool.Release(free);

        pool.Dispose();
        // The destroyed state is read one frame later, so the test does not depend on destruction
        // being immediate.
        host.Step();
        Assert.True(free.sceneObject.isDestroyed);
        Assert.True(template.isDestroyed);
        Assert.False(inUse.sceneObject.isDestroyed);
        Assert.Equal(0, pool.freeCount);
    }

    [Fact]
    public void TransformPool_clones_under_the_templates_parent_or_the_given_root()
    {
        var (root, template) = Template();
        var pool = new TransformPool(template.transform);
        Assert.False(template.activeSelf);
        var a = pool.Get();
        Assert.Same(root.transform, a.parent);
        Assert.Equal(template.transform.localScale, a.localScale);
        Assert.True(a.sceneObject.activeSelf);

        var other = new SceneObject("Effects");
        // The other root is scaled by 2 to show that the template's local scale is copied as it
        // is. A clone that kept its world size would end up at 0.25 instead of 0.5.
        other.transform.localScale = new Vector3(2f, 2f, 1f);
        var elsewhere = new TransformPool(template.transform, other.transform);
        var b = elsewhere.Get();
        Assert.Same(other.transform, b.parent);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), b.localScale);
    }

    [Fact]
    public void TransformPool_reuses_released_elements_and_ignores_empty_or_destroyed_ones()
    {
        var (_, template) = Template();
        var pool = new TransformPool(template.transform);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        Assert.False(a.sceneObject.activeSelf);
        Assert.Same(a, pool.Get());

        // At this point a is in use again, so the free count is 0. Neither null nor the destroyed
        // b may raise it, or a later Get could hand out a dead element.
        pool.Release(null);
        SceneObject.Destroy(b.sceneObject);
        host.Step();
        pool.Release(b);
        Assert.Equal(0, pool.freeCount);
        Assert.NotSame(b, pool.Get());
    }

    [Fact]
    public void TransformPool_dispose_destroys_the_free_elements_and_the_template()
    {
        var (_, template) = Template();
        var pool = new TransformPool(template.transform);
        var inUse = pool.Get();
        var free = pool.Get();
        pool.Release(free);
        pool.Dispose();
        host.Step();
        Assert.True(free.sceneObject.isDestroyed);
        Assert.True(template.isDestroyed);
        Assert.False(inUse.sceneObject.isDestroyed);
    }
}
