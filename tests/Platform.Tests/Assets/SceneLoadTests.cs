/*
 * Tests scene loading and the component registry that turns type names in files into classes. The
 * scene tests load the two files given to the base constructor through SceneManager and look
 * objects up by path, reusing Gadget to see what was bound when it woke. The registry tests look
 * up short and full names, and emit small assemblies at run time to check that types loaded late,
 * or loaded twice, resolve to the right copy.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using Platform.Assets;
using Platform.Scene;
using Platform.UI;
using PlatformAssets = Platform.Assets.Assets;

namespace Platform.Tests.Assets;

public sealed class SceneLoadTests : AssetTest
{
    /// <summary>
    /// Engine is listed first but refers to Canvas, which comes after it, so binding works only if
    /// both roots exist beforehand. Extra.json shows the short form: a bare array of roots in a
    /// plain .json file under Scene.
    /// </summary>
    public SceneLoadTests() : base(
        ("Scene/Main.scene.json", """
        {
          "name": "Main",
          "roots": [
            { "name": "Engine", "components": [{ "type": "Gadget", "title": "/Canvas/Title", "target": "/Canvas" }] },
            { "name": "Canvas", "children": [
              { "name": "Title", "components": [{ "type": "Text", "text": "from another root" }] },
              { "name": "Off", "active": false }
            ]}
          ]
        }
        """),
        ("Scene/Extra.json", """[ { "name": "Overlay" } ]"""))
    {
    }

    [Fact]
    public void A_scene_builds_all_roots_before_any_wakes()
    {
        var scene = SceneManager.LoadScene("Scene/Main")!;
        Assert.Equal(["Engine", "Canvas"], scene.GetRootObjects().Select(o => o.name));
        var g = SceneObject.Find("Engine")!.GetComponent<Gadget>()!;
        // Awake already saw the text of a later root, so waking came after the whole scene was
        // built.
        Assert.Equal("from another root", g.awakeTitle);
        Assert.Same(SceneObject.Find("Canvas")!.transform, g.target);
        Assert.True(SceneObject.Find("Canvas/Title")!.activeInHierarchy);
        Assert.False(SceneObject.Find("Canvas/Off")!.activeSelf);
        // The scene file itself is not kept once built.
        Assert.False(PlatformAssets.IsCached("Scene/Main"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Scenes_load_added_or_replacing()
    {
        SceneManager.LoadScene("Scene/Main");
        // Additive loading keeps Engine beside the new Overlay. The later load without the flag
        // removes Engine.
        SceneManager.LoadScene("Scene/Extra", additive: true);
        Assert.NotNull(SceneObject.Find("Engine"));
        Assert.NotNull(SceneObject.Find("Overlay"));

        SceneManager.LoadScene("Scene/Extra");
        Assert.Null(SceneObject.Find("Engine"));
        Assert.NotNull(SceneObject.Find("Overlay"));
    }

    [Fact]
    public void A_missing_scene_logs_and_loads_empty()
    {
        var scene = SceneManager.LoadScene("Scene/Nowhere");
        // A failed load still returns a scene, with no roots, and reports the address in the error
        // log.
        Assert.Equal(0, scene!.rootCount);
        Assert.Contains(Errors, e => e.Contains("Scene/Nowhere"));
    }

    [Fact]
    public void A_short_name_shared_by_two_types_is_an_error_naming_both_and_the_full_name_resolves()
    {
        // An ambiguous short name is refused with a reason instead of resolving to either type.
        Assert.False(ComponentRegistry.TryFind("Twin", out _, out string? why));
        Assert.Contains("Platform.Tests.Assets.Left.Twin", why);
        Assert.Contains("Platform.Tests.Assets.Right.Twin", why);
        Assert.Equal(typeof(Right.Twin), ComponentRegistry.Find("Platform.Tests.Assets.Right.Twin"));
        Assert.Equal(typeof(Image), ComponentRegistry.Find("Image"));
    }

    /// <summary>
    /// Emits an assembly in memory with one public class, LateWidget, that derives from Behaviour
    /// and has an int field "power" for a prefab to set. Two calls with the same name give separate
    /// images of the same assembly, which the reload test depends on.
    /// </summary>
    private static MemoryStream BuildWidgetAssembly(string name)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(name);
        var type = module.DefineType(name + ".LateWidget", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Behaviour));
        type.DefineField("power", typeof(int), FieldAttributes.Public);
        type.DefineDefaultConstructor(MethodAttributes.Public);
        // The type has to be completed before the assembly can be saved.
        type.CreateType();
        var image = new MemoryStream();
        builder.Save(image);
        // Saving leaves the position at the end, and LoadFromStream reads from the current
        // position, so without the rewind it would find no data.
        image.Position = 0;
        return image;
    }

    [Fact]
    public void The_same_assembly_loaded_again_in_another_context_replaces_the_older_copy()
    {
        Assert.NotNull(ComponentRegistry.Find("Image"));
        // Assemblies in the default context cannot be unloaded, so a unique name keeps this one
        // apart from those of other tests.
        string name = "TwiceParts" + Guid.NewGuid().ToString("N");
        var first = AssemblyLoadContext.Default.LoadFromStream(BuildWidgetAssembly(name));
        Assert.Same(first, ComponentRegistry.Find(name + ".LateWidget")!.Assembly);
        // A second context allows the same assembly name again. Its LateWidget is a different Type
        // object, so comparing assemblies shows which copy was found.
        var second = new AssemblyLoadContext("again").LoadFromStream(BuildWidgetAssembly(name));
        Assert.Same(second, ComponentRegistry.Find(name + ".LateWidget")!.Assembly);
        // The copy that starts running is preferred again, so a built-in game started after a hot-fix
        // one resolves its own components.
        ComponentRegistry.Prefer(first);
        Assert.Same(first, ComponentRegistry.Find(name + ".LateWidget")!.Assembly);
    }

    [Fact]
    public void Components_of_an_assembly_loaded_later_are_found()
    {
        Assert.NotNull(ComponentRegistry.Find("Image")); // the registry is filled before the load
        string name = "LateParts" + Guid.NewGuid().ToString("N");
        var assembly = AssemblyLoadContext.Default.LoadFromStream(BuildWidgetAssembly(name));

        // With two dollar signs, {{name}} is filled in while single braces remain JSON.
        files.Write("Prefab/Late.prefab.json", $$"""{ "components": [{ "type": "{{name}}.LateWidget", "power": 9 }] }""");
        PlatformAssets.Initialize(files.root);
        // The class is unknown at compile time, so it is fetched by its base type and its field
        // read by reflection.
        var widget = PlatformAssets.Load<Prefab>("Prefab/Late")!.Instantiate().GetComponent<Behaviour>()!;
        Assert.Same(assembly, widget.GetType().Assembly);
        Assert.Equal(9, widget.GetType().GetField("power")!.GetValue(widget));
    }
}
