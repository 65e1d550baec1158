/*
 * Turns a scene's JSON tree into plans in two passes: the first only counts the objects the scene
 * would hold, the second compiles each entry recursively. A plain entry becomes a plan directly. A
 * prefab instance compiles the prefab's root under its own name and parent, then lays its
 * settings, extra children and overrides on top. Component fields, overrides and list items all go
 * through one conversion step, which picks a reader by member type. Both passes share the cache of
 * prefab trees and a stack of the prefabs now open, which must be popped exactly as it was pushed.
 * The first fault ends the load with an exception that carries its place in the file.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Engine.Data;

/// <summary>
/// Reads a scene file and the prefabs it uses into checked <see cref="ObjectPlan"/>s. Everything that can be
/// known without the built scene is checked here: component types, member names, value shapes, prefab files,
/// prefab cycles, override paths and the operations of click bindings. One compiler serves one load; it reads
/// each prefab file once.
/// </summary>
public sealed class SceneCompiler
{
    /// <summary>
    /// Settings of an entry without "prefab". Names other than "name", "components" and "children"
    /// are passed to ApplyObjectSetting, which ignores names it does not know, so a new key here
    /// needs a case there too.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "tag", "active", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// Settings of an entry with "prefab". "components" is absent on purpose and gets its own
    /// message in CompileInstance.
    /// </summary>
    private static readonly string[] InstanceKeys = { "prefab", "name", "tag", "active", "position", "rotation", "scale", "children", "overrides" };

    /// <summary>
    /// The folder that holds "scenes" and "prefabs" on disk. Messages show the fixed "content/..."
    /// names instead, wherever this folder lies.
    /// </summary>
    private readonly string _root;
    private readonly ComponentTypes _types;
    /// <summary>
    /// Holds the JSON trees, not finished plans: each instance compiles the tree afresh and so owns
    /// a plan that its settings and overrides can change without touching other instances.
    /// </summary>
    private readonly Dictionary<string, (JsonNode Root, string File)> _prefabs = new(StringComparer.Ordinal);

    public SceneCompiler(string contentRoot, ComponentTypes types)
    {
        _root = contentRoot;
        _types = types;
    }

    // Limits no real level comes near; past them a scene file is refused before anything is built, with the
    // file and line, instead of running out of stack or memory.
    public const int MaxPrefabDepth = 32;
    /// <summary>
    /// Measured in path segments, prefab contents included: an object may be the 128th name in its
    /// path, and a child of it is refused.
    /// </summary>
    public const int MaxObjectDepth = 128;
    /// <summary>
    /// Compared with the count from the first pass, in which a prefab placed ten times counts ten
    /// times.
    /// </summary>
    public const int MaxObjects = 2_000_000;

    /// <summary>
    /// Objects in a prefab's root and everything below it, nested prefabs included. Children that a
    /// placing instance adds are not part of it.
    /// </summary>
    private readonly Dictionary<string, long> _prefabCounts = new(StringComparer.Ordinal);

    public static string SceneFileName(string scene) => $"content/scenes/{scene}.scene.json";
    public static string PrefabFileName(string prefab) => $"content/prefabs/{prefab}.prefab.json";

    /// <summary>The root objects of a scene file; throws <see cref="SceneDataException"/> on the first fault.</summary>
    public List<ObjectPlan> CompileScene(string scene)
    {
        var shown = SceneFileName(scene);
        var full = Path.Combine(_root, "scenes", scene + ".scene.json");
        // There is no node to point at yet, so the fault is placed at the first line and column.
        if (!File.Exists(full)) throw new SceneDataException(new SourceSpot(shown, 1, 1), null, "no such scene file");
        var doc = JsonTreeReader.ReadFile(full, shown);
        return CompileDocument(doc, shown);
    }

    /// <summary>The root objects of a scene document already read (tests, tools).</summary>
    public List<ObjectPlan> CompileDocument(JsonNode doc, string file)
    {
        if (doc.Kind != JsonKind.Object) throw Fail(file, doc, null, "a scene file is an object with \"objects\"");
        foreach (var m in doc.Members)
            if (m.Name != "objects") throw Fail(file, m, null, $"unknown scene setting '{m.Name}'");
        var objects = doc.Member("objects") ?? throw Fail(file, doc, null, "a scene file needs \"objects\"");
        var list = ExpectArray(objects.Value, file, null, "\"objects\"");
        var roots = new List<ObjectPlan>(list.Count);
        // One stack serves both passes. Each push is undone in a finally block, so it is empty
        // again before the next root entry.
        var stack = new List<string>();
        long total = 0;
        // Counting comes first because a few small files can describe a huge scene: 30 prefabs
        // that each place the next one twice make over a billion objects. Compiling first would
        // use up the memory before the limit was noticed.
        foreach (var entry in list)
        {
            total += Count(entry, file, stack);
            if (total > MaxObjects)
                throw Fail(file, entry, null, $"with its prefabs the scene would hold more than {MaxObjects:N0} objects; no level needs that many");
        }
        // The empty parent path marks a root. Messages about an entry that has no path yet then
        // name no object.
        foreach (var entry in list) roots.Add(CompileEntry(entry, file, "", stack, null));
        return roots;
    }

    /// <summary>
    /// How many objects an entry becomes with its prefabs, counted from the files without building anything
    /// (each prefab once). What is wrong with an entry is left to the compiling, which says it properly.
    /// </summary>
    private long Count(JsonNode entry, string file, List<string> prefabStack)
    {
        if (entry.Kind != JsonKind.Object) return 0;
        // The entry itself. For a prefab instance the number is replaced below by the prefab's
        // count, since the instance and the prefab's root are one object: a prefab of 3 objects
        // with one child added by the instance gives 4.
        long n = 1;
        if (entry.Member("prefab")?.Value is { Kind: JsonKind.String } p && IsPrefabName(p.StringValue!))
        {
            var prefab = p.StringValue!;
            // Stops the recursion where a cycle or too deep a nesting would keep it going.
            // Compiling makes the same two tests and throws, so the low count does not let such a
            // scene through.
            if (prefabStack.Contains(prefab) || prefabStack.Count >= MaxPrefabDepth) return 0;
            if (!_prefabCounts.TryGetValue(prefab, out n))
            {
                JsonNode root;
                string prefabFile;
                // The last argument is null because counting does not track object paths, and a
                // failure here is dropped anyway.
                try { (root, prefabFile) = LoadPrefab(prefab, file, p, null); }
                catch (SceneDataException) { return 0; }   // the compiling names it, with the object's path
                // Only the prefab's own root is counted with its name on the stack. The instance's
                // children, further down, belong to the placing file and are counted after the
                // pop, in step with CompileInstance.
                prefabStack.Add(prefab);
                try { n = Count(root, prefabFile, prefabStack); }
                finally { prefabStack.RemoveAt(prefabStack.Count - 1); }
                // Without this, a prefab used in many places would be walked again for each use,
                // and the doubling case would take as long to count as to build.
                _prefabCounts[prefab] = n;
            }
        }
        if (entry.Member("children")?.Value is { Kind: JsonKind.Array } children)
            foreach (var c in children.Items)
            {
                n += Count(c, file, prefabStack);
                // Any number above the limit is enough to refuse the scene, so the rest need not
                // be counted. A cached count cut short here is still above the limit.
                if (n > MaxObjects) return n;
            }
        return n;
    }

    // ---- objects and prefab instances ------------------------------------------------------------------------

    private ObjectPlan CompileEntry(JsonNode entry, string file, string parentPath, List<string> prefabStack, string? nameOverride)
    {
        // Compiles one entry of either kind. The name override comes from CompileInstance alone
        // and replaces the name of the prefab's root. If that root is itself an instance, the
        // override is handed on to the next prefab.
        if (entry.Kind != JsonKind.Object)
            throw Fail(file, entry, parentPath.Length == 0 ? null : parentPath, $"an object entry must be a JSON object, not {entry.Describe()}");
        if (entry.Member("prefab") != null) return CompileInstance(entry, file, parentPath, prefabStack, nameOverride);

        // Instances are not tested on their own, because each ends up here through its prefab's
        // root. The parent path has one slash per ancestor, so 128 slashes mean this object would
        // be at level 129.
        if (Depth(parentPath) >= MaxObjectDepth)
            throw Fail(file, entry, parentPath, $"objects nest more than {MaxObjectDepth} deep (with their prefabs); no level needs that");
        var nameMember = entry.Member("name");
        if (nameMember == null) throw Fail(file, entry, parentPath.Length == 0 ? null : parentPath, "an object needs a \"name\"");
        // Read even when an override will replace it, so a prefab whose root has a bad name is
        // refused however it is placed.
        var ownName = ReadName(nameMember.Value, file, parentPath);
        var name = nameOverride ?? ownName;
        var plan = new ObjectPlan(name, parentPath + "/" + name, SourceSpot.Of(file, entry));

        // Settings are taken in file order. The path was fixed beforehand, since components and
        // children need it whatever order the file uses.
        foreach (var m in entry.Members)
        {
            if (Array.IndexOf(ObjectKeys, m.Name) < 0) throw Fail(file, m, plan.Path, $"unknown object setting '{m.Name}'");
            switch (m.Name)
            {
                case "name": break;
                case "components":
                    foreach (var c in ExpectArray(m.Value, file, plan.Path, "\"components\""))
                        plan.Components.Add(CompileComponent(c, file, plan.Path));
                    break;
                case "children":
                    foreach (var c in ExpectArray(m.Value, file, plan.Path, "\"children\""))
                        plan.Children.Add(CompileEntry(c, file, plan.Path, prefabStack, null));
                    break;
                default: ApplyObjectSetting(plan, m, file); break;
            }
        }
        return plan;
    }

    /// <summary>
    /// Builds the plan from the inside out: prefab root, then the instance's settings and children,
    /// then its overrides. With nested prefabs the inner instance is finished first, so the
    /// outermost one has the last word.
    /// </summary>
    private ObjectPlan CompileInstance(JsonNode entry, string file, string parentPath, List<string> prefabStack, string? nameOverride)
    {
        // Until the prefab is read, the instance is known by the name it is given, else by the prefab's.
        var givenName = entry.Member("name")?.Value is { Kind: JsonKind.String } gn ? gn.StringValue : null;
        var prefabText = entry.Member("prefab")!.Value is { Kind: JsonKind.String } pn ? pn.StringValue : null;
        // Used for messages only. The plan's real path is not known until the prefab's root has
        // been compiled.
        var where = parentPath + "/" + (nameOverride ?? givenName ?? prefabText ?? "?");
        foreach (var m in entry.Members)
            if (Array.IndexOf(InstanceKeys, m.Name) < 0)
                throw Fail(file, m, where, m.Name == "components"
                    ? "a prefab instance cannot add components; put them in the prefab or on a child"
                    : $"unknown prefab instance setting '{m.Name}'");

        var prefabNode = entry.Member("prefab")!.Value;
        if (prefabNode.Kind != JsonKind.String || !IsPrefabName(prefabNode.StringValue!))
            throw Fail(file, prefabNode, where, $"\"prefab\" must be a prefab name, not {prefabNode.Describe()}");
        var prefab = prefabNode.StringValue!;
        // The stack holds the prefabs being compiled, outermost first. If A places B and B places
        // A, it holds A and B when A comes up again, and the message reads "A -> B -> A".
        if (prefabStack.Contains(prefab))
            throw Fail(file, prefabNode, where, $"prefab cycle: {string.Join(" -> ", prefabStack)} -> {prefab}");
        // The chain has at least 32 names here, so the message shows the first three, the last and
        // the new one.
        if (prefabStack.Count >= MaxPrefabDepth)
            throw Fail(file, prefabNode, where, $"prefabs nest more than {MaxPrefabDepth} deep ({string.Join(" -> ", prefabStack.Take(3))} -> ... -> {prefabStack[^1]} -> {prefab}); no level needs that");

        var (rootEntry, prefabFile) = LoadPrefab(prefab, file, prefabNode, where);
        // An outer instance's name wins over this one's, and this one's over the prefab's. Null
        // leaves the name to the prefab's root.
        string? name = nameOverride;
        if (name == null && entry.Member("name") is { } nm) name = ReadName(nm.Value, file, parentPath);

        prefabStack.Add(prefab);
        ObjectPlan plan;
        // The stack covers the prefab's root only. Children added by the instance are compiled
        // after the pop, so an instance of A may hold another A as a child without being taken for
        // a cycle.
        try { plan = CompileEntry(rootEntry, prefabFile, parentPath, prefabStack, name); }
        finally { prefabStack.RemoveAt(prefabStack.Count - 1); }

        // Settings replace what the prefab gave, while children are appended after the prefab's
        // own. A setting the instance leaves out keeps the prefab's value.
        foreach (var m in entry.Members)
        {
            switch (m.Name)
            {
                case "prefab": case "name": case "overrides": break;
                case "children":
                    foreach (var c in ExpectArray(m.Value, file, plan.Path, "\"children\""))
                        plan.Children.Add(CompileEntry(c, file, plan.Path, prefabStack, null));
                    break;
                default: ApplyObjectSetting(plan, m, file); break;
            }
        }
        // Handled after the loop, wherever "overrides" stands in the file, so the children the
        // instance adds are already in the plan when override paths are followed.
        if (entry.Member("overrides") is { } overrides)
        {
            if (overrides.Value.Kind != JsonKind.Object)
                throw Fail(file, overrides.Value, plan.Path, $"\"overrides\" must be an object, not {overrides.Value.Describe()}");
            foreach (var o in overrides.Value.Members) ApplyOverride(plan, prefab, o, file);
        }
        return plan;
    }

    /// <summary>
    /// Returns the "root" node of a prefab and the file name to show for faults inside it. A
    /// missing file is reported at the entry that places the prefab; faults in its contents are
    /// reported in the prefab file.
    /// </summary>
    private (JsonNode Root, string File) LoadPrefab(string prefab, string file, JsonNode at, string? where)
    {
        if (_prefabs.TryGetValue(prefab, out var cached)) return cached;
        var shown = PrefabFileName(prefab);
        var full = Path.Combine(_root, "prefabs", prefab + ".prefab.json");
        if (!File.Exists(full)) throw Fail(file, at, where, $"no prefab {prefab} ({shown} does not exist)");
        var doc = JsonTreeReader.ReadFile(full, shown);
        if (doc.Kind != JsonKind.Object) throw Fail(shown, doc, null, "a prefab file is an object with \"root\"");
        foreach (var m in doc.Members)
            if (m.Name != "root") throw Fail(shown, m, null, $"unknown prefab setting '{m.Name}'");
        var root = doc.Member("root") ?? throw Fail(shown, doc, null, "a prefab file needs \"root\"");
        var result = (root.Value, shown);
        // Stored only after the checks. A broken prefab met while counting is therefore read again
        // by the compile pass, which throws with the object's path.
        _prefabs[prefab] = result;
        return result;
    }

    private void ApplyOverride(ObjectPlan instance, string prefab, JsonMember o, string file)
    {
        var key = o.Name;
        // In "Door/Handle:Light.color" the colon is at 11 and the dot at 17, giving object
        // "Door/Handle", type "Light" and field "color". The dot is looked for after the colon
        // because object names may contain dots.
        int colon = key.IndexOf(':');
        int dot = colon < 0 ? -1 : key.IndexOf('.', colon + 1);
        // Refuses a missing separator, an empty type name and an empty field name. An empty object
        // part is allowed and means the instance's root.
        if (colon < 0 || dot < 0 || dot == colon + 1 || dot == key.Length - 1)
            throw Fail(file, o, instance.Path, $"override '{key}' must read \"Child/Path:Type.field\" (\":Type.field\" for the root)");
        var objectPart = key[..colon];
        var typeName = key[(colon + 1)..dot];
        var field = key[(dot + 1)..];

        var target = instance;
        if (objectPart.Length > 0)
        {
            // Goes down one child per name. An empty part, as in "Door//Handle", counts as not
            // found.
            foreach (var part in objectPart.Split('/'))
            {
                var next = part.Length == 0 ? null : target.ChildByName(part);
                if (next == null) throw Fail(file, o, instance.Path, $"override '{key}': prefab {prefab} has no object '{objectPart}'");
                target = next;
            }
        }
        // A base class name also matches, and the first fitting component in plan order is taken.
        // An unknown type name leaves the component null and gets the same message as a missing
        // component.
        var wanted = _types.Find(typeName);
        ComponentPlan? component = null;
        if (wanted != null)
            foreach (var c in target.Components)
                if (wanted.IsAssignableFrom(c.Type)) { component = c; break; }
        if (component == null) throw Fail(file, o, target.Path, $"override '{key}': the object has no component {typeName}");
        // Fields are looked up on the component's actual type, so an override that names a base
        // class can still set a field of the derived class.
        if (!DataMember.Of(component.Type).TryGetValue(field, out var member))
            throw Fail(file, o, target.Path, $"{component.Type.Name} has no field '{field}'");
        // The field may already have a plan from the prefab, so this goes through Put and not
        // Fields.Add as in CompileComponent. The value passes the same checks as one written in
        // the prefab.
        component.Put(new FieldPlan(member, Convert(o.Value, member.Type, file, target.Path, $"{component.Type.Name}.{field}")));
    }

    /// <summary>
    /// Serves plain objects and instances alike. Both callers have already refused unknown names,
    /// so the switch has no default case.
    /// </summary>
    private static void ApplyObjectSetting(ObjectPlan plan, JsonMember m, string file)
    {
        var v = m.Value;
        switch (m.Name)
        {
            case "tag":
                if (v.Kind != JsonKind.String || v.StringValue!.Length == 0) throw Fail(file, v, plan.Path, $"\"tag\" must be a non-empty string, not {v.Describe()}");
                plan.Tag = v.StringValue!;
                break;
            case "active":
                if (v.Kind != JsonKind.Bool) throw Fail(file, v, plan.Path, $"\"active\" must be true or false, not {v.Describe()}");
                plan.Active = v.BoolValue;
                break;
            case "position": plan.Position = ReadVector3(v, file, plan.Path, "\"position\""); break;
            case "rotation": plan.Rotation = ReadVector3(v, file, plan.Path, "\"rotation\""); break;
            case "scale": plan.Scale = ReadVector3(v, file, plan.Path, "\"scale\""); break;
        }
    }

    private static string ReadName(JsonNode v, string file, string parentPath)
    {
        var where = parentPath.Length == 0 ? null : parentPath;
        if (v.Kind != JsonKind.String) throw Fail(file, v, where, $"\"name\" must be a string, not {v.Describe()}");
        var name = v.StringValue!;
        // Slash and colon separate the parts of object paths, references and override keys, and
        // "." stands for an object itself in a reference. A name using them could not be
        // addressed.
        if (name.Length == 0 || name.Contains('/') || name.Contains(':') || name == "." || name == "..")
            throw Fail(file, v, where, $"'{name}' cannot be an object name (empty, '/', ':', '.' and '..' are not allowed)");
        return name;
    }

    /// <summary>
    /// Each object adds one slash, so "" gives 0 and "/Root/Child" gives 2. This holds because
    /// ReadName allows no slash in a name.
    /// </summary>
    private static int Depth(string path)
    {
        int d = 0;
        foreach (var ch in path) if (ch == '/') d++;
        return d;
    }

    /// <summary>
    /// Subfolders such as "props/lamp" are allowed. Rooted names, backslashes, colons and "." or
    /// ".." parts are refused because the name is joined into a file path, where they could lead
    /// out of the prefabs folder.
    /// </summary>
    private static bool IsPrefabName(string s) =>
        s.Length > 0 && !s.StartsWith('/') && !s.EndsWith('/') && !s.Contains('\\') && !s.Contains(':') &&
        Array.TrueForAll(s.Split('/'), p => p.Length > 0 && p != "." && p != "..");

    // ---- components ------------------------------------------------------------------------------------------

    private ComponentPlan CompileComponent(JsonNode node, string file, string objectPath)
    {
        if (node.Kind != JsonKind.Object) throw Fail(file, node, objectPath, $"a component must be a JSON object, not {node.Describe()}");
        var typeMember = node.Member("type") ?? throw Fail(file, node, objectPath, "a component needs a \"type\"");
        var tv = typeMember.Value;
        if (tv.Kind != JsonKind.String) throw Fail(file, tv, objectPath, $"\"type\" must be a component class name, not {tv.Describe()}");
        var type = _types.Find(tv.StringValue!) ?? throw Fail(file, tv, objectPath, $"unknown component type '{tv.StringValue}'");
        // GetConstructor finds public constructors only. The test is made here so that the fault
        // is reported at the "type" value, before anything is built.
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw Fail(file, tv, objectPath, $"{type.Name} cannot be placed in a scene (it is abstract or has no constructor without arguments)");

        var plan = new ComponentPlan(type, SourceSpot.Of(file, node));
        var members = DataMember.Of(type);
        foreach (var m in node.Members)
        {
            // "type" picks the class and was read above; every other member must name a data
            // member of that class.
            if (m.Name == "type") continue;
            if (!members.TryGetValue(m.Name, out var member)) throw Fail(file, m, objectPath, $"{type.Name} has no field '{m.Name}'");
            plan.Fields.Add(new FieldPlan(member, Convert(m.Value, member.Type, file, objectPath, $"{type.Name}.{m.Name}")));
        }
        return plan;
    }

    // ---- values ----------------------------------------------------------------------------------------------

    /// <summary>Checks a JSON value against a member type and turns it into a value plan.</summary>
    public ValuePlan Convert(JsonNode v, Type t, string file, string objectPath, string what)
    {
        // Only nullable value types such as int? are unwrapped here, and for them null becomes a
        // constant. A string? member looks like a plain string at run time, so null is refused by
        // the string reader.
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null)
            return v.IsNull ? new ConstantValue(SourceSpot.Of(file, v), null) : Convert(v, underlying, file, objectPath, what);
        var site = new ValueSite(v, file, objectPath, what);
        // An exact type match comes first, then the first family that fits. A type found in
        // neither table cannot be set.
        if (Readers.TryGetValue(t, out var read)) return read(this, site, t);
        foreach (var (fits, readFamily) in FamilyReaders)
            if (fits(t)) return readFamily(this, site, t);
        throw Fail(file, v, objectPath, $"{what} is a {t.Name}, which scene files cannot set");
    }

    /// <summary>Whether a scene file can set a member of this type.</summary>
    public static bool CanRead(Type t)
    {
        // Asks the same two tables as Convert, after the same unwrapping, so a reader added to
        // either is known to both.
        t = Nullable.GetUnderlyingType(t) ?? t;
        return Readers.ContainsKey(t) || FamilyReaders.Any(f => f.Fits(t));
    }

    /// <summary>A value being read: the JSON, its file, the object it belongs to, and what it is ("Probe.count").</summary>
    private readonly record struct ValueSite(JsonNode V, string File, string ObjectPath, string What)
    {
        public SourceSpot Spot => SourceSpot.Of(File, V);
        public SceneDataException Fail(string problem) => SceneCompiler.Fail(File, V, ObjectPath, problem);
        public ConstantValue Constant(object? value) => new(Spot, value);
    }

    /// <summary>
    /// The tables are static, so the compiler is passed in for readers that need its component
    /// types or convert nested values.
    /// </summary>
    private delegate ValuePlan ValueReader(SceneCompiler compiler, ValueSite site, Type type);

    // One reader per member type a scene file can set; then the families of types (enums, references, lists).
    private static readonly Dictionary<Type, ValueReader> Readers = new()
    {
        [typeof(bool)] = (_, s, _) => s.V.Kind == JsonKind.Bool ? s.Constant(s.V.BoolValue) : throw s.Fail($"{s.What} must be true or false, not {s.V.Describe()}"),
        [typeof(int)] = (_, s, _) =>
        {
            var d = Whole(s);
            // Tested before the cast, because casting a double outside the int range gives no
            // dependable number.
            if (d < int.MinValue || d > int.MaxValue) throw s.Fail($"{s.What} is out of range for a 32-bit integer");
            return s.Constant((int)d);
        },
        [typeof(long)] = (_, s, _) =>
        {
            var d = Whole(s);
            // This is 2 to the power of 53. Up to there a double holds every whole number exactly;
            // beyond it there are gaps, and the long could differ from the number in the file.
            if (Math.Abs(d) > 9007199254740992d) throw s.Fail($"{s.What} is out of range");
            return s.Constant((long)d);
        },
        [typeof(float)] = (_, s, _) =>
        {
            var d = Number(s.V, s.File, s.ObjectPath, s.What);
            // Past this limit the cast could give infinity instead of failing.
            if (Math.Abs(d) > float.MaxValue) throw s.Fail($"{s.What} is out of range for a float");
            return s.Constant((float)d);
        },
        [typeof(double)] = (_, s, _) => s.Constant(Number(s.V, s.File, s.ObjectPath, s.What)),
        [typeof(string)] = (_, s, _) => s.V.Kind == JsonKind.String ? s.Constant(s.V.StringValue) : throw s.Fail($"{s.What} must be a string, not {s.V.Describe()}"),
        [typeof(Vector2)] = (_, s, _) =>
        {
            var f = Floats(s.V, 2, 2, s.File, s.ObjectPath, s.What, "[x, y]");
            return s.Constant(new Vector2(f[0], f[1]));
        },
        [typeof(Vector3)] = (_, s, _) => s.Constant(ReadVector3(s.V, s.File, s.ObjectPath, s.What)),
        [typeof(Rgba)] = (_, s, _) => s.Constant(ReadColour(s.V, s.File, s.ObjectPath, s.What)),
        [typeof(ClickBinding)] = (c, s, _) => c.Binding(s.V, s.File, s.ObjectPath, s.What),
    };

    /// <summary>
    /// Tried in order, first fit wins. Null is accepted for a reference and handled here, since
    /// Reference itself takes only strings. Dictionaries need string keys because JSON member names
    /// are strings.
    /// </summary>
    private static readonly (Func<Type, bool> Fits, ValueReader Read)[] FamilyReaders =
    {
        (t => t.IsEnum, (_, s, t) =>
        {
            var names = Enum.GetNames(t);
            // The name must match exactly, case included. Enum.Parse alone would also accept a
            // number such as "3" or a list such as "A, B".
            if (s.V.Kind != JsonKind.String || Array.IndexOf(names, s.V.StringValue) < 0)
                throw s.Fail($"{s.What} must be one of {string.Join(", ", names)}, not {s.V.Describe()}");
            return s.Constant(Enum.Parse(t, s.V.StringValue!, ignoreCase: false));
        }),
        (t => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t),
            (c, s, t) => s.V.IsNull ? s.Constant(null) : c.Reference(s.V, t, s.File, s.ObjectPath, s.What)),
        (t => t.IsArray && t.GetArrayRank() == 1, (c, s, t) => c.List(s.V, t, t.GetElementType()!, s.File, s.ObjectPath, s.What)),
        (t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>),
            (c, s, t) => c.List(s.V, t, t.GetGenericArguments()[0], s.File, s.ObjectPath, s.What)),
        (t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string),
            (c, s, t) => c.Dictionary(s.V, t, t.GetGenericArguments()[1], s.File, s.ObjectPath, s.What)),
    };

    /// <summary>
    /// Judges the value, not the spelling: 3.0 passes as 3 and 2.5 is refused. The range is left to
    /// the caller.
    /// </summary>
    private static double Whole(ValueSite s)
    {
        var d = Number(s.V, s.File, s.ObjectPath, s.What);
        if (Math.Floor(d) != d) throw s.Fail($"{s.What} must be a whole number, not {s.V.Describe()}");
        return d;
    }

    /// <summary>
    /// Serves both arrays and List&lt;T&gt;; the plan keeps the full type to tell them apart. Items
    /// go back through Convert, so lists can nest, and messages name the item, as in
    /// "Probe.points[2]".
    /// </summary>
    private ValuePlan List(JsonNode v, Type listType, Type element, string file, string objectPath, string what)
    {
        if (v.Kind != JsonKind.Array) throw Fail(file, v, objectPath, $"{what} must be an array, not {v.Describe()}");
        var items = new List<ValuePlan>(v.Items.Count);
        for (int i = 0; i < v.Items.Count; i++)
        {
            var item = v.Items[i];
            // Tested before Convert, which would accept null for nullable or reference elements.
            if (item.IsNull) throw Fail(file, item, objectPath, $"{what}[{i}] is null; lists cannot hold null");
            items.Add(Convert(item, element, file, objectPath, $"{what}[{i}]"));
        }
        return new ListValue(SourceSpot.Of(file, v), listType, element, items);
    }

    private ValuePlan Dictionary(JsonNode v, Type dictType, Type valueType, string file, string objectPath, string what)
    {
        // Looks at the member's type before the JSON, so an unsupported value type is refused even
        // for an empty object.
        if (valueType != typeof(string) && valueType != typeof(bool) && valueType != typeof(int) && valueType != typeof(float) && valueType != typeof(double))
            throw Fail(file, v, objectPath, $"{what} is a dictionary of {valueType.Name}, which scene files cannot set");
        if (v.Kind != JsonKind.Object) throw Fail(file, v, objectPath, $"{what} must be an object, not {v.Describe()}");
        var entries = new List<KeyValuePair<string, ValuePlan>>(v.Members.Count);
        foreach (var m in v.Members)
        {
            if (m.Value.IsNull) throw Fail(file, m.Value, objectPath, $"{what}[\"{m.Name}\"] is null");
            entries.Add(new(m.Name, Convert(m.Value, valueType, file, objectPath, $"{what}[\"{m.Name}\"]")));
        }
        return new DictionaryValue(SourceSpot.Of(file, v), dictType, entries);
    }

    /// <summary>
    /// Checks the form of the reference and its component type, but not whether such an object
    /// exists. The plan keeps the owning object's path along with the text.
    /// </summary>
    private ReferenceValue Reference(JsonNode v, Type fieldType, string file, string objectPath, string what)
    {
        if (v.Kind != JsonKind.String) throw Fail(file, v, objectPath, $"{what} must be an object path or null, not {v.Describe()}");
        var text = v.StringValue!;
        var path = text;
        Type? componentType = null;
        int colon = text.LastIndexOf(':');
        if (typeof(Component).IsAssignableFrom(fieldType))
        {
            // "/Hud/Score:Label" splits into path "/Hud/Score" and type Label, which must be the
            // field's type or derive from it. Without a colon the field's own type is used, except
            // for a plain Component field, which says too little to choose by.
            if (colon >= 0)
            {
                path = text[..colon];
                var typeName = text[(colon + 1)..];
                componentType = _types.Find(typeName) ?? throw Fail(file, v, objectPath, $"{what}: unknown component type '{typeName}'");
                if (!fieldType.IsAssignableFrom(componentType))
                    throw Fail(file, v, objectPath, $"{what} holds a {fieldType.Name}; {typeName} is not one");
            }
            else if (fieldType == typeof(Component))
                throw Fail(file, v, objectPath, $"{what} must name the component: \"/Path:Type\"");
            else componentType = fieldType;
        }
        else if (colon >= 0) throw Fail(file, v, objectPath, $"{what} is an object path; '{text}' names a component");
        if (!IsPath(path))
            throw Fail(file, v, objectPath, $"{what}: '{path}' is not an object path (\"/Root/Child\", \"./Child\" or \".\")");
        return new ReferenceValue(SourceSpot.Of(file, v), objectPath, path, fieldType, componentType);
    }

    /// <summary>
    /// Accepts ".", "./Child" and "/Root/Child". A bare "Child" is refused because it does not say
    /// where to start, and ".." parts are refused, so a path cannot climb to a parent.
    /// </summary>
    private static bool IsPath(string p)
    {
        if (p == ".") return true;
        string rest;
        if (p.StartsWith("./", StringComparison.Ordinal)) rest = p[2..];
        else if (p.StartsWith('/')) rest = p[1..];
        else return false;
        return rest.Length > 0 && Array.TrueForAll(rest.Split('/'), s => s.Length > 0 && s != "." && s != "..");
    }

    private ValuePlan Binding(JsonNode v, string file, string objectPath, string what)
    {
        if (v.Kind != JsonKind.Object) throw Fail(file, v, objectPath, $"{what} must be {{ \"target\", \"call\", \"arg\" }}, not {v.Describe()}");
        foreach (var m in v.Members)
            if (m.Name is not ("target" or "call" or "arg")) throw Fail(file, m, objectPath, $"{what} has no setting '{m.Name}' (target, call, arg)");
        var targetNode = v.Member("target")?.Value ?? throw Fail(file, v, objectPath, $"{what} needs a \"target\"");
        var callNode = v.Member("call")?.Value ?? throw Fail(file, v, objectPath, $"{what} needs a \"call\"");
        if (targetNode.IsNull) throw Fail(file, targetNode, objectPath, $"{what}.target must be \"/Path:Type\", not null");
        // Passing Component as the field type makes Reference insist on a ":Type" part, so the
        // target always has a component type when it is read below.
        var target = Reference(targetNode, typeof(Component), file, objectPath, what + ".target");
        if (callNode.Kind != JsonKind.String || callNode.StringValue!.Length == 0)
            throw Fail(file, callNode, objectPath, $"{what}.call must be an operation name, not {callNode.Describe()}");
        var call = callNode.StringValue!;
        var type = target.ComponentType!;

        object? arg = null;
        var argNode = v.Member("arg")?.Value;
        // A missing "arg" and an explicit null mean the same: the operation is called without an
        // argument.
        if (argNode is { IsNull: false })
        {
            // A whole number within int range becomes an int, any other number stays a double: 3.0
            // gives int 3, while 2.5 and 3000000000 stay doubles. The cast to object matters,
            // since without it both branches would become double.
            arg = argNode.Kind switch
            {
                JsonKind.String => argNode.StringValue,
                JsonKind.Bool => argNode.BoolValue,
                JsonKind.Number => Math.Floor(argNode.NumberValue) == argNode.NumberValue && Math.Abs(argNode.NumberValue) <= int.MaxValue
                    ? (int)argNode.NumberValue : (object)argNode.NumberValue,
                _ => throw Fail(file, argNode, objectPath, $"{what}.arg must be a number, string or flag, not {argNode.Describe()}"),
            };
        }
        // The same test the binding runs when clicked, done now for the message with a place in the file.
        if (arg == null)
        {
            // The fault points at "call" when the operation is missing, and further down at "arg"
            // when only the value does not fit.
            if (OperationTable.Resolve(type, call) == null) throw Fail(file, callNode, objectPath, $"{type.Name} has no operation {call}");
        }
        else
        {
            var p = OperationTable.ParameterTypeOf(type, call) ?? throw Fail(file, callNode, objectPath, $"{type.Name} has no one-argument operation {call}");
            if (!ArgumentFits(arg, p)) throw Fail(file, argNode!, objectPath, $"{what}.arg {argNode!.Describe()} does not fit {call}({p.Name})");
        }
        return new BindingValue(SourceSpot.Of(file, v), target, call, arg);
    }

    /// <summary>
    /// The argument is a string, bool, int or double. An int fits int, long, float and double
    /// parameters; a double fits only the last two, so 2.5 is refused for an int. Enum parameters
    /// take an exact name.
    /// </summary>
    private static bool ArgumentFits(object arg, Type p)
    {
        if (p.IsInstanceOfType(arg)) return true;
        if (p.IsEnum) return arg is string s && Array.IndexOf(Enum.GetNames(p), s) >= 0;
        if (p == typeof(int) || p == typeof(long)) return arg is int;
        if (p == typeof(float) || p == typeof(double)) return arg is int or double;
        if (p == typeof(string)) return arg is string;
        if (p == typeof(bool)) return arg is bool;
        // For the remaining types a trial conversion decides and its result is dropped: for a byte
        // parameter 5 fits, while 300 overflows and does not. The System prefix is needed because
        // this class has its own Convert method.
        try { System.Convert.ChangeType(arg, p, CultureInfo.InvariantCulture); return true; }
        catch (Exception) { return false; }
    }

    private static double Number(JsonNode v, string file, string objectPath, string what)
    {
        if (v.Kind != JsonKind.Number) throw Fail(file, v, objectPath, $"{what} must be a number, not {v.Describe()}");
        return v.NumberValue;
    }

    /// <summary>
    /// Reads an array of min to max numbers. The length of the result tells the caller how many
    /// were given, and a bad item is reported at its own place.
    /// </summary>
    private static float[] Floats(JsonNode v, int min, int max, string file, string objectPath, string what, string shape)
    {
        if (v.Kind != JsonKind.Array || v.Items.Count < min || v.Items.Count > max)
            throw Fail(file, v, objectPath, $"{what} must be {shape}, not {v.Describe()}");
        var f = new float[v.Items.Count];
        for (int i = 0; i < f.Length; i++)
        {
            var item = v.Items[i];
            if (item.Kind != JsonKind.Number) throw Fail(file, item, objectPath, $"{what} must be {shape}; item {i} is {item.Describe()}");
            if (Math.Abs(item.NumberValue) > float.MaxValue) throw Fail(file, item, objectPath, $"{what}: item {i} is out of range for a float");
            f[i] = (float)item.NumberValue;
        }
        return f;
    }

    private static Vector3 ReadVector3(JsonNode v, string file, string objectPath, string what)
    {
        var f = Floats(v, 3, 3, file, objectPath, what, "[x, y, z]");
        return new Vector3(f[0], f[1], f[2]);
    }

    private static Rgba ReadColour(JsonNode v, string file, string objectPath, string what)
    {
        const string shape = "\"#RRGGBB\", \"#RRGGBBAA\", [r, g, b] or [r, g, b, a]";
        if (v.Kind == JsonKind.String)
        {
            if (!Rgba.TryParse(v.StringValue!, out var c)) throw Fail(file, v, objectPath, $"{what} must be {shape}, not {v.Describe()}");
            return c;
        }
        var f = Floats(v, 3, 4, file, objectPath, what, shape);
        // Channels in an array are fractions, so [255, 0, 0] is refused at its first item. Only
        // the array form is tested here; text is left to Rgba.TryParse.
        for (int i = 0; i < f.Length; i++)
            if (f[i] < 0f || f[i] > 1f) throw Fail(file, v.Items[i], objectPath, $"{what}: colour channels run from 0 to 1, not {v.Items[i].Describe()}");
        // Three channels give a fully opaque colour, with alpha 1.
        return new Rgba(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private static IReadOnlyList<JsonNode> ExpectArray(JsonNode v, string file, string? objectPath, string what)
    {
        if (v.Kind != JsonKind.Array) throw Fail(file, v, objectPath, $"{what} must be an array, not {v.Describe()}");
        return v.Items;
    }

    /// <summary>
    /// Builds the exception without throwing it. Callers write the throw themselves, which lets it
    /// stand after ?? and in switch arms and shows the compiler that the path ends there.
    /// </summary>
    private static SceneDataException Fail(string file, JsonNode at, string? objectPath, string problem) =>
        new(SourceSpot.Of(file, at), objectPath, problem);

    /// <summary>
    /// Points at the member itself, for faults in a setting's name; the overload above points at a
    /// value.
    /// </summary>
    private static SceneDataException Fail(string file, JsonMember at, string? objectPath, string problem) =>
        new(SourceSpot.Of(file, at), objectPath, problem);
}
