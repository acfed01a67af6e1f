using System.Reflection;

namespace CardSight.Engine;

/// <summary>
/// Component types by class name, and the members a template may set on each, found once by
/// reflection and cached (templates are built at load time, never in the frame loop).
/// </summary>
public static class ComponentRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Dictionary<string, MemberSetter>> Members = [];
    private static readonly HashSet<Assembly> Scanned = [];

    /// <summary>Makes a type known explicitly (for assemblies not loaded yet at first use).</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Gate) Add(type);
    }

    public static Type? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var t)) return t;
            ScanNewAssemblies();
            return ByName.GetValueOrDefault(name);
        }
    }

    /// <summary>True when two loaded types share this short name and the full name must be used.</summary>
    public static bool IsAmbiguous(string name)
    {
        lock (Gate)
        {
            ScanNewAssemblies();
            return ByName.TryGetValue(name, out var t) && t == null;
        }
    }

    private static void ScanNewAssemblies()
    {
        var engine = typeof(Component).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (Scanned.Contains(asm)) continue;
            Scanned.Add(asm);
            if (asm != engine && !asm.GetReferencedAssemblies().Any(a => a.Name == engine.GetName().Name)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition) Add(t);
        }
    }

    private static void Add(Type t)
    {
        ByName[t.FullName!] = t;
        if (ByName.TryGetValue(t.Name, out var existing) && existing != null && existing != t)
            ByName[t.Name] = null; // ambiguous: the full name is needed
        else if (!ByName.ContainsKey(t.Name))
            ByName[t.Name] = t;
    }

    /// <summary>The settable members of a type: public fields and settable properties, and [SceneField] ones.</summary>
    public static IReadOnlyDictionary<string, MemberSetter> MembersOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Gate)
        {
            if (Members.TryGetValue(type, out var m)) return m;
            m = new Dictionary<string, MemberSetter>(StringComparer.OrdinalIgnoreCase);
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(flags))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<', StringComparison.Ordinal)) continue;
                    if (!f.IsPublic && f.GetCustomAttribute<SceneFieldAttribute>() == null) continue;
                    if (f.FieldType.IsAssignableTo(typeof(ITemplateEvent)))
                        m.TryAdd(f.Name, new MemberSetter(f.Name, f.FieldType, (o, v) => f.SetValue(o, v), o => f.GetValue(o)));
                    else
                        m.TryAdd(f.Name, new MemberSetter(f.Name, f.FieldType, (o, v) => f.SetValue(o, v), o => f.GetValue(o)));
                }
                foreach (var p in t.GetProperties(flags))
                {
                    if (p.GetIndexParameters().Length > 0) continue;
                    var setter = p.GetSetMethod(nonPublic: p.GetCustomAttribute<SceneFieldAttribute>() != null);
                    var getter = p.GetGetMethod(nonPublic: true);
                    if (setter == null)
                    {
                        // A get-only event property is still filled in place (a button's click).
                        if (getter != null && p.PropertyType.IsAssignableTo(typeof(ITemplateEvent)))
                            m.TryAdd(p.Name, new MemberSetter(p.Name, p.PropertyType, null, o => p.GetValue(o)));
                        continue;
                    }
                    if (!setter.IsPublic && p.GetCustomAttribute<SceneFieldAttribute>() == null) continue;
                    m.TryAdd(p.Name, new MemberSetter(p.Name, p.PropertyType, (o, v) => p.SetValue(o, v), getter == null ? null : o => p.GetValue(o)));
                }
            }
            Members[type] = m;
            return m;
        }
    }
}
