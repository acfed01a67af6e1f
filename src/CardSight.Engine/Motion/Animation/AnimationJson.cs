/*
 * Turns JSON into animation clips and state machines by walking the node tree from the top down.
 * Each static Read call makes one reader, whose error list is shared by the whole walk. The
 * helpers record a problem with its place and return null or a fallback, so the walk can go on and
 * find more. Only at the end does ThrowIfErrors turn the list into one exception, so a half-built
 * result never reaches the caller. Names become list indexes on the way, which is why parameters
 * are read before layers, and a layer's states before its transitions.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardSight.Engine;

/// <summary>
/// Reads clips and state machines from JSON (files under Animations/ or objects inline in a
/// template). Every problem of a document is reported at once, each with its place in the document.
/// </summary>
internal sealed class AnimationJson
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string where;
    private readonly ResourceLoader loader;
    /// <summary>
    /// Besides being the final report, this acts as a gate: several methods stop building objects
    /// once it holds anything, whichever part of the document the entry came from.
    /// </summary>
    private readonly List<string> errors = [];

    private AnimationJson(string where, ResourceLoader loader)
    {
        this.where = where;
        this.loader = loader;
    }

    /// <summary>
    /// The file name without its extension names the clip when the document has no "name".
    /// </summary>
    public static AnimationClip ReadClipFile(string file, string resourcePath, ResourceLoader loader) =>
        ReadClip(ParseFile(file, "clip " + resourcePath), "clip " + resourcePath, loader, Path.GetFileNameWithoutExtension(file));

    public static AnimationStateMachine ReadStateMachineFile(string file, string resourcePath, ResourceLoader loader) =>
        ReadStateMachine(ParseFile(file, "state machine " + resourcePath), "state machine " + resourcePath, loader, Path.GetFileNameWithoutExtension(file));

    /// <summary>
    /// Broken syntax ends the reading at once, since there is no tree to walk. A document holding
    /// just the literal null parses to a null node and is refused as empty.
    /// </summary>
    private static JsonNode ParseFile(string file, string where)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(file), documentOptions: Options) ?? throw new InvalidDataException($"{where}: empty document");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{where}: not valid JSON ({e.Message})", e);
        }
    }

    public static AnimationClip ReadClip(JsonNode node, string where, ResourceLoader loader, string fallbackName = "")
    {
        var r = new AnimationJson(where, loader);
        var clip = r.Clip(node, string.Empty, fallbackName);
        r.ThrowIfErrors();
        // Clip returns null only after recording an error, so past ThrowIfErrors the result cannot
        // be null. The same holds for StateMachine below.
        return clip!;
    }

    public static AnimationStateMachine ReadStateMachine(JsonNode node, string where, ResourceLoader loader, string fallbackName = "")
    {
        var r = new AnimationJson(where, loader);
        var machine = r.StateMachine(node, fallbackName);
        r.ThrowIfErrors();
        return machine!;
    }

    private void ThrowIfErrors()
    {
        if (errors.Count > 0) throw new FormatException(string.Join(Environment.NewLine, errors));
    }

    /// <summary>
    /// Builds lines such as "clip Walk: curves[2].keys: must be an array"; a problem at the root
    /// has an empty place, which is left out.
    /// </summary>
    private void Error(string at, string problem) => errors.Add($"{where}: {(at.Length == 0 ? "" : at + ": ")}{problem}");

    private static string At(string parent, string key) => parent.Length == 0 ? key : parent + "." + key;

    private static string At(string parent, int index) => $"{parent}[{index}]";

    private JsonObject? Object(JsonNode? n, string at)
    {
        if (n is JsonObject o) return o;
        Error(at, "must be an object");
        return null;
    }

    /// <summary>
    /// Key names must match exactly, including case, so a misspelt optional key is reported instead
    /// of silently falling back to its default.
    /// </summary>
    private void Known(JsonObject o, string at, params string[] keys)
    {
        foreach (var (k, _) in o)
            if (System.Array.IndexOf(keys, k) < 0) Error(At(at, k), $"unknown key (expected one of {string.Join(", ", keys)})");
    }

    private string? Str(JsonObject o, string key, string at, bool required = false)
    {
        var n = o[key];
        // The indexer gives null both for a missing key and for an explicit JSON null, so the two
        // are treated alike here and in the helpers below.
        if (n == null)
        {
            if (required) Error(At(at, key), "is missing");
            return null;
        }
        if (n.GetValueKind() == JsonValueKind.String) return n.GetValue<string>();
        Error(At(at, key), "must be a string");
        return null;
    }

    private float Num(JsonObject o, string key, string at, float fallback)
    {
        var n = o[key];
        if (n == null) return fallback;
        if (n.GetValueKind() == JsonValueKind.Number) return n.GetValue<float>();
        // Booleans count as 1 and 0, which lets the default of a bool parameter be written as true
        // or false.
        if (n.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return n.GetValue<bool>() ? 1f : 0f;
        Error(At(at, key), "must be a number");
        return fallback;
    }

    /// <summary>
    /// Null means "not given", so the caller picks the default; a state's "loop" passes the null on
    /// instead.
    /// </summary>
    private bool? Bool(JsonObject o, string key, string at)
    {
        var n = o[key];
        if (n == null) return null;
        if (n.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return n.GetValue<bool>();
        Error(At(at, key), "must be true or false");
        return null;
    }

    /// <summary>
    /// Returns an empty array for a missing or wrong value so callers can loop without a check.
    /// Those that need entries, such as keys, states and layers, test the count themselves.
    /// </summary>
    private JsonArray List(JsonObject o, string key, string at)
    {
        var n = o[key];
        if (n == null) return [];
        if (n is JsonArray a) return a;
        Error(At(at, key), "must be an array");
        return [];
    }

    /// <summary>
    /// Serves both whole clip documents and clips written inline in a state, hence the place
    /// prefix. Curves and events that fail are left out of the lists; their recorded errors keep
    /// the shortened clip from being handed out.
    /// </summary>
    private AnimationClip? Clip(JsonNode node, string at, string fallbackName)
    {
        var o = Object(node, at);
        if (o == null) return null;
        Known(o, at, "name", "length", "loop", "frameRate", "curves", "events");
        var name = Str(o, "name", at) ?? fallbackName;
        var curves = new List<ClipCurve>();
        var list = List(o, "curves", at);
        for (var i = 0; i < list.Count; i++)
        {
            var c = Curve(list[i], At(At(at, "curves"), i));
            if (c != null) curves.Add(c);
        }
        var events = new List<AnimationEvent>();
        var evs = List(o, "events", at);
        for (var i = 0; i < evs.Count; i++)
        {
            var e = Event(evs[i], At(At(at, "events"), i));
            if (e != null) events.Add(e);
        }
        var length = Num(o, "length", at, 0f);
        if (length < 0) Error(At(at, "length"), "cannot be negative");
        // Without other values in the document a clip does not loop and has a frame rate of 30.
        return new AnimationClip(name, length, Bool(o, "loop", at) ?? false, curves, events, Num(o, "frameRate", at, 30f));
    }

    private ClipCurve? Curve(JsonNode? node, string at)
    {
        var o = Object(node, at);
        if (o == null) return null;
        Known(o, at, "path", "property", "component", "keys", "interpolation");
        // Outer slashes are dropped, so "/Body/Arm/" and "Body/Arm" name the same object; a
        // missing path becomes an empty one.
        var path = (Str(o, "path", at) ?? string.Empty).Trim('/');
        var property = Str(o, "property", at, required: true);
        var component = Str(o, "component", at);
        var interpolation = CurveInterpolation.Linear;
        if (Str(o, "interpolation", at) is { } interp)
        {
            // TryParse also accepts numeric text, so IsDefined is needed to refuse a number that
            // matches no member.
            if (!Enum.TryParse(interp, ignoreCase: true, out interpolation) || !Enum.IsDefined(interpolation))
                Error(At(at, "interpolation"), $"\"{interp}\" is not one of linear, smooth, step");
        }
        if (property == null) return null;
        // Settles what the curve drives and how many values each key should have; the keys read
        // below may still turn a material float into a colour.
        if (!Property(property, component, at, out var kind, out var name, out var slot, out var dims)) return null;
        var keys = List(o, "keys", at);
        if (keys.Count == 0)
        {
            Error(At(at, "keys"), "a curve needs at least one key [time, value...]");
            return null;
        }
        // Colours may be keyed with three values, alpha then stays as it was.
        var width = -1;
        var times = new float[keys.Count];
        var values = new List<float>();
        for (var k = 0; k < keys.Count; k++)
        {
            var kat = At(At(at, "keys"), k);
            if (keys[k] is not JsonArray key || key.Count < 2 || key.Any(x => x?.GetValueKind() != JsonValueKind.Number))
            {
                Error(kat, "a key is an array of numbers: [time, value...]");
                return null;
            }
            // The first key sets the number of values for the whole curve. Evaluation indexes a
            // flat array, so a later key of another width ends the curve.
            if (width < 0) width = key.Count - 1;
            if (key.Count - 1 != width)
            {
                Error(kat, $"has {key.Count - 1} values where the first key has {width}");
                return null;
            }
            times[k] = key[0]!.GetValue<float>();
            // A wrong order is only recorded, so later keys are still checked; equal times are
            // allowed.
            if (k > 0 && times[k] < times[k - 1]) Error(kat, $"its time {times[k].ToString(CultureInfo.InvariantCulture)} comes before the key before it");
            for (var v = 1; v < key.Count; v++) values.Add(key[v]!.GetValue<float>());
        }
        // "material._Color" has no channel suffix and is first taken for a single float. Three or
        // four values per key show that it is a colour: a key [0, 1, 0, 0] has width 3, so the
        // kind changes and four values are expected, with three let through by the check below.
        if (kind == AnimationPropertyKind.MaterialFloat && width is 3 or 4)
        {
            kind = AnimationPropertyKind.MaterialColor;
            dims = 4;
        }
        var expected = dims;
        var fits = width == expected || (kind == AnimationPropertyKind.MaterialColor && slot == 0 && width == 3);
        if (!fits)
        {
            Error(At(at, "keys"), $"\"{property}\" takes {expected} value{(expected == 1 ? "" : "s")} per key, not {width}");
            return null;
        }
        // The curve's constructor throws on keys out of order, which were only recorded above.
        // Leaving here keeps that exception from cutting the report short.
        if (errors.Count > 0) return null;
        // The curve gets the width found in the keys, not the expected one, so a colour keyed with
        // three values has three dimensions.
        return new ClipCurve(path, kind, name, slot, new AnimationCurve(width, times, values.ToArray(), interpolation), component);
    }

    /// <summary>Splits "localPosition.y", "material._Color.a", "active" into what they drive.</summary>
    private bool Property(string property, string? component, string at, out AnimationPropertyKind kind, out string? name, out int slot, out int dims)
    {
        // These defaults describe a single value of a component member, so the component branch
        // has only the name to fill in. The other branches overwrite what differs.
        kind = AnimationPropertyKind.ComponentMember;
        name = null;
        slot = 0;
        dims = 1;
        if (component != null)
        {
            if (ComponentRegistry.Find(component) == null)
            {
                Error(At(at, "component"), $"unknown component type \"{component}\"");
                return false;
            }
            name = property;
            return true;
        }
        if (property.StartsWith("material.", StringComparison.Ordinal))
        {
            var rest = property["material.".Length..];
            // Splits at the last dot, and only when r, g, b or a follows: "material._Color.a"
            // gives the name "_Color" and slot 3, while "material._Tex.size" stays a float named
            // "_Tex.size".
            var dot = rest.LastIndexOf('.');
            var channel = dot > 0 ? rest[(dot + 1)..] : null;
            var channelIndex = channel switch { "r" => 0, "g" => 1, "b" => 2, "a" => 3, _ => -1 };
            if (channelIndex >= 0)
            {
                kind = AnimationPropertyKind.MaterialColor;
                name = rest[..dot];
                slot = channelIndex;
                return true;
            }
            if (rest.Length == 0)
            {
                Error(At(at, "property"), "\"material.\" needs a shader property name");
                return false;
            }
            kind = AnimationPropertyKind.MaterialFloat;
            name = rest;
            return true;
        }
        var parts = property.Split('.');
        AnimationPropertyKind? k = parts[0] switch
        {
            "localPosition" => AnimationPropertyKind.LocalPosition,
            "localEulerAngles" or "localRotation" => AnimationPropertyKind.LocalEulerAngles,
            "localScale" => AnimationPropertyKind.LocalScale,
            "active" => AnimationPropertyKind.Active,
            _ => null,
        };
        // At most one axis may follow the property, and "active" takes none, as it is a single
        // value.
        if (k == null || parts.Length > 2 || (k == AnimationPropertyKind.Active && parts.Length > 1))
        {
            Error(At(at, "property"), $"unknown property \"{property}\" (localPosition, localEulerAngles, localScale with an optional .x/.y/.z, active, material.<name>, or a \"component\" and its member)");
            return false;
        }
        kind = k.Value;
        if (parts.Length == 2)
        {
            // An axis drives one slot, so dims stays 1: "localPosition.y" gives slot 1 with one
            // value per key. Without an axis, the kind decides the number of values.
            slot = parts[1] switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
            if (slot < 0)
            {
                Error(At(at, "property"), $"\"{parts[1]}\" is not an axis (x, y, z)");
                return false;
            }
            return true;
        }
        dims = ClipCurve.SlotsOf(kind);
        return true;
    }

    private AnimationEvent? Event(JsonNode? node, string at)
    {
        var o = Object(node, at);
        if (o == null) return null;
        Known(o, at, "time", "function", "argument", "path");
        var fn = Str(o, "function", at, required: true);
        object? arg = null;
        if (o["argument"] is JsonNode a)
        {
            // Whole numbers within int range become an int and others a float, so 3 and 3.0 both
            // give int 3, and 2.5 gives a float. The cast to object matters: without it the
            // conditional would convert the int to float.
            arg = a.GetValueKind() switch
            {
                JsonValueKind.String => a.GetValue<string>(),
                JsonValueKind.Number => a.GetValue<double>() is var d && d == Math.Floor(d) && Math.Abs(d) < int.MaxValue ? (object)(int)d : (float)d,
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => null,
            };
            if (arg == null) Error(At(at, "argument"), "must be a string, a number or a bool");
        }
        var time = Num(o, "time", at, 0f);
        if (time < 0) Error(At(at, "time"), "cannot be negative");
        // A missing function was already reported by Str; the event is dropped only here, after
        // its other fields have been checked.
        return fn == null ? null : new AnimationEvent(time, fn, arg, (Str(o, "path", at) ?? string.Empty).Trim('/'));
    }

    /// <summary>
    /// Parameters are read first because layers refer to them by their position in this list.
    /// </summary>
    private AnimationStateMachine? StateMachine(JsonNode node, string fallbackName)
    {
        var o = Object(node, string.Empty);
        if (o == null) return null;
        Known(o, string.Empty, "name", "parameters", "layers");
        var parameters = new List<AnimationParameter>();
        var plist = List(o, "parameters", string.Empty);
        for (var i = 0; i < plist.Count; i++)
        {
            var at = At("parameters", i);
            var p = Object(plist[i], at);
            if (p == null) continue;
            Known(p, at, "name", "type", "default");
            var name = Str(p, "name", at, required: true);
            var typeName = Str(p, "type", at, required: true);
            if (name == null || typeName == null) continue;
            if (!Enum.TryParse<AnimationParameterType>(typeName, ignoreCase: true, out var type) || !Enum.IsDefined(type))
            {
                Error(At(at, "type"), $"\"{typeName}\" is not one of trigger, bool, float, int");
                continue;
            }
            // Conditions and speed parameters are looked up by name, so a second parameter of the
            // same name could never be reached. The first one is kept.
            if (parameters.Any(x => x.Name == name))
            {
                Error(At(at, "name"), $"a parameter \"{name}\" is declared twice");
                continue;
            }
            parameters.Add(new AnimationParameter(name, type, Num(p, "default", at, 0f)));
        }
        var layers = new List<AnimationLayer>();
        var llist = List(o, "layers", string.Empty);
        // This covers a missing "layers" key as well as an empty array.
        if (llist.Count == 0) Error("layers", "a state machine needs at least one layer");
        for (var i = 0; i < llist.Count; i++)
        {
            var layer = Layer(llist[i], At("layers", i), parameters);
            if (layer != null) layers.Add(layer);
        }
        // Indexes may be off once an entry has been skipped, so no machine is built after any
        // error.
        if (errors.Count > 0) return null;
        return new AnimationStateMachine(Str(o, "name", string.Empty) ?? fallbackName, parameters, layers);
    }

    /// <summary>
    /// Works in two passes: first all states, then their transitions, which refer to states by
    /// index.
    /// </summary>
    private AnimationLayer? Layer(JsonNode? node, string at, List<AnimationParameter> parameters)
    {
        var o = Object(node, at);
        if (o == null) return null;
        Known(o, at, "name", "weight", "default", "states", "anyState");
        var name = Str(o, "name", at) ?? "Layer";
        var slist = List(o, "states", at);
        if (slist.Count == 0) Error(At(at, "states"), "a layer needs at least one state");
        var states = new List<AnimationState>();
        // Transitions wait here until every state exists, because one may lead to a state further
        // down the list. The place is kept along for error messages.
        var transitionNodes = new List<(AnimationState State, JsonArray Nodes, string At)>();
        for (var i = 0; i < slist.Count; i++)
        {
            var sat = At(At(at, "states"), i);
            var so = Object(slist[i], sat);
            if (so == null) continue;
            Known(so, sat, "name", "clip", "speed", "speedParameter", "loop", "behaviours", "transitions");
            var sname = Str(so, "name", sat, required: true) ?? "?";
            if (states.Any(s => s.Name == sname)) Error(At(sat, "name"), $"two states of layer \"{name}\" are named \"{sname}\"");
            AnimationClip? clip = null;
            // A state may leave out its clip; it then holds null and no error is raised.
            if (so["clip"] is JsonNode cn) clip = ClipReference(cn, At(sat, "clip"));
            // -1 stands for no speed parameter. A given name must belong to a float parameter, and
            // the index is tested first so that a failed search never reaches the list.
            var speedParameter = -1;
            if (Str(so, "speedParameter", sat) is { } sp)
            {
                speedParameter = parameters.FindIndex(p => p.Name == sp);
                if (speedParameter < 0 || parameters[speedParameter].Type != AnimationParameterType.Float)
                    Error(At(sat, "speedParameter"), $"no float parameter \"{sp}\"");
            }
            var behaviours = new List<StateBehaviourRecipe>();
            var blist = List(so, "behaviours", sat);
            for (var b = 0; b < blist.Count; b++)
            {
                var recipe = Behaviour(blist[b], At(At(sat, "behaviours"), b));
                if (recipe != null) behaviours.Add(recipe);
            }
            var state = new AnimationState(sname, clip, Num(so, "speed", sat, 1f), speedParameter, Bool(so, "loop", sat), behaviours);
            states.Add(state);
            transitionNodes.Add((state, List(so, "transitions", sat), At(sat, "transitions")));
        }
        foreach (var (state, nodes, tat) in transitionNodes)
        {
            var list = new List<AnimationTransition>();
            for (var i = 0; i < nodes.Count; i++)
            {
                var t = Transition(nodes[i], At(tat, i), states, parameters, name);
                if (t != null) list.Add(t);
            }
            // Completes the state object already in the list, so this must happen before the layer
            // is handed out.
            state.Transitions = list;
        }
        var any = new List<AnimationTransition>();
        var alist = List(o, "anyState", at);
        for (var i = 0; i < alist.Count; i++)
        {
            var t = Transition(alist[i], At(At(at, "anyState"), i), states, parameters, name);
            if (t != null) any.Add(t);
        }
        // The first state is the default when none is named. A failed search gives -1, which is
        // raised to 0 below but has already been reported.
        var defaultState = 0;
        if (Str(o, "default", at) is { } d)
        {
            defaultState = states.FindIndex(s => s.Name == d);
            if (defaultState < 0) Error(At(at, "default"), $"no state \"{d}\" in layer \"{name}\"");
        }
        // A weight outside 0 to 1 is clamped without an error, so 1.5 counts as 1.
        return new AnimationLayer(name, Math.Clamp(Num(o, "weight", at, 1f), 0f, 1f), Math.Max(0, defaultState), states, any);
    }

    /// <summary>
    /// Takes either a resource path, with or without a leading @, or a clip object read in place by
    /// this same reader, whose errors join the same list.
    /// </summary>
    private AnimationClip? ClipReference(JsonNode n, string at)
    {
        if (n.GetValueKind() == JsonValueKind.String)
        {
            var path = n.GetValue<string>().TrimStart('@');
            AnimationClip? clip = null;
            try
            {
                clip = loader.LoadAsset<AnimationClip>(path);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
            {
                Error(at, $"the clip \"{path}\" could not be read: {e.Message}");
                return null;
            }
            if (clip == null) Error(at, $"no clip at \"{path}\"");
            return clip;
        }
        return n is JsonObject ? Clip(n, at, string.Empty) : Fail(at);

        AnimationClip? Fail(string where)
        {
            Error(where, "must be a resource path \"@Animations/...\" or a clip object");
            return null;
        }
    }

    /// <summary>
    /// There is no fixed list of keys here: apart from "type", each key must name a settable member
    /// of the behaviour's type. The result pairs setters with values already converted; nothing is
    /// set at this point.
    /// </summary>
    private StateBehaviourRecipe? Behaviour(JsonNode? node, string at)
    {
        var o = Object(node, at);
        if (o == null) return null;
        var typeName = Str(o, "type", at, required: true);
        if (typeName == null) return null;
        Type? type;
        try
        {
            type = StateBehaviourTypes.Find(typeName);
        }
        catch (FormatException e)
        {
            Error(At(at, "type"), e.Message);
            return null;
        }
        if (type == null)
        {
            Error(At(at, "type"), $"unknown state behaviour type \"{typeName}\"");
            return null;
        }
        var members = ComponentRegistry.MembersOf(type);
        var values = new List<(MemberSetter, object?)>();
        foreach (var (key, value) in o)
        {
            if (key == "type") continue;
            if (!members.TryGetValue(key, out var m) || m.Set == null)
            {
                Error(At(at, key), $"{type.Name} has no settable field or property of this name");
                continue;
            }
            // Caught inside the loop so that one bad value does not hide problems in the keys
            // after it.
            try
            {
                values.Add((m, TemplateParser.ReadPlainValue(value, m.Type, $"{where} {At(at, key)}", loader)));
            }
            catch (FormatException e)
            {
                Error(At(at, key), e.Message);
            }
        }
        return new StateBehaviourRecipe(type, values);
    }

    private AnimationTransition? Transition(JsonNode? node, string at, List<AnimationState> states, List<AnimationParameter> parameters, string layer)
    {
        var o = Object(node, at);
        if (o == null) return null;
        Known(o, at, "to", "conditions", "exitTime", "duration", "fixedDuration", "offset", "canTransitionToSelf");
        var to = Str(o, "to", at, required: true);
        // The target is stored as an index into this layer's states, so a transition cannot lead
        // into another layer. -1 covers both a missing and an unknown name.
        var target = to == null ? -1 : states.FindIndex(s => s.Name == to);
        if (to != null && target < 0) Error(At(at, "to"), $"no state \"{to}\" in layer \"{layer}\"");
        var conditions = new List<AnimationCondition>();
        var clist = List(o, "conditions", at);
        for (var i = 0; i < clist.Count; i++)
        {
            var cat = At(At(at, "conditions"), i);
            var c = Object(clist[i], cat);
            if (c == null) continue;
            Known(c, cat, "parameter", "mode", "threshold");
            var pname = Str(c, "parameter", cat, required: true);
            // With the default mode, a bool or trigger condition needs only its parameter name.
            var modeName = Str(c, "mode", cat) ?? "if";
            if (pname == null) continue;
            var p = parameters.FindIndex(x => x.Name == pname);
            if (p < 0)
            {
                Error(At(cat, "parameter"), $"no parameter \"{pname}\"");
                continue;
            }
            if (!Enum.TryParse<ConditionMode>(modeName, ignoreCase: true, out var mode) || !Enum.IsDefined(mode))
            {
                Error(At(cat, "mode"), $"\"{modeName}\" is not one of if, ifNot, greater, less, equals, notEqual");
                continue;
            }
            var ptype = parameters[p].Type;
            // On/off tests fit bools and triggers, and ordering fits floats and ints. Equality is
            // for ints alone, as the condition rounds both sides: a float of 2.9 would count as
            // equal to 3.
            var fits = mode switch
            {
                ConditionMode.If or ConditionMode.IfNot => ptype is AnimationParameterType.Bool or AnimationParameterType.Trigger,
                ConditionMode.Greater or ConditionMode.Less => ptype is AnimationParameterType.Float or AnimationParameterType.Int,
                _ => ptype == AnimationParameterType.Int,
            };
            if (!fits) Error(At(cat, "mode"), $"\"{modeName}\" does not apply to the {ptype.ToString().ToLowerInvariant()} parameter \"{pname}\"");
            conditions.Add(new AnimationCondition(p, mode, Num(c, "threshold", cat, 0f)));
        }
        // Presence is tested apart from the value, because Num cannot tell a missing key from its
        // fallback. The 1 is used only when the value has a wrong type, which is an error anyway.
        float? exitTime = o["exitTime"] == null ? null : Num(o, "exitTime", at, 1f);
        // Looks at the raw list too, so a transition whose conditions were all rejected does not
        // get this misleading message on top.
        if (conditions.Count == 0 && exitTime == null && clist.Count == 0)
        {
            Error(at, "a transition needs conditions or an exit time");
            return null;
        }
        if (target < 0 || errors.Count > 0) return null;
        // Unless the document says otherwise, the duration is 0.25 and fixed, the offset is 0, and
        // a transition to the same state is off.
        return new AnimationTransition(target, conditions, exitTime, Num(o, "duration", at, 0.25f), Bool(o, "fixedDuration", at) ?? true, Num(o, "offset", at, 0f), Bool(o, "canTransitionToSelf", at) ?? false);
    }
}
