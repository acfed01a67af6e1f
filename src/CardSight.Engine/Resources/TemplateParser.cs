/*
 * Turns template JSON into a tree of TemplateNode objects with converted member values, ready for
 * Template to build instances from. Parse creates one parser per text, and ParseNode walks the
 * objects depth first, reading components through ComponentRegistry and included templates through
 * the ResourceLoader. References and event targets may point at objects further down the file, so
 * their checks wait in a queue until the walk has filled the path index. Problems are collected
 * along the way and thrown together at the end. ReadPlainValue uses the same conversion for a
 * single value with no tree around it.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardSight.Engine;

/// <summary>
/// Reads a template file into a checked tree. Every problem is reported with the file, the object
/// path and the field, and all problems of a file are reported at once.
/// </summary>
internal sealed class TemplateParser
{
    /// <summary>
    /// Matched with exact case, so "Name" is an unknown key, while member names inside a component
    /// are looked up ignoring case. A new key must be added here as well as read in ParseNode.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal) { "name", "active", "tag", "layer", "components", "children", "template" };

    private readonly string file;
    private readonly ResourceLoader loader;
    private readonly List<string> errors = [];
    /// <summary>
    /// Checks that need the complete path index. They may add errors or event calls but must not
    /// queue further actions, because the list is being enumerated while they run.
    /// </summary>
    private readonly List<Action> deferred = [];
    /// <summary>
    /// Nodes by path without the root's own name: the root is "" and "Menu/Panel/Button" is stored
    /// as "Panel/Button". Descendants of included templates are in here too.
    /// </summary>
    private readonly Dictionary<string, TemplateNode> byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// How many levels of includes lie below this template; it stays 0 when nothing is included.
    /// </summary>
    private int nesting;

    private TemplateParser(string file, ResourceLoader loader)
    {
        this.file = file;
        this.loader = loader;
    }

    public static Template Parse(string resourcePath, string file, string json, ResourceLoader loader)
    {
        JsonNode? doc;
        try
        {
            // A key given twice would otherwise surface as a dictionary failure deep in the parse, and
            // which of the two values counts is anyone's guess.
            doc = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            var at = e.LineNumber is { } line && !e.Message.Contains("LineNumber", StringComparison.Ordinal)
                ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}")
                : string.Empty;
            throw new TemplateException($"template {file}: not valid JSON ({e.Message}){at}", e);
        }
        // The JSON text "null" parses to a null node and is refused here too.
        if (doc is not JsonObject rootObject) throw new TemplateException($"template {file}: the top level must be an object");
        var p = new TemplateParser(file, loader);
        var root = p.ParseNode(rootObject, null);
        // These must run after the whole walk, when byPath is complete, and before the error count
        // is tested, since they can add errors themselves.
        foreach (var d in p.deferred) d();
        if (p.errors.Count > 0)
            throw new TemplateException(string.Join(Environment.NewLine, p.errors));
        return new Template(resourcePath, file, root) { Nesting = p.nesting };
    }

    /// <summary>
    /// A plain value as a template field would read it (number, string, bool, enum, vector, colour,
    /// list, object, "@resource"), for data that is not a template (state behaviours); references to
    /// template objects have nothing to point at here and are errors.
    /// </summary>
    internal static object? ReadPlainValue(JsonNode? value, Type type, string where, ResourceLoader loader)
    {
        // The description takes the place of the file name in messages. The new parser's path
        // index stays empty, so a "#" reference fails when its queued check runs.
        var p = new TemplateParser(where, loader);
        var v = p.Convert(value, type, where, type.Name, string.Empty);
        foreach (var d in p.deferred) d();
        if (p.errors.Count > 0) throw new FormatException(string.Join("; ", p.errors));
        // An empty build context is enough, because a value that needed an object of a template
        // has already led to the exception above.
        return v?.Build(new TemplateBuild());
    }

    /// <summary>
    /// Records the text that TemplateException.At composes and returns, so callers must carry on
    /// with a fallback or skip the item themselves.
    /// </summary>
    private void Error(string objectPath, string? component, string? field, string problem) =>
        errors.Add(TemplateException.At(file, objectPath, component, field, problem).Message);

    private TemplateNode ParseNode(JsonObject o, string? parentPath)
    {
        // A name that is not a string counts as missing. The "?" used in its place lets the walk
        // go on and report problems deeper in the same object.
        var name = o["name"]?.GetValueKind() == JsonValueKind.String ? o["name"]!.GetValue<string>() : null;
        var path = parentPath == null ? (name ?? "?") : parentPath + "/" + (name ?? "?");
        var relative = parentPath == null ? string.Empty : RelativePath(path);
        if (name == null) Error(path, null, "name", "every object needs a \"name\" string");
        foreach (var (key, _) in o)
            if (!NodeKeys.Contains(key)) Error(path, null, key, $"unknown object key (expected one of {string.Join(", ", NodeKeys)})");

        Template? nested = null;
        if (o["template"] is JsonNode tn)
        {
            var tpath = tn.GetValueKind() == JsonValueKind.String ? tn.GetValue<string>().TrimStart('@') : null;
            if (tpath == null) Error(path, null, "template", "must be a resource path string");
            else
            {
                try
                {
                    // Unless the template is cached, this runs Parse on the included file with a
                    // parser of its own. The loader throws for a template that includes itself or
                    // goes past the depth limit, which ends the recursion.
                    nested = loader.LoadTemplateOrThrow(tpath);
                }
                catch (TemplateException e) when (e.NestedTooDeep)
                {
                    // Said once, where the limit was met; every including template passes it on as it is.
                    if (e.InnerException != null) throw;
                    // The inner exception marks the error as already placed. If A includes B, B
                    // includes C and the limit is met at C, then B wraps the error with its own
                    // file and path, and A rethrows it.
                    throw new TemplateException(TemplateException.At(file, path, null, "template",
                        $"\"{tpath}\" would be included {ResourceLoader.MaxTemplateNesting + 1} deep; templates nest at most {ResourceLoader.MaxTemplateNesting} deep").Message, e) { NestedTooDeep = true };
                }
                catch (TemplateException e)
                {
                    // The walk continues with a node that has no nested template, so the rest of
                    // this file is still checked; the recorded error keeps that node from being
                    // returned.
                    Error(path, null, "template", $"the nested template \"{tpath}\" failed: {e.Message}");
                }
            }
            // Including a template whose own nesting is 2 gives this one at least 3. Several
            // includes side by side count by the deepest, not by their sum.
            if (nested != null) nesting = Math.Max(nesting, nested.Nesting + 1);
            if (o["components"] != null || o["children"] != null)
                Error(path, null, "template", "an object made from a nested template cannot list its own components or children");
        }

        var node = new TemplateNode
        {
            Name = name ?? "?",
            Path = path,
            Active = ReadBool(o, "active", true, path),
            Tag = o["tag"]?.GetValueKind() == JsonValueKind.String ? o["tag"]!.GetValue<string>() : SceneObject.Untagged,
            Layer = ReadLayer(o, path),
            Nested = nested,
        };
        // The first object keeps the path. Two siblings without a name both become "?" and so
        // cause this error as well.
        if (!byPath.TryAdd(relative, node))
            Error(path, null, null, "two siblings share this name, so references to them would be ambiguous");
        // Only the descendants are added, because the node just registered stands for the included
        // template's root.
        if (nested != null) RegisterNested(nested.Root, relative);

        // A missing key and a JSON null both give no node here, so either one means no components.
        if (o["components"] is JsonNode comps)
        {
            if (comps is not JsonArray arr) Error(path, null, "components", "must be an array");
            else foreach (var c in arr)
            {
                if (c is not JsonObject co) { Error(path, null, "components", "each component must be an object"); continue; }
                var entry = ParseComponent(co, path);
                if (entry != null) node.Components.Add(entry);
            }
        }
        if (o["children"] is JsonNode kids)
        {
            if (kids is not JsonArray arr) Error(path, null, "children", "must be an array");
            else foreach (var k in arr)
            {
                if (k is JsonObject ko) node.Children.Add(ParseNode(ko, path));
                else Error(path, null, "children", "each child must be an object");
            }
        }
        return node;
    }

    /// <summary>
    /// Puts the descendants of an included template under the including object's path, so the outer
    /// file can refer to them: with "Panel" including a template whose root has a child "Button",
    /// the key is "Panel/Button". The paths must match those TemplateBuild.Absorb produces, or a
    /// reference accepted here would not be found when an instance is built.
    /// </summary>
    private void RegisterNested(TemplateNode nestedRoot, string relative)
    {
        foreach (var child in nestedRoot.Children)
        {
            var p = (relative.Length == 0 ? string.Empty : relative + "/") + child.Name;
            byPath.TryAdd(p, child);
            // A child that is itself an include lists no children of its own, so the descent goes
            // on from the root of the template it includes.
            if (child.Nested != null) RegisterNested(child.Nested.Root, p);
            else RegisterNested(child, p);
        }
    }

    /// <summary>
    /// Cuts off the first segment, which is the root's name: "Menu/Panel/Button" gives
    /// "Panel/Button", and "Menu" alone gives the empty path of the root.
    /// </summary>
    private string RelativePath(string fullPath)
    {
        var slash = fullPath.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? string.Empty : fullPath[(slash + 1)..];
    }

    private int ReadLayer(JsonObject o, string path)
    {
        var n = o["layer"];
        if (n == null) return 0;
        // The kind is tested first because AsValue throws on an object or array. A fraction such
        // as 2.5 fails the int read, and 32 fails the range.
        if (n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue<int>(out var layer) && layer is >= 0 and <= MaxLayer)
            return layer;
        Error(path, null, "layer", $"{Describe(n)} is not a layer: a whole number from 0 to {MaxLayer}");
        return 0;
    }

    private const int MaxLayer = 31;

    private bool ReadBool(JsonObject o, string key, bool fallback, string path)
    {
        var n = o[key];
        if (n == null) return fallback;
        if (n.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return n.GetValue<bool>();
        Error(path, null, key, "must be true or false");
        // The fallback also serves after an error, so the node can be completed and parsing goes
        // on.
        return fallback;
    }

    private ComponentSpec? ParseComponent(JsonObject co, string path)
    {
        var typeName = co["type"]?.GetValueKind() == JsonValueKind.String ? co["type"]!.GetValue<string>() : null;
        if (typeName == null)
        {
            Error(path, null, "type", "each component needs a \"type\" naming its class");
            return null;
        }
        // Find returns null both for an unknown name and for a short name shared by several types;
        // IsAmbiguous tells the two apart for the message.
        var type = ComponentRegistry.Find(typeName);
        if (type == null)
        {
            Error(path, typeName, "type", ComponentRegistry.IsAmbiguous(typeName)
                ? $"several component types are named {typeName}; use the full name"
                : $"unknown component type \"{typeName}\"");
            return null;
        }
        var entry = new ComponentSpec(type);
        var members = ComponentRegistry.MembersOf(type);
        foreach (var (key, value) in co)
        {
            if (key == "type") continue;
            if (!members.TryGetValue(key, out var member))
            {
                Error(path, type.Name, key, $"{type.Name} has no settable field or property of this name");
                continue;
            }
            var v = Convert(value, member.Type, path, type.Name, key);
            // Null means that Convert has already recorded an error. A JSON null for a member that
            // allows it comes back as a constant holding null, so it is kept and set on the
            // instance.
            if (v != null) entry.Values.Add((member, v));
        }
        return entry;
    }

    /// <summary>
    /// Converts one value and turns the expected failures into a recorded error, so one bad field
    /// does not hide problems in the next. A null result means an error was recorded. Other
    /// exception types pass through.
    /// </summary>
    private TemplateValue? Convert(JsonNode? value, Type type, string path, string component, string field)
    {
        try
        {
            return ConvertOrThrow(value, type, path, component, field);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException or ArgumentException or OverflowException)
        {
            Error(path, component, field, $"cannot read {Describe(value)} as {type.Name}: {e.Message}");
            return null;
        }
    }

    private static string Describe(JsonNode? v) => v == null ? "null" : v.ToJsonString();

    private TemplateValue? ConvertOrThrow(JsonNode? value, Type type, string path, string component, string field)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // For an int? member, null becomes a constant null and any other value is read as a plain
        // int. For a plain int, null is an error.
        if (value == null) return type.IsValueType && underlying == null ? throw new FormatException("null is not a value of this type") : new ConstantValue(null);
        if (underlying != null) type = underlying;

        if (typeof(ITemplateEvent).IsAssignableFrom(type)) return ConvertEvent(value, path, component, field);

        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            var s = value.GetValue<string>();
            if (!s.StartsWith('#')) throw new FormatException("a reference to an object of this template starts with \"#\" (\"#\" is the root, \"#Panel/Button\" a descendant)");
            // "#Panel/Button/" becomes "Panel/Button", and "#" alone becomes the empty path of the
            // root.
            return Reference(s[1..].Trim('/'), type, path, component, field);
        }
        // Strings are handled before the "@" test further down, so text starting with "@" in a
        // string member stays text and loads nothing.
        if (type == typeof(string)) return new ConstantValue(value.GetValue<string>());
        if (type == typeof(bool)) return new ConstantValue(value.GetValue<bool>());
        if (type == typeof(int)) return new ConstantValue(value.GetValue<int>());
        if (type == typeof(long)) return new ConstantValue(value.GetValue<long>());
        if (type == typeof(float)) return new ConstantValue(value.GetValue<float>());
        if (type == typeof(double)) return new ConstantValue(value.GetValue<double>());
        if (type.IsEnum)
        {
            if (value.GetValueKind() == JsonValueKind.Number)
            {
                // A number outside the enum would reach code that switches over the named values only.
                var number = Enum.ToObject(type, value.GetValue<int>());
                if (!IsEnumValue(type, number))
                    throw new FormatException($"{value.ToJsonString()} is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
                return new ConstantValue(number);
            }
            var name = value.GetValue<string>();
            // TryParse also accepts digits and comma-separated names, so IsDefined is needed to
            // refuse a result the enum does not declare. An undeclared combination of flags must
            // therefore be written as a number.
            if (!Enum.TryParse(type, name, ignoreCase: false, out var e) || !Enum.IsDefined(type, e!))
                throw new FormatException($"\"{name}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
            return new ConstantValue(e);
        }
        if (type == typeof(Vector2)) { var a = Floats(value, 2, 2); return new ConstantValue(new Vector2(a[0], a[1])); }
        if (type == typeof(Vector3)) { var a = Floats(value, 3, 3); return new ConstantValue(new Vector3(a[0], a[1], a[2])); }
        if (type == typeof(Vector4)) { var a = Floats(value, 4, 4); return new ConstantValue(new Vector4(a[0], a[1], a[2], a[3])); }
        if (type == typeof(Quaternion))
        {
            // The number of items selects the form. Three go to MathUtil.Euler; four are x, y, z,
            // w and are scaled to unit length, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
            var a = Floats(value, 3, 4);
            return new ConstantValue(a.Length == 3 ? MathUtil.Euler(a[0], a[1], a[2]) : Quaternion.Normalize(new Quaternion(a[0], a[1], a[2], a[3])));
        }
        if (type == typeof(Color))
        {
            if (value.GetValueKind() == JsonValueKind.String) return new ConstantValue(Color.FromHex(value.GetValue<string>()));
            var a = Floats(value, 3, 4);
            // Alpha is 1 when only three numbers are given.
            return new ConstantValue(new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f));
        }
        if (type == typeof(Rect)) { var a = Floats(value, 4, 4); return new ConstantValue(new Rect(a[0], a[1], a[2], a[3])); }

        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (value is not JsonArray arr) throw new FormatException("expected an array");
            var items = new List<TemplateValue>();
            for (var i = 0; i < arr.Count; i++)
            {
                // Each element is converted on its own, so several bad ones are all reported, the
                // third of "icons" as "icons[2]". A failed element is left out, but its error
                // stops the result from being used.
                var item = Convert(arr[i], element, path, component, $"{field}[{i}]");
                if (item != null) items.Add(item);
            }
            return new ListValue(type, element, items);
        }

        if (value.GetValueKind() == JsonValueKind.String && value.GetValue<string>() is var str && str.StartsWith('@'))
        {
            var assetPath = str[1..];
            // The asset is loaded while the template is parsed. LoadAsset logs a failed import and
            // returns null, which becomes an error of this field as well.
            var asset = loader.LoadAsset(assetPath, type);
            if (asset == null) throw new FormatException($"no {type.Name} resource at \"{assetPath}\"");
            return new ConstantValue(asset);
        }

        // This must come before the general object case below, or a type with both a registered
        // reader and a parameterless constructor would be filled member by member instead.
        if (value is JsonObject && loader.InlineReaderFor(type) is { } inline)
        {
            try
            {
                return new ConstantValue(inline(value, $"inline {type.Name}"));
            }
            catch (FormatException e)
            {
                // The reader names each problem's place inside the object; the object itself is not repeated.
                Error(path, component, field, e.Message);
                return null;
            }
        }

        // Classes need a public parameterless constructor; value types do not. Members follow the
        // same rules as those of a component, and a problem in one is reported under a dotted name
        // such as "style.size".
        if (value is JsonObject obj && !type.IsAbstract && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
        {
            var members = ComponentRegistry.MembersOf(type);
            var list = new List<(MemberSetter, TemplateValue)>();
            foreach (var (k, v) in obj)
            {
                if (!members.TryGetValue(k, out var m))
                {
                    Error(path, component, $"{field}.{k}", $"{type.Name} has no settable field or property of this name");
                    continue;
                }
                var cv = Convert(v, m.Type, path, component, $"{field}.{k}");
                if (cv != null) list.Add((m, cv));
            }
            return new ObjectValue(type, list);
        }
        throw new FormatException($"values of type {type.Name} are written as {(type.IsClass ? "\"@resource/path\" or an object" : "a number, string or array")}");
    }

    /// <summary>
    /// Returns an empty holder at once and queues the lookup, so an object may refer to a sibling
    /// that comes later in the file. A missing target leaves the holder empty, but the recorded
    /// error then prevents a build.
    /// </summary>
    private TemplateValue Reference(string relative, Type type, string path, string component, string field)
    {
        var holder = new DeferredReference();
        deferred.Add(() =>
        {
            if (!byPath.TryGetValue(relative, out var target))
            {
                Error(path, component, field, $"no object at \"#{relative}\" in this template");
                return;
            }
            // SceneObject and Transform itself need no listed component. Types derived from
            // Transform are left to the next check, which has its own wording.
            if (type != typeof(SceneObject) && !typeof(Transform).IsAssignableFrom(type) && !HasComponent(target, type))
                Error(path, component, field, $"the object at \"#{relative}\" has no {type.Name} component");
            if (typeof(Transform).IsAssignableFrom(type) && type != typeof(Transform) && !HasComponent(target, type))
                Error(path, component, field, $"the object at \"#{relative}\" has no {type.Name}");
            holder.Inner = new ReferenceValue(relative, type);
        });
        return holder;
    }

    private static bool HasComponent(TemplateNode node, Type type)
    {
        // A node that includes a template has no components of its own, so those of the included
        // root are searched. A derived component satisfies a reference to its base type.
        var n = node.Nested?.Root ?? node;
        return n.Components.Any(c => type.IsAssignableFrom(c.Type));
    }

    private TemplateValue? ConvertEvent(JsonNode value, string path, string component, string field)
    {
        if (value is not JsonArray arr) throw new FormatException("a configured event is an array of calls {\"target\": \"#path\", \"component\": \"Type\", \"method\": \"Name\", \"argument\": value}");
        var calls = new List<EventValue.Call>();
        // The event value shares this list, which stays empty until the queued actions run. They
        // run in the order they were queued, so the calls keep their order in the file.
        var ev = new EventValue(calls);
        foreach (var item in arr)
        {
            if (item is not JsonObject c) throw new FormatException("each call must be an object");
            // A call without a target goes to the root. Unlike in an object reference, the leading
            // "#" may be left out.
            var targetPath = (c["target"]?.GetValue<string>() ?? "#").TrimStart('#').Trim('/');
            var typeName = c["component"]?.GetValue<string>() ?? throw new FormatException("a call needs \"component\"");
            var methodName = c["method"]?.GetValue<string>() ?? throw new FormatException("a call needs \"method\"");
            var argNode = c["argument"];
            var ctype = ComponentRegistry.Find(typeName) ?? throw new FormatException($"unknown component type \"{typeName}\"");
            var methods = ctype.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == methodName && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters).ToArray();
            // With an argument, only a one-parameter method fits. Without one, the overload with
            // no parameters is preferred; a one-parameter method is the second choice, and
            // PersistentCall.Invoke hands it the value the event passes. A JSON null argument
            // counts as none.
            var method = (argNode != null ? methods.FirstOrDefault(m => m.GetParameters().Length == 1) : methods.OrderBy(m => m.GetParameters().Length).FirstOrDefault())
                ?? throw new FormatException($"{ctype.Name} has no public method {methodName} with at most one parameter");
            object? arg = null;
            if (argNode != null)
            {
                var ptype = method.GetParameters()[0].ParameterType;
                var av = ConvertOrThrow(argNode, ptype, path, component, field + ".argument");
                // The argument is fixed at parse time, so numbers, enums, vectors and "@" assets
                // work, while "#" references and lists are refused because their values are only
                // built for an instance.
                arg = av is ConstantValue k ? k.Value : throw new FormatException("a call's argument must be a plain value");
            }
            deferred.Add(() =>
            {
                if (!byPath.TryGetValue(targetPath, out var target))
                {
                    Error(path, component, field, $"no object at \"#{targetPath}\" in this template");
                    return;
                }
                if (!HasComponent(target, ctype)) Error(path, component, field, $"the object at \"#{targetPath}\" has no {ctype.Name} component");
                calls.Add(new EventValue.Call(targetPath, ctype, method, arg));
            });
        }
        return ev;
    }

    private static float[] Floats(JsonNode value, int min, int max)
    {
        if (value is not JsonArray arr || arr.Count < min || arr.Count > max)
            throw new FormatException(min == max ? $"expected an array of {min} numbers" : $"expected an array of {min} to {max} numbers");
        var result = new float[arr.Count];
        for (var i = 0; i < arr.Count; i++)
        {
            // The order matters: a null item or a non-number is refused before the float read
            // writes into the result. The finite test refuses numbers too large for a float, such
            // as 1e39.
            if (arr[i] is not JsonValue item || item.GetValueKind() != JsonValueKind.Number || !item.TryGetValue<float>(out result[i]) || !float.IsFinite(result[i]))
                throw new FormatException($"item {i} ({Describe(arr[i])}) is not a finite number");
        }
        return result;
    }

    private static bool IsEnumValue(Type type, object value)
    {
        if (Enum.IsDefined(type, value)) return true;
        if (!type.IsDefined(typeof(FlagsAttribute), inherit: false)) return false;
        // A flags value is any combination of the named bits.
        var all = 0L;
        // With named bits 1, 2 and 4 the mask is 7, so 5 passes and 8 leaves a bit over and fails;
        // 0 passes even when it has no name. System.Convert is written in full because this class
        // has its own Convert method.
        foreach (var v in Enum.GetValuesAsUnderlyingType(type)) all |= System.Convert.ToInt64(v, CultureInfo.InvariantCulture);
        return (System.Convert.ToInt64(value, CultureInfo.InvariantCulture) & ~all) == 0;
    }

    /// <summary>A reference whose target is known only once the whole file is read.</summary>
    private sealed class DeferredReference : TemplateValue
    {
        public TemplateValue? Inner { get; set; }

        /// <summary>
        /// Passes the build context on, so the path resolves to the objects of the instance being
        /// built.
        /// </summary>
        public override object? Build(TemplateBuild ctx) => Inner?.Build(ctx);
    }
}
