/*
 * Turns JSON into element trees that can be copied into a scene again and again. The Parse methods
 * of Prefab and SceneAsset hand the document to an ElementReader, which first makes ElementNodes
 * with their component types and then, in Compile, converts the properties into MemberAssignments
 * holding ValueSpecs. Build walks those nodes to create objects, add components and apply the
 * assignments, with a BuildContext tying references to the current copy. Bad content found while
 * reading ends the load with a PrefabFormatException; a component or property that fails during
 * Build is logged and skipped. Loaded assets stay cached on the tree until ReleaseDependencies.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Platform.Audio;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Platform.Assets;

/// <summary>A prefab or scene file that does not describe a buildable tree.</summary>
public sealed class PrefabFormatException : Exception
{
    public PrefabFormatException(string message) : base(message) { }
}

/// <summary>
/// An element tree read from JSON and checked against the component types: every component type, property
/// and element reference is resolved when the file loads, so building a copy cannot fail on content.
/// </summary>
public abstract class ElementTreeAsset
{
    /// <summary>
    /// Keyed by address and type together, so one address asked for as two types is loaded, and
    /// later released, once for each of them.
    /// </summary>
    private readonly Dictionary<(string, Type), object?> m_dependencies = new();

    internal ElementTreeAsset(string address, string file, List<ElementNode> roots)
    {
        this.address = address;
        this.file = file;
        this.roots = roots;
    }

    public string address { get; }

    /// <summary>The file under the assets folder, as named in errors.</summary>
    public string file { get; }

    /// <summary>
    /// A scene file may hold an empty array, which leaves no first root to take the name from; the
    /// address stands in for it then.
    /// </summary>
    public string name => roots.Count > 0 ? roots[0].name : address;

    /// <summary>
    /// Filled while the file is parsed and only read by Build, which is why one asset can produce
    /// many copies.
    /// </summary>
    internal List<ElementNode> roots { get; }

    /// <summary>
    /// Builds the trees: objects are created inactive, given their components and bound values, and only then
    /// set to their own active state, so Awake and OnEnable see the whole tree bound.
    /// </summary>
    internal List<SceneObject> Build(RectTransform? parent)
    {
        // Maps the nodes of the file to the objects of this one copy. A new map is made for each
        // call, so references between elements stay inside the copy being built.
        var objects = new Dictionary<ElementNode, SceneObject>(ReferenceEqualityComparer.Instance);
        var made = new List<SceneObject>(roots.Count);
        foreach (var node in roots)
        {
            var root = parent != null ? new SceneObject(node.name, parent) : new SceneObject(node.name);
            // Must come before children and components are added: the inactive root keeps
            // everything beneath it asleep until the last loop of this method.
            root.SetActive(false);
            objects[node] = root;
            foreach (var child in node.children) CreateTree(child, root, objects);
            made.Add(root);
        }

        // Every component first, so that references may point at any element, earlier or later.
        var added = new List<(ElementNode node, ComponentSpec decl, Component component)>();
        // Fills the list in tree order, parents before children and components in their order on
        // the node; binding then follows the same order.
        foreach (var node in roots) AddComponents(node, objects, added);
        var ctx = new BuildContext(this, objects);
        foreach (var (node, decl, component) in added) Bind(node, decl, component, ctx);

        // Waits until the components of every root are bound, because a root that wakes may reach
        // into another one. A root marked inactive in the file simply stays off.
        for (int i = 0; i < roots.Count; i++) made[i].SetActive(roots[i].active);
        return made;
    }

    /// <summary>
    /// Creates the objects below a root, without components. Parents come before children, since
    /// the constructor needs the parent's transform.
    /// </summary>
    private static void CreateTree(ElementNode node, SceneObject parent, Dictionary<ElementNode, SceneObject> objects)
    {
        var obj = new SceneObject(node.name, parent.transform);
        // A child can take its own state at once, as the inactive root above still keeps it from
        // waking. Build has no later step that sets the state of children.
        if (!node.active) obj.SetActive(false);
        objects[node] = obj;
        foreach (var child in node.children) CreateTree(child, obj, objects);
    }

    /// <summary>
    /// Adds the components of a node and then of its children, recording each success. A component
    /// that throws is logged and left out of the list, so Bind is not run for it and the rest of
    /// the tree is still built.
    /// </summary>
    private void AddComponents(ElementNode node, Dictionary<ElementNode, SceneObject> objects, List<(ElementNode, ComponentSpec, Component)> added)
    {
        var obj = objects[node];
        foreach (var decl in node.components)
        {
            try
            {
                // The object already has its transform, so a RectTransform entry selects that one
                // for binding instead of adding a second.
                var c = decl.type == typeof(RectTransform) ? obj.transform : obj.AddComponent(decl.type);
                added.Add((node, decl, c));
            }
            catch (Exception e)
            {
                Log.Error($"{file}: element \"{node.path}\": component {decl.type.Name} can not be added: {(e.InnerException ?? e).Message}");
            }
        }
        foreach (var child in node.children) AddComponents(child, objects, added);
    }

    /// <summary>
    /// Applies the values in the order the file gives them. Each has its own try, so a setter that
    /// throws costs that one property and the following ones are still set.
    /// </summary>
    private void Bind(ElementNode node, ComponentSpec decl, Component c, BuildContext ctx)
    {
        foreach (var m in decl.members)
        {
            try { m.Apply(c, ctx); }
            catch (Exception e)
            {
                // Reflection wraps an exception thrown inside a property setter in a
                // TargetInvocationException; the inner one carries the message that helps the
                // reader of the log.
                Log.Error($"{file}: element \"{node.path}\", component {decl.type.Name}, property \"{m.member.name}\": {(e is TargetInvocationException t ? t.InnerException ?? e : e).Message}");
            }
        }
    }

    /// <summary>An asset this tree refers to, loaded on first use and held until the tree itself is released.</summary>
    internal object? Dependency(string dependencyAddress, Type type)
    {
        // A stored null counts as found too: an address that gave no asset is not asked for again
        // until ReleaseDependencies empties the cache.
        if (m_dependencies.TryGetValue((dependencyAddress, type), out var found)) return found;
        var loaded = Assets.LoadUntyped(dependencyAddress, type);
        m_dependencies[(dependencyAddress, type)] = loaded;
        return loaded;
    }

    /// <summary>
    /// Gives back one Release for each non-null load that Dependency made, however many copies or
    /// properties used it. Clearing afterwards prevents a second release, and a later Build would
    /// load the assets anew.
    /// </summary>
    internal void ReleaseDependencies()
    {
        foreach (var dep in m_dependencies.Values)
            if (dep != null) Assets.Release(dep);
        m_dependencies.Clear();
    }

    public override string ToString() => $"{address} ({file})";
}

/// <summary>A loaded prefab: instantiate it to get a fresh element tree.</summary>
public sealed class Prefab : ElementTreeAsset
{
    /// <summary>
    /// Passes exactly one root, which is what lets the Instantiate methods take element 0 of the
    /// list from Build without a check.
    /// </summary>
    internal Prefab(string address, string file, ElementNode root) : base(address, file, new List<ElementNode> { root }) { }

    /// <summary>Builds a new copy under <paramref name="parent"/> (or as a root of the active scene) and wakes it.</summary>
    public SceneObject Instantiate(RectTransform? parent = null) => Build(parent)[0];

    public SceneObject Instantiate(SceneObject parent) => Build(parent.transform)[0];

    /// <summary>Builds a copy and returns its root's component of type <typeparamref name="T"/>, or null.</summary>
    public T? Instantiate<T>(RectTransform? parent = null) where T : class => Instantiate(parent).GetComponent<T>();

    /// <summary>
    /// Reads a file whose top level is one element. The nodes are read first, then the root is
    /// registered, then Compile resolves the values; a PrefabFormatException from any of these
    /// steps means that no asset is made.
    /// </summary>
    internal static Prefab Parse(string address, string file, byte[] json)
    {
        using var doc = ParseDocument(file, json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new PrefabFormatException($"{file}: a prefab is one element object");
        // The last part of the address names a root that has no "name" of its own:
        // "ui/menus/Pause" gives "Pause", and an address without a slash is used whole.
        string defaultName = address.Contains('/') ? address[(address.LastIndexOf('/') + 1)..] : address;
        var reader = new ElementReader(file);
        var node = reader.ReadElement(root, null, defaultName);
        // Has to happen before Compile, because absolute paths such as "/Root/Child" are looked up
        // in this list.
        reader.roots.Add(node);
        reader.Compile();
        return new Prefab(address, file, node);
    }

    /// <summary>
    /// Shared by prefabs and scenes. A JsonException becomes a PrefabFormatException naming the
    /// file, so callers see syntax errors and content errors as the same type.
    /// </summary>
    internal static JsonDocument ParseDocument(string file, byte[] json)
    {
        try
        {
            // Editors may save a byte-order mark; JSON readers do not skip it on their own.
            var text = json.AsMemory();
            if (json.Length >= 3 && json[0] == 0xEF && json[1] == 0xBB && json[2] == 0xBF) text = text[3..];
            // Comments and trailing commas are accepted because the files are edited by hand. The
            // document reads from the given bytes rather than a copy, so the array must stay
            // unchanged while it is in use.
            return JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new PrefabFormatException($"{file}: not valid JSON: {e.Message}");
        }
    }
}

/// <summary>A loaded scene file: the element trees that become the roots of a scene.</summary>
public sealed class SceneAsset : ElementTreeAsset
{
    internal SceneAsset(string address, string file, string sceneName, List<ElementNode> roots) : base(address, file, roots)
    {
        this.sceneName = sceneName;
    }

    /// <summary>
    /// Comes from the "name" key beside "roots" if there is one, else from the last part of the
    /// address.
    /// </summary>
    public string sceneName { get; }

    public int rootCount => roots.Count;

    /// <summary>Builds the roots into the active scene; they wake once all are built and bound.</summary>
    public IReadOnlyList<SceneObject> InstantiateRoots() => Build(null);

    /// <summary>
    /// Reads a scene: either { "name": ..., "roots": [elements] }, a bare array of elements, or one element.
    /// </summary>
    internal static SceneAsset Parse(string address, string file, byte[] json)
    {
        using var doc = Prefab.ParseDocument(file, json);
        var top = doc.RootElement;
        string sceneName = address.Contains('/') ? address[(address.LastIndexOf('/') + 1)..] : address;
        var reader = new ElementReader(file);
        var roots = new List<ElementNode>();
        JsonElement list;
        // The presence of "roots" decides between the two object forms: with it the object is a
        // scene wrapper, without it the object itself is read as the one root element.
        if (top.ValueKind == JsonValueKind.Array) list = top;
        else if (top.ValueKind == JsonValueKind.Object && top.TryGetProperty("roots", out list))
        {
            foreach (var p in top.EnumerateObject())
            {
                // A JSON null for the name keeps the one taken from the address. Unknown keys are
                // refused so that a misspelt one does not pass unnoticed, while keys starting with
                // "$" are ignored.
                if (p.Name == "name") sceneName = p.Value.GetString() ?? sceneName;
                else if (p.Name != "roots" && !p.Name.StartsWith('$'))
                    throw new PrefabFormatException($"{file}: unknown scene key \"{p.Name}\"");
            }
            if (list.ValueKind != JsonValueKind.Array) throw new PrefabFormatException($"{file}: \"roots\" must be an array");
        }
        else if (top.ValueKind == JsonValueKind.Object)
        {
            // In this form a "name" key belongs to the element: it renames the root object, while
            // the scene keeps the name from its address.
            roots.Add(reader.ReadElement(top, null, sceneName));
            reader.roots.AddRange(roots);
            reader.Compile();
            return new SceneAsset(address, file, sceneName, roots);
        }
        else throw new PrefabFormatException($"{file}: a scene is an object or an array of elements");

        foreach (var el in list.EnumerateArray()) roots.Add(reader.ReadElement(el, null, "Element"));
        // The reader needs the finished list of roots before Compile, so that a value in the first
        // root can refer to an element in the last.
        reader.roots.AddRange(roots);
        reader.Compile();
        return new SceneAsset(address, file, sceneName, roots);
    }
}

// ---------------------------------------------------------------------------------------------------------
// The compiled tree

internal sealed class ElementNode
{
    public required string name;
    public bool active = true;
    /// <summary>
    /// Null for a root; Resolve relies on that to notice a ".." that would leave the file.
    /// </summary>
    public ElementNode? parent;
    /// <summary>
    /// The names from the root down, joined with "/", as in "Menu/Panel/Title". It serves error
    /// messages and need not be unique, since siblings may share a name.
    /// </summary>
    public required string path;
    public readonly List<ElementNode> children = new();
    public readonly List<ComponentSpec> components = new();
}

/// <summary>
/// One component to add to an element. The type is known after the reader's first pass, while the
/// members stay empty until Compile fills them.
/// </summary>
internal sealed class ComponentSpec
{
    public required Type type;
    public readonly List<MemberAssignment> members = new();
}

/// <summary>
/// What a ValueSpec needs to know about the copy being built: the asset that loads and holds
/// dependencies, and the objects made for the nodes.
/// </summary>
internal sealed class BuildContext
{
    public BuildContext(ElementTreeAsset owner, Dictionary<ElementNode, SceneObject> objects)
    {
        this.owner = owner;
        this.objects = objects;
    }

    public readonly ElementTreeAsset owner;
    public readonly Dictionary<ElementNode, SceneObject> objects;
}

/// <summary>
/// Pairs a member with the recipe for its value. It is made once when the file is read and applied
/// to a new target in every build, for components as well as for nested objects.
/// </summary>
internal sealed class MemberAssignment
{
    public MemberAssignment(BindableMember member, ValueSpec value)
    {
        this.member = member;
        this.value = value;
    }

    public readonly BindableMember member;
    public readonly ValueSpec value;

    public void Apply(object target, BuildContext ctx) => member.Set(target, value.Create(ctx));
}

/// <summary>A public field or property (or a [SerializeField] field) that a file may set.</summary>
internal sealed class BindableMember
{
    /// <summary>
    /// Exactly one of these two is set, depending on the constructor used, and Set chooses its path
    /// by it.
    /// </summary>
    private readonly FieldInfo? m_field;
    private readonly PropertyInfo? m_property;

    public BindableMember(FieldInfo f)
    {
        m_field = f;
        name = f.Name;
        type = f.FieldType;
    }

    public BindableMember(PropertyInfo p, bool fillOnly)
    {
        m_property = p;
        name = p.Name;
        type = p.PropertyType;
        this.fillOnly = fillOnly;
    }

    public readonly string name;
    public readonly Type type;

    /// <summary>A get-only list property: its list is cleared and filled instead of replaced.</summary>
    public readonly bool fillOnly;

    /// <summary>
    /// Writes a value through reflection. For a get-only list, the target's own list object stays
    /// in place and takes over the items; a null value leaves it empty, and if the getter returns
    /// null nothing is written.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (fillOnly)
        {
            var list = (IList?)m_property!.GetValue(target);
            if (list == null) return;
            list.Clear();
            if (value is IEnumerable items)
                foreach (var item in items) list.Add(item);
            return;
        }
        if (m_field != null) m_field.SetValue(target, value);
        else m_property!.SetValue(target, value);
    }

    /// <summary>
    /// Shared by all readers and filled on first use of a type, so the reflection in Collect runs
    /// once per type. The lock guards this outer map; the inner maps are not changed once Collect
    /// has returned them, so Find reads them outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, BindableMember>> s_cache = new();

    /// <summary>The settable member of that name (exact, else the one case-insensitive match), or null.</summary>
    public static BindableMember? Find(Type type, string name)
    {
        Dictionary<string, BindableMember> members;
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(type, out members!)) s_cache[type] = members = Collect(type);
        }
        if (members.TryGetValue(name, out var m)) return m;
        BindableMember? only = null;
        foreach (var kv in members)
        {
            if (!string.Equals(kv.Key, name, StringComparison.OrdinalIgnoreCase)) continue;
            // Two members that differ only in case, say "Size" and "size", make a request for
            // "SIZE" undecidable. It gets null, which the reader reports as an unknown property.
            if (only != null) return null;
            only = kv.Value;
        }
        return only;
    }

    /// <summary>
    /// Gathers the settable members from the type itself up to, but not including, object. The most
    /// derived declaration of a name is met first and kept, so it hides a base member of the same
    /// name; within one class, fields go before properties.
    /// </summary>
    private static Dictionary<string, BindableMember> Collect(Type type)
    {
        var result = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly with a walk over the base types is needed because reflection does not
            // return the private fields of a base class when asked on the derived one, and those
            // may carry SerializeField.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || result.ContainsKey(f.Name)) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() == null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                result[f.Name] = new BindableMember(f);
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || result.ContainsKey(p.Name)) continue;
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                var setter = p.GetSetMethod(nonPublic: false);
                // A public setter makes an ordinary member. Without one, a list with a public
                // getter can still be filled; arrays implement IList as well but have a fixed
                // size, so Add would throw on them.
                if (setter != null) result[p.Name] = new BindableMember(p, false);
                else if (p.GetGetMethod() != null && typeof(IList).IsAssignableFrom(p.PropertyType) && !p.PropertyType.IsArray)
                    result[p.Name] = new BindableMember(p, true);
            }
        }
        return result;
    }
}

/// <summary>
/// A recipe for a value, prepared when the file is read and run by each build. Mutable results such
/// as lists and objects must be made anew in Create, otherwise copies of the tree would share them.
/// </summary>
internal abstract class ValueSpec
{
    public abstract object? Create(BuildContext ctx);
}

/// <summary>An immutable value (number, string, enum, vector, colour): shared by every copy.</summary>
internal sealed class ConstantValue : ValueSpec
{
    private readonly object? m_value;
    public ConstantValue(object? value) => m_value = value;
    public override object? Create(BuildContext ctx) => m_value;
}

/// <summary>
/// Holds an address, not the asset: loading waits until the first build that needs it. An empty
/// address means no asset and gives null without a load.
/// </summary>
internal sealed class AssetValue : ValueSpec
{
    private readonly string m_address;
    private readonly Type m_type;

    public AssetValue(string address, Type type)
    {
        m_address = address;
        m_type = type;
    }

    public override object? Create(BuildContext ctx) => m_address.Length == 0 ? null : ctx.owner.Dependency(m_address, m_type);
}

/// <summary>
/// A reference to another element, kept as a node and turned into the matching object of the
/// current copy. It can be created only after all components were added, or GetComponent would miss
/// those that come later.
/// </summary>
internal sealed class ElementValue : ValueSpec
{
    private readonly ElementNode m_target;
    private readonly Type m_type;

    public ElementValue(ElementNode target, Type type)
    {
        m_target = target;
        m_type = type;
    }

    public override object? Create(BuildContext ctx)
    {
        var obj = ctx.objects[m_target];
        if (m_type == typeof(SceneObject)) return obj;
        if (m_type == typeof(RectTransform)) return obj.transform;
        return obj.GetComponent(m_type);
    }
}

/// <summary>
/// Builds a new array or List&lt;T&gt; for every copy, running the item recipes each time. Members
/// declared as an interface such as IReadOnlyList&lt;T&gt; also receive a List&lt;T&gt;.
/// </summary>
internal sealed class ListValue : ValueSpec
{
    private readonly Type m_elementType;
    private readonly bool m_array;
    private readonly List<ValueSpec> m_items;

    public ListValue(Type elementType, bool array, List<ValueSpec> items)
    {
        m_elementType = elementType;
        m_array = array;
        m_items = items;
    }

    public override object? Create(BuildContext ctx)
    {
        if (m_array)
        {
            var arr = Array.CreateInstance(m_elementType, m_items.Count);
            for (int i = 0; i < m_items.Count; i++) arr.SetValue(m_items[i].Create(ctx), i);
            return arr;
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(m_elementType))!;
        foreach (var item in m_items) list.Add(item.Create(ctx));
        return list;
    }
}

internal sealed class DictionaryValue : ValueSpec
{
    private readonly Type m_valueType;
    private readonly List<(string key, ValueSpec value)> m_items;

    public DictionaryValue(Type valueType, List<(string, ValueSpec)> items)
    {
        m_valueType = valueType;
        m_items = items;
    }

    public override object? Create(BuildContext ctx)
    {
        var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), m_valueType))!;
        // The indexer is used rather than Add, so a key written twice in the JSON does not throw
        // and the later value wins.
        foreach (var (k, v) in m_items) dict[k] = v.Create(ctx);
        return dict;
    }
}

/// <summary>A plain class or struct value written as a JSON object: a fresh instance for every copy.</summary>
internal sealed class ObjectValue : ValueSpec
{
    private readonly Type m_type;
    private readonly List<MemberAssignment> m_members;

    public ObjectValue(Type type, List<MemberAssignment> members)
    {
        m_type = type;
        m_members = members;
    }

    public override object? Create(BuildContext ctx)
    {
        // Kept as object on purpose: a struct stays in this one box, which the reflective setters
        // change in place. A variable of the struct type would be boxed again for each call and
        // lose the values.
        object instance = Activator.CreateInstance(m_type)!;
        foreach (var m in m_members) m.Apply(instance, ctx);
        return instance;
    }
}

// ---------------------------------------------------------------------------------------------------------
// Reading

/// <summary>
/// Reads elements in two passes: first the tree (names, paths, component types), then the component values,
/// so that element references may point anywhere in the tree.
/// </summary>
internal sealed class ElementReader
{
    private readonly string m_file;
    /// <summary>
    /// Filled by ReadElement and ReadComponent, emptied by Compile. A reader serves one file.
    /// </summary>
    private readonly List<Pending> m_pending = new();

    // A class, not a tuple: a list of a struct holding a JsonElement is compiled at start for this list alone.
    private sealed record Pending(ElementNode node, ComponentSpec decl, JsonElement json);

    public ElementReader(string file) => m_file = file;

    /// <summary>The top level of the file, for absolute references ("/Root/Child").</summary>
    public readonly List<ElementNode> roots = new();

    private static readonly HashSet<Type> s_assetTypes = new()
    {
        typeof(Sprite), typeof(AudioClip), typeof(TextAsset), typeof(Prefab), typeof(SceneAsset),
    };

    /// <summary>
    /// Compares the exact type, so a member declared as a base or derived type of these is not
    /// treated as an asset.
    /// </summary>
    public static bool IsAssetType(Type t) => s_assetTypes.Contains(t);

    /// <summary>
    /// First pass, recursive: creates the node and its children and queues the component JSON
    /// without looking at the values. Throws on a wrong shape or an unknown key, unless the key
    /// starts with "$".
    /// </summary>
    public ElementNode ReadElement(JsonElement json, ElementNode? parent, string defaultName)
    {
        // Used for errors raised before the name is known; a bad child of "Menu" is reported as
        // "Menu/?".
        string where = parent == null ? defaultName : parent.path + "/?";
        if (json.ValueKind != JsonValueKind.Object) throw Error(where, "an element must be a JSON object");

        string name = defaultName;
        // Read ahead of the loop because children and error messages need the path, and "name" may
        // stand anywhere in the object.
        if (json.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String) throw Error(where, "\"name\" must be a string");
            name = n.GetString()!;
        }
        var node = new ElementNode { name = name, parent = parent, path = parent == null ? name : parent.path + "/" + name };

        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    break;
                case "active":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(node.path, "\"active\" must be true or false");
                    node.active = p.Value.GetBoolean();
                    break;
                case "rect":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Error(node.path, "\"rect\" must be an object");
                    var rectSpec = new ComponentSpec { type = typeof(RectTransform) };
                    // Put first whatever the order of the keys, so the transform's values are
                    // bound before those of the element's other components.
                    node.components.Insert(0, rectSpec);
                    // The clone does not depend on the JsonDocument, which the Parse methods
                    // dispose when they return.
                    m_pending.Add(new Pending(node, rectSpec, p.Value.Clone()));
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Error(node.path, "\"components\" must be an array");
                    foreach (var c in p.Value.EnumerateArray()) ReadComponent(node, c);
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Error(node.path, "\"children\" must be an array");
                    foreach (var c in p.Value.EnumerateArray()) node.children.Add(ReadElement(c, node, "Element"));
                    break;
                default:
                    if (p.Name.StartsWith('$')) break; // notes for people
                    throw Error(node.path, $"unknown element key \"{p.Name}\"");
            }
        }
        return node;
    }

    private void ReadComponent(ElementNode node, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Error(node.path, "a component must be a JSON object");
        if (!json.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw Error(node.path, "a component needs a \"type\" string");
        string typeName = t.GetString()!;
        // Resolving the type in the first pass lets Compile check that a referenced element has
        // the wanted component, even if that element comes later in the file.
        if (!ComponentRegistry.TryFind(typeName, out var type, out string? why)) throw Error(node.path, why!);
        // Checked here so that the file is refused on load, not at the first copy. RectTransform
        // is exempt because Build uses the existing transform and does not construct one.
        if (type != typeof(RectTransform) && type!.GetConstructor(Type.EmptyTypes) == null)
            throw Error(node.path, $"component type {type.FullName} has no parameterless constructor");
        var decl = new ComponentSpec { type = type! };
        node.components.Add(decl);
        m_pending.Add(new Pending(node, decl, json.Clone()));
    }

    /// <summary>Second pass: binds every component's values now that the whole tree is known.</summary>
    public void Compile()
    {
        foreach (var (node, decl, json) in m_pending)
        {
            string where = decl.type == typeof(RectTransform) ? "rect" : $"component {decl.type.Name}";
            foreach (var p in json.EnumerateObject())
            {
                if (p.Name == "type" && decl.type != typeof(RectTransform) || p.Name.StartsWith('$')) continue;
                // "type" names the component, so a member of that name is written "@type" (any "@name" works).
                string memberName = p.Name.StartsWith('@') ? p.Name[1..] : p.Name;
                var member = BindableMember.Find(decl.type, memberName)
                             ?? throw Error(node.path, $"{where}: unknown property \"{memberName}\"");
                ValueSpec value;
                // Convert reports just the fault, and each level on the way out adds its place. A
                // wrong third entry in a list ends as: element "Menu/Box": component Foo, property
                // "names": item 2: expected a string.
                try { value = Convert(p.Value, member.type, node); }
                catch (PrefabFormatException e) { throw Error(node.path, $"{where}, property \"{p.Name}\": {e.Message}"); }
                decl.members.Add(new MemberAssignment(member, value));
            }
        }
        m_pending.Clear();
    }

    private PrefabFormatException Error(string path, string message) => new($"{m_file}: element \"{path}\": {message}");

    /// <summary>
    /// An error without file or element, for the static readers that know neither; Compile catches
    /// it and adds both.
    /// </summary>
    private static PrefabFormatException Bad(string message) => new(message);

    /// <summary>
    /// Chooses a recipe by the type of the member, not by the look of the JSON. The order matters:
    /// exact and special types come first, and the general case, an object filled member by member,
    /// comes last because many of the earlier types would fit it too.
    /// </summary>
    private ValueSpec Convert(JsonElement v, Type type, ElementNode node)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and nullable values. For a nullable with a value, the
            // underlying type is used from here on, since a boxed int can be assigned to an int?
            // member.
            if (type.IsValueType && underlying == null) throw Bad($"null is not a {type.Name}");
            return new ConstantValue(null);
        }
        if (underlying != null) type = underlying;

        if (type == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) throw Bad("expected a string");
            return new ConstantValue(v.GetString());
        }
        if (type == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad("expected true or false");
            return new ConstantValue(v.GetBoolean());
        }
        if (type.IsEnum) return new ConstantValue(ReadEnum(v, type));
        if (IsNumber(type)) return new ConstantValue(ReadNumber(v, type));
        if (type == typeof(Vector2)) { var f = Floats(v, 2, "[x, y]"); return new ConstantValue(new Vector2(f[0], f[1])); }
        if (type == typeof(Vector3)) { var f = Floats(v, 3, "[x, y, z]"); return new ConstantValue(new Vector3(f[0], f[1], f[2])); }
        if (type == typeof(Vector4)) { var f = Floats(v, 4, "[x, y, z, w]"); return new ConstantValue(new Vector4(f[0], f[1], f[2], f[3])); }
        if (type == typeof(Color)) return new ConstantValue(ReadColor(v));
        if (type == typeof(Rect)) return new ConstantValue(ReadRect(v));

        if (IsAssetType(type))
        {
            if (v.ValueKind != JsonValueKind.String) throw Bad($"expected the address of a {type.Name}");
            return new AssetValue(v.GetString()!, type);
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            if (v.ValueKind != JsonValueKind.String) throw Bad("expected the path of an element");
            string path = v.GetString()!;
            if (path.Length == 0) return new ConstantValue(null);
            var target = Resolve(node, path);
            // The element must declare a fitting component in the file; a derived type counts.
            // SceneObject and RectTransform need no check, as every element has both.
            if (type != typeof(SceneObject) && type != typeof(RectTransform) && !target.components.Any(c => type.IsAssignableFrom(c.type)))
                throw Bad($"element \"{target.path}\" has no {type.Name} component");
            return new ElementValue(target, type);
        }

        if (type.IsArray && type.GetArrayRank() == 1) return ReadList(v, type.GetElementType()!, true, node);
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) ||
                def == typeof(ICollection<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>))
                return ReadList(v, args[0], false, node);
            if ((def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string))
            {
                if (v.ValueKind != JsonValueKind.Object) throw Bad("expected an object");
                var items = new List<(string, ValueSpec)>();
                foreach (var p in v.EnumerateObject()) items.Add((p.Name, Convert(p.Value, args[1], node)));
                return new DictionaryValue(args[1], items);
            }
        }
        if (type == typeof(object))
        {
            return v.ValueKind switch
            {
                JsonValueKind.String => new ConstantValue(v.GetString()),
                JsonValueKind.True or JsonValueKind.False => new ConstantValue(v.GetBoolean()),
                JsonValueKind.Number => new ConstantValue(v.TryGetInt32(out int i) ? i : v.GetDouble()),
                _ => throw Bad("only strings, numbers and true/false fit an untyped value"),
            };
        }
        // Needs a type that Activator can create without arguments: a struct, or a concrete class
        // with a public parameterless constructor. Delegates, abstract types and interfaces end in
        // the error below.
        if (v.ValueKind == JsonValueKind.Object && !typeof(Delegate).IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface &&
            (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
        {
            var members = new List<MemberAssignment>();
            foreach (var p in v.EnumerateObject())
            {
                if (p.Name.StartsWith('$')) continue;
                var member = BindableMember.Find(type, p.Name) ?? throw Bad($"{type.Name} has no property \"{p.Name}\"");
                ValueSpec inner;
                try { inner = Convert(p.Value, member.type, node); }
                catch (PrefabFormatException e) { throw Bad($"{p.Name}: {e.Message}"); }
                members.Add(new MemberAssignment(member, inner));
            }
            return new ObjectValue(type, members);
        }
        throw Bad($"values of type {type.Name} can not be written in a file");
    }

    private ValueSpec ReadList(JsonElement v, Type elementType, bool array, ElementNode node)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad($"expected an array of {elementType.Name}");
        var items = new List<ValueSpec>();
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            try { items.Add(Convert(item, elementType, node)); }
            catch (PrefabFormatException e) { throw Bad($"item {i}: {e.Message}"); }
            // Counts from zero, so "item 2" in a message is the third entry.
            i++;
        }
        return new ListValue(elementType, array, items);
    }

    /// <summary>
    /// Follows a path from the element: "." itself, ".." its parent, names step down to children;
    /// a leading "/" starts from the top of the file ("/Root/Child").
    /// </summary>
    private ElementNode Resolve(ElementNode from, string path)
    {
        ElementNode? at = from;
        var parts = path.Split('/');
        int start = 0;
        // "/Root/Child" splits into "", "Root" and "Child": part 1 picks the root and the loop
        // goes on from part 2. A relative path starts with part 0 at the element itself.
        if (path.StartsWith('/'))
        {
            string first = parts.Length > 1 ? parts[1] : "";
            at = roots.FirstOrDefault(r => r.name == first) ?? throw Bad($"no element at \"{path}\"");
            start = 2;
        }
        for (int i = start; i < parts.Length; i++)
        {
            string part = parts[i];
            // Empty parts are skipped, so a doubled or trailing slash has no effect.
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                at = at!.parent ?? throw Bad($"path \"{path}\" leads out of the file's tree");
                continue;
            }
            // With several children of the same name, the first in file order is taken. From
            // "Menu/Button", the path "../Title" goes up to "Menu" and then down to "Menu/Title".
            at = at!.children.FirstOrDefault(c => c.name == part) ?? throw Bad($"no element at \"{path}\" from \"{from.path}\"");
        }
        return at!;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong) || t == typeof(sbyte) || t == typeof(decimal);

    private static object ReadNumber(JsonElement v, Type t)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Bad($"expected a number ({t.Name})");
        if (t == typeof(float)) return (float)v.GetDouble();
        if (t == typeof(double)) return v.GetDouble();
        if (t == typeof(decimal)) return v.GetDecimal();
        double d = v.GetDouble();
        // Judged by value, not by spelling: 3.0 and 1e3 pass for an int, 2.5 does not.
        if (d != Math.Floor(d)) throw Bad($"expected a whole number ({t.Name}), not {v.GetRawText()}");
        // The cast to object keeps a long as it is; without it both arms would become double and
        // 9007199254740993 would be rounded. Spellings such as 3.0 are not read by TryGetInt64 and
        // use the double. A value out of range, such as 300 for a byte, overflows and is reported.
        try { return System.Convert.ChangeType(v.TryGetInt64(out long l) ? l : (object)d, t, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw Bad($"{v.GetRawText()} does not fit a {t.Name}"); }
    }

    private static object ReadEnum(JsonElement v, Type t)
    {
        // Names match in any case. Enum.TryParse would accept digits in a string as well, so the
        // int test turns "3" away; a numeric value has to be written as a JSON number.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: true, out var e) &&
            !int.TryParse(v.GetString(), out _))
            return e!;
        // The number is not compared with the defined members, so combined flags can be written
        // this way.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n)) return Enum.ToObject(t, n);
        throw Bad($"expected one of {string.Join(", ", Enum.GetNames(t))}");
    }

    /// <summary>
    /// Reads an array of exactly the given length, or an object with as many of the keys x, y, z
    /// and w. An array of another length falls through to the error at the end.
    /// </summary>
    private static float[] Floats(JsonElement v, int count, string shape)
    {
        var result = new float[count];
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == count)
        {
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) throw Bad($"expected {shape} of numbers");
                result[i++] = (float)item.GetDouble();
            }
            return result;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            string[] names = { "x", "y", "z", "w" };
            for (int i = 0; i < count; i++)
            {
                if (!v.TryGetProperty(names[i], out var c) || c.ValueKind != JsonValueKind.Number) throw Bad($"expected {shape}");
                result[i] = (float)c.GetDouble();
            }
            return result;
        }
        throw Bad($"expected {shape}");
    }

    private static Rect ReadRect(JsonElement v)
    {
        // Objects are handled here because Floats would look for z and w instead of width and
        // height; the array form, such as [10, 20, 100, 50], can use it.
        if (v.ValueKind == JsonValueKind.Object)
        {
            float Get(string n) => v.TryGetProperty(n, out var c) && c.ValueKind == JsonValueKind.Number ? (float)c.GetDouble() : throw Bad("expected {x, y, width, height}");
            return new Rect(Get("x"), Get("y"), Get("width"), Get("height"));
        }
        var f = Floats(v, 4, "[x, y, width, height]");
        return new Rect(f[0], f[1], f[2], f[3]);
    }

    private const string ColorShape = "expected a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)";

    /// <summary>"#RRGGBB", "#RRGGBBAA", or [r, g, b] / [r, g, b, a] with channels from 0 to 1.</summary>
    public static Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            // The length counts the "#". AllowHexSpecifier on its own permits no sign or spaces,
            // so the characters after "#" must all be hex digits.
            if (s.StartsWith('#') && (s.Length == 7 || s.Length == 9) &&
                uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hex))
            {
                // Six digits get an opaque alpha appended, so both forms share one layout:
                // "#336699" becomes 0x336699FF, and the shifts below pick out 0x33, 0x66, 0x99 and
                // 0xFF.
                if (s.Length == 7) hex = hex << 8 | 0xFF;
                return Color.FromBytes((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
            }
            throw Bad(ColorShape);
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Alpha starts at 1 and is overwritten only by a fourth entry, so [1, 0, 0] is opaque
            // red.
            var c = new float[] { 0, 0, 0, 1 };
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) throw Bad(ColorShape);
                c[i++] = (float)item.GetDouble();
            }
            return new Color(c[0], c[1], c[2], c[3]);
        }
        throw Bad(ColorShape);
    }
}
