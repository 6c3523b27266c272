/*
 * Builds a layout tree into live nodes in two passes. BuildNode makes the nodes and Apply puts
 * settings, components and children on them, while component fields and control references only go
 * into two queues. ResolveFields empties those queues once the tree stands, so a reference may
 * name a node built after the one that holds it. Layout errors caught on the way become entries in
 * Problems and the rest of the build goes on. What was read or converted once is kept on the
 * layout objects, so building the same layout again skips that work. Created and Problems keep
 * growing over several builds until Reset is called.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Engine.Layouts;

/// <summary>
/// Builds nodes and components from layout trees, sets the components' fields from the layout
/// (numbers, texts, colours, node and component references "@/path" or "@./path", templates
/// "@template:Name") and reports every problem it meets: an unknown class, field, reference,
/// template or picture.
/// </summary>
sealed class LayoutBuilder
{
    readonly GameRuntime _runtime;
    /// <summary>
    /// The root kept with each entry is the node that "@/" paths start from. It differs between
    /// entries, since a template's content and its placement have different roots.
    /// </summary>
    readonly List<(Component c, PlannedField field, Node root)> _pending = new();
    readonly List<(Node node, List<string> refs, bool submit, Node root, string where)> _pendingControls = new();
    public List<Component> Created { get; } = new();
    public List<string> Problems { get; } = new();
    /// <summary>
    /// How many template expansions are open at the moment, one inside another.
    /// </summary>
    int _depth;

    public LayoutBuilder(GameRuntime runtime) => this._runtime = runtime;

    /// <summary>Makes the builder ready for another build, as if new.</summary>
    public void Reset()
    {
        _pending.Clear();
        _pendingControls.Clear();
        Created.Clear();
        Problems.Clear();
        // BuildNode lowers the count only when a nested build returns normally, so an exception
        // that got out would leave it raised.
        _depth = 0;
    }

    public Node Build(LayoutNode def, Node? parent)
    {
        // With no root given, the topmost node becomes the root of its own references.
        var node = BuildNode(def, parent, null);
        ResolveFields();
        return node;
    }

    /// <summary>
    /// A null root makes the new node the root for everything below it; otherwise the caller's root
    /// is handed down unchanged.
    /// </summary>
    Node BuildNode(LayoutNode def, Node? parent, Node? root)
    {
        Node node;
        if (def.Template != null)
        {
            var t = _runtime.Layouts.Get(def.Template);
            // The depth limit ends a template that contains itself: expansions begun at depths 0
            // to 16 go ahead, and one begun at 17 is reported with the same message as an unknown
            // name.
            if (t == null || _depth > 16)
            {
                Problems.Add($"{def.Where}: no template \"{def.Template}\"");
                // An empty node stands in for the template, so the placement's own settings,
                // children and overrides below still have something to work on.
                node = new Node(_runtime, def.Name.Length > 0 ? def.Name : def.Template);
                if (parent != null) node.SetParent(parent);
            }
            else
            {
                _depth++;
                // Passing null keeps the template's references inside it: "@/Title" written in the
                // template is sought under this copy's root, not under the screen that places it.
                node = BuildNode(t.Root, parent, null);
                _depth--;
                if (def.Name.Length > 0) node.Name = def.Name;
            }
            // What the placement itself writes belongs to the surrounding layout, so its
            // references start from the outer root.
            Apply(node, def, root ?? node);
            // Overrides come after the placement's own content, so a path can also reach children
            // that the placement added.
            foreach (var (path, part) in def.Overrides)
            {
                var target = node.Find(path);
                if (target == null) Problems.Add($"{def.Where}: override \"{path}\" leads nowhere inside \"{def.Template}\"");
                else
                {
                    // an override may also rename what it reaches
                    if (part.Name.Length > 0 && part.Name != path.Split('/')[^1]) target.Name = part.Name;
                    Apply(target, part, root ?? node);
                }
            }
            return node;
        }
        node = new Node(_runtime, def.Name);
        if (parent != null) node.SetParent(parent);
        Apply(node, def, root ?? node);
        return node;
    }

    /// <summary>
    /// Only the settings that def gives are touched, so a placement or override changes part of a
    /// node and leaves the rest. Components and children are added to those already there, never
    /// replaced. An error in the settings skips the ones after it, but components and children are
    /// still made.
    /// </summary>
    void Apply(Node node, LayoutNode def, Node root)
    {
        try
        {
            if (def.Rect is { } r) node.Rect = new Rect(r[0], r[1], r[2], r[3]);
            if (def.Stretch is { } st) node.StretchInset = st;
            if (def.Active is { } a) node.SetActive(a);
            if (def.Block is { } b) node.BlocksTaps = b;
            if (def.PassTaps is { } pt) node.PassesTaps = pt;
            if (def.Scroll is { } sc) node.Scrolls = sc;
            if (def.Submit != null) _pendingControls.Add((node, def.Submit, true, root, def.Where + ": submit"));
            if (def.Cancel != null) _pendingControls.Add((node, def.Cancel, false, root, def.Where + ": cancel"));
            if (def.Image != null)
            {
                // The kept part is usable only on a node without an image. It is cloned so that a
                // change to one node's image does not reach later copies.
                if (node.Image == null && def.ImageRead is { } read) node.Image = read.Clone();
                else if (node.Image == null)
                {
                    node.Image = new ImagePart();
                    PartReader.Image(node.Image, def.Image, def.Where);
                    // Reached only when the read did not throw, so a faulty image is read, and its
                    // problem reported, on every build.
                    def.ImageRead = node.Image.Clone();
                }
                else PartReader.Image(node.Image, def.Image, def.Where);
                // Checked outside the kept read, so a missing picture is reported for each copy,
                // also one made from the clone.
                if (node.Image.Picture.Length > 0 && !_runtime.Pictures.Exists(node.Image.Picture))
                    Problems.Add($"{def.Where}: no picture \"{node.Image.Picture}\"");
            }
            if (def.Label != null)
            {
                // Same three cases as the image: clone the kept part, read and keep it, or read on
                // top of the label a template already gave.
                if (node.Label == null && def.LabelRead is { } read) node.Label = read.Clone();
                else if (node.Label == null)
                {
                    node.Label = new LabelPart();
                    PartReader.Label(node.Label, def.Label, def.Where);
                    def.LabelRead = node.Label.Clone();
                }
                else PartReader.Label(node.Label, def.Label, def.Where);
            }
            if (def.Input != null) PartReader.Input(node.Input ??= new InputPart(), def.Input, def.Where);
        }
        catch (Exception e) when (e is LayoutException or InvalidOperationException or FormatException or ArgumentException)
        {
            Problems.Add(e is LayoutException ? e.Message : $"{def.Where}: {e.Message}");
        }
        foreach (var lc in def.Components)
        {
            var type = _runtime.Types.Find(lc.Class);
            if (type == null) { Problems.Add($"{def.Where}: no component class \"{lc.Class}\""); continue; }
            // Needs a parameterless public constructor. This stands outside the try above, so an
            // exception from it leaves the build instead of becoming a problem.
            var c = (Component)Activator.CreateInstance(type)!;
            node.Attach(c);
            Created.Add(c);
            // A plan replaces the member lookup, the conversion of fixed values and the check for
            // bound members. It holds only for the very type it was made from, hence the
            // comparison.
            if (lc.Plan is { } plan && plan.Type == type)
            {
                foreach (var field in plan.Fields) _pending.Add((c, field, root));
                continue;
            }
            // A plan is kept only if this count has not risen and each field of a fixed kind was
            // converted. The second test is needed because a failed conversion adds its problem
            // only later, in ResolveFields.
            int problems = Problems.Count;
            var fields = new List<PlannedField>();
            foreach (var (name, value) in lc.Fields)
            {
                var member = (MemberInfo?)type.GetField(name, BindingFlags.Public | BindingFlags.Instance)
                    ?? type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
                // A property without a setter counts as missing.
                if (member is PropertyInfo p && !p.CanWrite) member = null;
                if (member == null) { Problems.Add($"{def.Where}: {lc.Class} has no field \"{name}\""); continue; }
                var field = Planned(member, value, $"{def.Where}: {lc.Class}.{name}");
                fields.Add(field);
                _pending.Add((c, field, root));
            }
            // A bound member marked with an Unless name is satisfied by either of the two: only
            // when both are absent is it a problem.
            foreach (var (name, unless) in BoundMembers(type))
                if (!lc.Fields.ContainsKey(name) && (unless == null || !lc.Fields.ContainsKey(unless))) Problems.Add($"{def.Where}: {lc.Class}.{name} is bound from the layout and not given");
            // a component built without a problem is built the same way from now on
            if (Problems.Count == problems && fields.TrueForAll(f => f.Fixed || !IsFixedType(f.MemberType)))
                lc.Plan = new ComponentPlan { Type = type, Fields = [.. fields] };
        }
        foreach (var child in def.Children) BuildNode(child, node, root);
    }

    void ResolveFields()
    {
        foreach (var (c, field, root) in _pending)
        {
            var member = field.Member;
            try
            {
                // a value that may end up in the component (an object, a list of them) is its own copy
                var value = ReadOnly(field.MemberType) ? field.Value : field.Value?.DeepClone();
                // A fixed value is the same object for every copy. Other values are converted now
                // against this copy's own node, so "@./Icon" gives each copy its own child.
                var v = field.Fixed ? field.FixedValue : Convert(value, field.MemberType, c.Node, root, field.Where);
                if (member is FieldInfo fi) fi.SetValue(c, v); else ((PropertyInfo)member).SetValue(c, v);
            }
            catch (Exception e) when (e is LayoutException or InvalidOperationException or FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                // The field keeps the value it had, and the remaining fields are still set.
                Problems.Add(e is LayoutException ? e.Message : $"{field.Where}: {e.Message}");
            }
        }
        _pending.Clear();
        foreach (var (node, refs, submit, root, where) in _pendingControls)
        {
            var controls = new List<Node>();
            foreach (var r in refs)
            {
                try
                {
                    var control = ResolvePath(r, node, root, where);
                    // A node that takes no taps is reported but stays in the list; a path that
                    // leads nowhere is reported and left out.
                    if (!control.Components.Any(c => c.IsTappable)) Problems.Add($"{where}: \"{r}\" is not a control (nothing on it takes taps)");
                    controls.Add(control);
                }
                catch (LayoutException e) { Problems.Add(e.Message); }
            }
            // Entries run in the order they were queued, a template's before its placement's, so a
            // placement's list replaces the template's rather than adding to it.
            if (submit) node.SubmitControls = controls; else node.CancelControls = controls;
        }
        _pendingControls.Clear();
    }

    /// <summary>The kinds of field made from their layout value without keeping any of it.</summary>
    static bool ReadOnly(Type t) => t == typeof(Node) || typeof(Component).IsAssignableFrom(t) || t == typeof(Template) || IsFixedType(t);

    /// <summary>The kinds of field whose layout value reads the same wherever the copy stands.</summary>
    static bool IsFixedType(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double)
        || t == typeof(bool) || t == typeof(string) || t == typeof(Colour) || t.IsEnum;

    /// <summary>A field to set: a value of a fixed kind is converted at once (when it converts), any
    /// other (references, templates, lists, objects) on every copy.</summary>
    PlannedField Planned(MemberInfo member, JsonNode? value, string where)
    {
        var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        if (IsFixedType(type))
        {
            // The nodes can be null here because Convert uses them only for references and for the
            // elements of arrays and lists, none of which are fixed kinds.
            try { return new PlannedField(member, type, value, true, Convert(value, type, null!, null!, where), where); }
            // left to fail where it is set, and reported there as before
            catch (Exception e) when (e is LayoutException or InvalidOperationException or FormatException or InvalidCastException or OverflowException or ArgumentException) { }
        }
        return new PlannedField(member, type, value, false, null, where);
    }

    object? Convert(JsonNode? v, Type t, Node own, Node root, string where)
    {
        // A JSON null gives the type's default: 0 for an int, false for a bool, null for a class.
        if (v == null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t == typeof(Node) || typeof(Component).IsAssignableFrom(t))
        {
            var node = ResolvePath(v.GetValue<string>(), own, root, where);
            if (t == typeof(Node)) return node;
            // The first component that is of the type or derives from it wins.
            var comp = node.Components.FirstOrDefault(t.IsInstanceOfType);
            return comp ?? throw new LayoutException($"{where}: {node.Path} has no {t.Name}");
        }
        if (t == typeof(Template))
        {
            var s = v.GetValue<string>();
            if (!s.StartsWith("@template:", StringComparison.Ordinal)) throw new LayoutException($"{where}: a template is written \"@template:Name\"");
            return _runtime.Layouts.Get(s["@template:".Length..]) ?? throw new LayoutException($"{where}: no template \"{s[10..]}\"");
        }
        if (t == typeof(Colour)) return PartReader.Colour(v, where);
        if (t == typeof(string))
        {
            var s = v.GetValue<string>();
            // A doubled "@" escapes one: "@@/x" becomes "@/x". Any other text is kept as written.
            return s.StartsWith("@@", StringComparison.Ordinal) ? s[1..] : s;
        }
        // Read as a double so that a fraction is accepted; halves go to the even neighbour, 2.5 to
        // 2 and 3.5 to 4.
        if (t == typeof(int)) return (int)Math.Round(v.GetValue<double>(), MidpointRounding.ToEven);
        if (t == typeof(long)) return (long)Math.Round(v.GetValue<double>(), MidpointRounding.ToEven);
        if (t == typeof(float)) return (float)v.GetValue<double>();
        if (t == typeof(double)) return v.GetValue<double>();
        if (t == typeof(bool)) return v.GetValue<bool>();
        // Text is matched to a member name in any case; a number is taken without checking that a
        // member has that value.
        if (t.IsEnum) return v is JsonValue jv && jv.TryGetValue<string>(out var en) ? Enum.Parse(t, en, true) : Enum.ToObject(t, v.GetValue<int>());
        if (t.IsArray && v is JsonArray arr)
        {
            var et = t.GetElementType()!;
            var a = Array.CreateInstance(et, arr.Count);
            // Elements go through the same conversion with the same nodes, so lists of references
            // work. One bad element fails the whole field.
            for (int i = 0; i < arr.Count; i++) a.SetValue(Convert(arr[i], et, own, root, where), i);
            return a;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && v is JsonArray list)
        {
            var et = t.GetGenericArguments()[0];
            var l = (IList)Activator.CreateInstance(t)!;
            foreach (var e in list) l.Add(Convert(e, et, own, root, where));
            return l;
        }
        // Handed over as it is; ResolveFields has already cloned it, so the component may change
        // it without altering the layout.
        if (t == typeof(JsonObject) || t == typeof(JsonNode)) return v;
        throw new LayoutException($"{where}: a layout cannot set a field of type {t.Name}");
    }

    /// <summary>The members of a component class marked <see cref="BoundAttribute"/>, which every placement gives.</summary>
    static (string Name, string? Unless)[] BoundMembers(Type type) => BoundCache.GetOrAdd(type, static t =>
        t.GetMembers(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m is FieldInfo or PropertyInfo)
            .Select(m => (m.Name, Bound: m.GetCustomAttribute<BoundAttribute>(true)))
            .Where(m => m.Bound != null)
            .Select(m => (m.Name, m.Bound!.Unless)).ToArray());

    /// <summary>
    /// Shared by all builders, so the attributes of a class are looked up once and then reused.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (string, string?)[]> BoundCache = new();

    /// <summary>
    /// "@/A/B" searches from root, "@./A" from the node that holds the reference, and "@." is that
    /// node itself. It never returns null: failures throw a LayoutException, which ResolveFields
    /// turns into a problem.
    /// </summary>
    static Node ResolvePath(string s, Node own, Node root, string where)
    {
        Node? n = null;
        if (s.StartsWith("@/", StringComparison.Ordinal)) n = root.Find(s[2..]);
        else if (s.StartsWith("@./", StringComparison.Ordinal)) n = own.Find(s[3..]);
        else if (s == "@.") n = own;
        else throw new LayoutException($"{where}: a node reference is written \"@/path\" or \"@./path\", not \"{s}\"");
        return n ?? throw new LayoutException($"{where}: the path \"{s}\" leads nowhere");
    }
}
