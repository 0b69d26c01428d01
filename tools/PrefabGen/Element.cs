/*
 * Models a view as a tree of named rectangles with components, and writes that tree as JSON.
 * Callers build it through El's chained methods, which store geometry and component values without
 * computing a final layout. ToJson then has ToObj turn the tree into ordered Obj values, and
 * Json.Write prints them. An ElementRef becomes a path only at that point, so its target may still
 * gain parents' siblings or children after the reference is made. Names are unique among siblings
 * and types among an element's components, which lets lookups and paths work by name.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace PrefabGen;

/// <summary>A colour written as "#RRGGBB" or "#RRGGBBAA".</summary>
readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// Expects six or eight hex digits, with or without the leading #. A character that is not a
    /// hex digit makes the parse throw.
    /// </summary>
    public static Rgba Hex(string hex)
    {
        string s = hex.TrimStart('#');
        uint v = uint.Parse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        // Six digits carry no alpha, so they move up one byte and get FF below: 2378D8 becomes
        // 2378D8FF. Both forms then split into bytes the same way.
        if (s.Length == 6) v = v << 8 | 0xFF;
        return new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// Clamps first so that the cast to byte cannot wrap. For example 0.5 gives 127.5, which rounds
    /// to 128.
    /// </summary>
    public Rgba WithAlpha(float a) => this with { A = (byte)Math.Round(Math.Clamp(a, 0f, 1f) * 255) };

    /// <summary>
    /// Leaves out a full alpha, which Hex puts back, so the text reads back as the same colour.
    /// </summary>
    public override string ToString() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}

/// <summary>A reference to another element of the same tree, written as a path relative to the referring element.</summary>
sealed record ElementRef(El Target);

/// <summary>A JSON object with its keys in the order given.</summary>
sealed class Obj : List<KeyValuePair<string, object?>>
{
    /// <summary>
    /// Appends without looking for the key, so a caller must use each key once. Comp.Set is the one
    /// that replaces.
    /// </summary>
    public Obj Set(string key, object? value)
    {
        Add(new KeyValuePair<string, object?>(key, value));
        return this;
    }
}

/// <summary>
/// A component's type and its properties, kept in the order they were first set.
/// </summary>
sealed class Comp
{
    public Comp(string type) => Type = type;

    public string Type { get; }

    public Obj Props { get; } = new();

    public Comp Set(string key, object? value)
    {
        // ToObj writes the type under this key in the same JSON object as the properties, so a
        // property of that name would clash with it.
        if (key == "type") throw new InvalidOperationException($"{Type}: the key \"type\" names the component");
        int i = Props.FindIndex(p => p.Key == key);
        // Overwrites in place, so a changed property keeps its position in the output.
        if (i >= 0) Props[i] = new KeyValuePair<string, object?>(key, value);
        else Props.Set(key, value);
        return this;
    }
}

/// <summary>
/// One element of a view's tree: name, active flag, rectangle and components, built fluently. Geometry follows
/// the platform's rectangle rules: size = parent size × (anchorMax − anchorMin) + sizeDelta; the pivot sits at
/// anchoredPosition from the anchor reference point.
/// </summary>
sealed class El
{
    /// <summary>
    /// Only records the parent; it does not join the parent's Children. Use Add, which does both,
    /// or the element will be missing from the output.
    /// </summary>
    public El(string name, El? parent = null)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public El? Parent { get; }
    public bool Active { get; private set; } = true;
    /// <summary>
    /// By default an element is a point at its parent's centre: anchors and pivot in the middle,
    /// size and offset zero.
    /// </summary>
    public Vector2 AnchorMin { get; private set; } = new(0.5f);
    public Vector2 AnchorMax { get; private set; } = new(0.5f);
    public Vector2 Pivot { get; private set; } = new(0.5f);
    public Vector2 SizeDelta { get; private set; }
    public Vector2 Position { get; private set; }
    public Vector3 Scale { get; private set; } = Vector3.One;
    public List<Comp> Components { get; } = new();
    public List<El> Children { get; } = new();

    /// <summary>Plays no click sound when tapped (the table and its stock have their own sounds).</summary>
    public bool Silent { get; set; }

    /// <summary>
    /// Yields a parent before its children, in the order they were added. It runs lazily over the
    /// live lists, so do not add children while looping over it.
    /// </summary>
    public IEnumerable<El> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    /// <summary>
    /// The root's own name is left out: the root gives an empty string, its child "Stars" gives
    /// "Stars", and a star below that gives "Stars/Star1".
    /// </summary>
    public string Path => Parent == null ? "" : Parent.Parent == null ? Name : Parent.Path + "/" + Name;

    // ---- tree ----

    public El Add(string name)
    {
        // Find and the written references tell siblings apart by name alone, so a duplicate would
        // make a path ambiguous.
        if (Children.Any(c => c.Name == name)) throw new InvalidOperationException($"{Path}: a second child named {name}");
        var child = new El(name, this);
        Children.Add(child);
        return child;
    }

    /// <summary>Adds a child and runs <paramref name="build"/> on it; returns this element, for chaining siblings.</summary>
    public El With(string name, Action<El> build)
    {
        // The child is attached before build runs, so its Parent and Path already work inside the
        // callback.
        build(Add(name));
        return this;
    }

    /// <summary>
    /// Goes down only, one exact name per step, and throws when a step is missing. It does not
    /// understand "..", and an empty path looks for a child with an empty name instead of returning
    /// this element.
    /// </summary>
    public El Find(string path)
    {
        var at = this;
        foreach (var part in path.Split('/'))
            at = at.Children.FirstOrDefault(c => c.Name == part) ?? throw new InvalidOperationException($"{Path}: no child {path}");
        return at;
    }

    public El Inactive()
    {
        Active = false;
        return this;
    }

    public El SetActive(bool active)
    {
        Active = active;
        return this;
    }

    // ---- geometry ----

    public El Anchors(float minX, float minY, float maxX, float maxY)
    {
        AnchorMin = new Vector2(minX, minY);
        AnchorMax = new Vector2(maxX, maxY);
        return this;
    }

    public El PivotAt(float x, float y)
    {
        Pivot = new Vector2(x, y);
        return this;
    }

    public El Size(float w, float h)
    {
        SizeDelta = new Vector2(w, h);
        return this;
    }

    public El Pos(float x, float y)
    {
        Position = new Vector2(x, y);
        return this;
    }

    public El Scaled(float x, float y)
    {
        Scale = new Vector3(x, y, 1f);
        return this;
    }

    /// <summary>A fixed-size box whose pivot (default: its centre) lies at (x, y) from the anchor point (ax, ay).</summary>
    public El Box(float ax, float ay, float x, float y, float w, float h, float? px = null, float? py = null)
    {
        // Equal anchors cancel the parent's share of the size, so w and h hold for any parent.
        // Box(1, 0.5f, -86, 0, 140, 68) puts the centre 86 left of the parent's right edge, which
        // leaves 16 free beside it.
        Anchors(ax, ay, ax, ay);
        PivotAt(px ?? 0.5f, py ?? 0.5f);
        Size(w, h);
        return Pos(x, y);
    }

    /// <summary>A box centred on the parent's centre, offset by (x, y).</summary>
    public El Centre(float x, float y, float w, float h) => Box(0.5f, 0.5f, x, y, w, h);

    /// <summary>Stretched over the parent with insets from its left, bottom, right and top edges.</summary>
    public El Fill(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Anchors(0, 0, 1, 1);
        PivotAt(0.5f, 0.5f);
        // With full stretch the size is relative to the parent, so insets count as negative.
        // Fill(80, 0, 24, 0) in a parent 300 wide gives a width of 196 and moves the centre 28
        // right, so it spans 80 to 276.
        Size(-left - right, -bottom - top);
        return Pos((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>A band across the parent's full width, <paramref name="h"/> high, its top <paramref name="top"/> below the parent's top.</summary>
    public El TopBand(float top, float h, float left = 0, float right = 0)
    {
        Anchors(0, 1, 1, 1);
        // With the pivot on the top edge, the offset places that edge directly, whatever the
        // height. It is negated below because y grows upwards.
        PivotAt(0.5f, 1f);
        Size(-left - right, h);
        return Pos((left - right) / 2f, -top);
    }

    /// <summary>The element's size for a parent of the given size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => parentSize * (AnchorMax - AnchorMin) + SizeDelta;

    // ---- components ----

    public Comp Component(string type)
    {
        // Get and Has search by type, so a second component of one type could not be reached.
        if (Components.Any(c => c.Type == type)) throw new InvalidOperationException($"{Path}: a second {type}");
        var c = new Comp(type);
        Components.Add(c);
        return c;
    }

    /// <summary>
    /// Returns null when the element has no such component. Use this with Set to change one that
    /// exists, since With throws on a repeated type.
    /// </summary>
    public Comp? Get(string type) => Components.FirstOrDefault(c => c.Type == type);

    public El With(string type, params (string key, object? value)[] props)
    {
        var c = Component(type);
        foreach (var (k, v) in props) c.Set(k, v);
        return this;
    }

    public bool Has(string type) => Components.Any(c => c.Type == type);

    // ---- writing ----

    public string ToJson()
    {
        var sb = new StringBuilder();
        Json.Write(sb, ToObj(), 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Makes a fresh Obj tree and leaves the elements unchanged. Values at their default are left
    /// out (active when true, scale when one, empty lists), so a reader must assume those, while
    /// the five rectangle keys are written every time.
    /// </summary>
    public Obj ToObj()
    {
        var o = new Obj().Set("name", Name);
        if (!Active) o.Set("active", false);
        var rect = new Obj()
            .Set("anchorMin", AnchorMin)
            .Set("anchorMax", AnchorMax)
            .Set("pivot", Pivot)
            .Set("sizeDelta", SizeDelta)
            .Set("anchoredPosition", Position);
        if (Scale != Vector3.One) rect.Set("localScale", Scale);
        o.Set("rect", rect);
        if (Components.Count > 0)
        {
            var list = new List<object?>();
            foreach (var c in Components)
            {
                var co = new Obj().Set("type", c.Type);
                foreach (var p in c.Props) co.Set(p.Key, Resolve(p.Value));
                list.Add(co);
            }
            o.Set("components", list);
        }
        if (Children.Count > 0) o.Set("children", Children.Select(c => (object?)c.ToObj()).ToList());
        return o;
    }

    // Element references become paths relative to this element, at any depth of the value.
    private object? Resolve(object? value) => value switch
    {
        ElementRef r => RelativePath(this, r.Target),
        Obj obj => Rebuild(obj),
        string => value,
        System.Collections.IEnumerable list => list.Cast<object?>().Select(Resolve).ToList(),
        _ => value,
    };

    /// <summary>
    /// Copies instead of editing in place, so the component keeps its ElementRef and the tree can
    /// be written again. An Obj is also a list, so Resolve has to pick it out before its general
    /// list case, which would lose the key and value form.
    /// </summary>
    private Obj Rebuild(Obj obj)
    {
        var o = new Obj();
        foreach (var p in obj) o.Set(p.Key, Resolve(p.Value));
        return o;
    }

    /// <summary>
    /// Climbs from one element to the nearest shared ancestor, then down to the other. A sibling B
    /// gives "../B", a grandchild gives "Viewport/Content", and the element itself gives ".".
    /// </summary>
    public static string RelativePath(El from, El to)
    {
        var up = new List<El>();
        for (var a = from; a != null; a = a.Parent) up.Add(a);
        var down = new List<El>();
        var b = to;
        // El does not override equality, so this compares instances, and equal names in different
        // branches are not mixed up.
        while (b != null && !up.Contains(b))
        {
            down.Add(b);
            b = b.Parent;
        }
        // Running out of parents means that the two elements have different roots, so no relative
        // path exists.
        if (b == null) throw new InvalidOperationException($"{to.Path} is not in the tree of {from.Path}");
        var parts = new List<string>();
        for (var a = from; a != b; a = a.Parent!) parts.Add("..");
        // The names were gathered from the target upwards, but a path reads downwards.
        down.Reverse();
        parts.AddRange(down.Select(d => d.Name));
        return parts.Count == 0 ? "." : string.Join("/", parts);
    }
}

/// <summary>A compact, deterministic JSON writer: short arrays and small objects on one line.</summary>
static class Json
{
    /// <summary>
    /// The indent is the nesting depth of the line the value starts on. The caller has already
    /// written that line's indentation and key, so only later lines of the value are indented here.
    /// </summary>
    public static void Write(StringBuilder sb, object? value, int indent)
    {
        // Strings and Obj are enumerable too, so their cases must stay above the list case.
        switch (value)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: WriteString(sb, s); break;
            case float f: sb.Append(Num(f)); break;
            // Narrowed to float so that doubles get the same rounding as all other numbers.
            case double d: sb.Append(Num((float)d)); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case Vector2 v: sb.Append('[').Append(Num(v.X)).Append(", ").Append(Num(v.Y)).Append(']'); break;
            case Vector3 v: sb.Append('[').Append(Num(v.X)).Append(", ").Append(Num(v.Y)).Append(", ").Append(Num(v.Z)).Append(']'); break;
            case Rgba c: WriteString(sb, c.ToString()); break;
            case Enum e: WriteString(sb, e.ToString()); break;
            case Obj o: WriteObject(sb, o, indent); break;
            case System.Collections.IEnumerable list: WriteList(sb, list.Cast<object?>().ToList(), indent); break;
            // Types not listed, such as long, fail here instead of being written in some default
            // format.
            default: throw new InvalidOperationException($"no JSON form for {value.GetType().Name}");
        }
    }

    /// <summary>
    /// Values that print without a line break. Lists and nested objects do not count, even empty
    /// ones, so an object holding one is spread over several lines.
    /// </summary>
    static bool IsSimple(object? v) => v is null or bool or string or float or double or int or Vector2 or Vector3 or Rgba or Enum;

    static void WriteObject(StringBuilder sb, Obj o, int indent)
    {
        if (o.Count == 0)
        {
            sb.Append("{}");
            return;
        }
        // Components and rectangles of a few plain values read best on one line.
        if (o.All(p => IsSimple(p.Value)) && o.Count <= 8 && !o.Any(p => p.Key == "children"))
        {
            // Built apart from the output so that its length can be checked before it is used.
            var line = new StringBuilder("{ ");
            for (int i = 0; i < o.Count; i++)
            {
                if (i > 0) line.Append(", ");
                WriteString(line, o[i].Key);
                line.Append(": ");
                Write(line, o[i].Value, 0);
            }
            line.Append(" }");
            // Counts the indentation but not a key in front or a comma behind. At depth 3 the
            // object itself may take 144 characters.
            if (line.Length + indent * 2 <= 150)
            {
                sb.Append(line);
                return;
            }
        }
        sb.Append("{\n");
        for (int i = 0; i < o.Count; i++)
        {
            Indent(sb, indent + 1);
            WriteString(sb, o[i].Key);
            sb.Append(": ");
            Write(sb, o[i].Value, indent + 1);
            // JSON allows no comma after the last entry.
            if (i < o.Count - 1) sb.Append(',');
            sb.Append('\n');
        }
        Indent(sb, indent);
        sb.Append('}');
    }

    static void WriteList(StringBuilder sb, List<object?> list, int indent)
    {
        if (list.Count == 0)
        {
            sb.Append("[]");
            return;
        }
        // Plain lists stay on one line at any length; the width limit applies to objects only.
        if (list.All(IsSimple))
        {
            sb.Append('[');
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                Write(sb, list[i], indent);
            }
            sb.Append(']');
            return;
        }
        sb.Append("[\n");
        for (int i = 0; i < list.Count; i++)
        {
            Indent(sb, indent + 1);
            Write(sb, list[i], indent + 1);
            if (i < list.Count - 1) sb.Append(',');
            sb.Append('\n');
        }
        Indent(sb, indent);
        sb.Append(']');
    }

    /// <summary>
    /// Two spaces a level, which the width check in WriteObject also assumes.
    /// </summary>
    static void Indent(StringBuilder sb, int n) => sb.Append(' ', n * 2);

    public static string Num(float f)
    {
        // Negative zero equals zero, so it is caught here. Fill without insets produces it, by
        // negating zero.
        if (f == 0f) return "0"; // no "-0"
        // Six places keep fractions such as 1/6 exact to well under a hundredth of a unit on any canvas.
        return Math.Round(f, 6).ToString("0.######", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Escapes quotes, backslashes and control characters. Everything else, such as Chinese text,
    /// goes out unchanged.
    /// </summary>
    static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
