/*
 * Maps full and short class names to concrete StateBehaviour types. Find answers from the
 * dictionary and calls Scan only on a miss, which picks up assemblies loaded since the last scan.
 * In the dictionary a null value marks an ambiguous short name, while an absent key means unknown.
 */
using System.Reflection;

namespace CardSight.Engine;

/// <summary>State behaviour types by class name, found once by reflection over the loaded assemblies that use the engine.</summary>
internal static class StateBehaviourTypes
{
    /// <summary>
    /// Guards both collections below; Scan relies on Find holding it.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = [];

    /// <summary>The type, or null; throws when two loaded types share the short name.</summary>
    public static Type? Find(string name)
    {
        lock (Gate)
        {
            if (!ByName.TryGetValue(name, out var t))
            {
                Scan();
                t = ByName.GetValueOrDefault(name);
                if (t == null && ByName.ContainsKey(name)) throw new FormatException($"several state behaviour types are named {name}; use the full name");
            }
            else if (t == null)
            {
                throw new FormatException($"several state behaviour types are named {name}; use the full name");
            }
            return t;
        }
    }

    private static void Scan()
    {
        var engine = typeof(StateBehaviour).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Marked before the reference check, so assemblies without the engine are also skipped
            // next time.
            if (!Scanned.Add(asm)) continue;
            if (asm != engine && !asm.GetReferencedAssemblies().Any(a => a.Name == engine.GetName().Name)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(StateBehaviour).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                ByName[t.FullName!] = t;
                // A third type of the same name finds null here, which also differs from it, so
                // the name stays ambiguous.
                if (ByName.TryGetValue(t.Name, out var existing) && existing != t) ByName[t.Name] = null;
                else ByName[t.Name] = t;
            }
        }
    }
}
