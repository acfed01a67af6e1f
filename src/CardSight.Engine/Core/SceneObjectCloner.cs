/*
 * Copies a tree in two passes that share one map from each original object or component to its
 * copy. CopyTree builds the objects, adds the components and fills the map; CopyMembers then
 * copies the values of the ordinary components, with Remap looking references up in the map. The
 * second pass waits for the first because a component may refer to one that is created later in
 * the walk. The root stays inactive through both passes and is switched on last, which is what
 * holds back the waking.
 */
using System.Collections;

namespace CardSight.Engine;

/// <summary>
/// Copies a live object tree: the same objects, components and configured values, with every
/// reference that points inside the tree (objects, components, configured calls) aimed at the copy.
/// References outside the tree, and plain values, are shared. The copy is filled while inactive,
/// so its behaviours wake with their values in place, as a template instance does.
/// </summary>
internal static class SceneObjectCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot copy {original.Name}: it was destroyed");
        // Keys compare by reference, so a type that overrides Equals cannot make two originals
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(original, null, map);
        // Transforms are left out because CopyTree has already copied their placement and members.
        foreach (var (from, to) in map.ToArray())
            if (from is Component c && c is not Transform) CopyMembers(c, (Component)to, map);
        // The parent is set before activation, so behaviours wake in their final place. The local
        // values are kept, which puts the copy at the same offset from its new parent.
        if (parent != null) root.Transform.SetParent(parent, false);
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static SceneObject CopyTree(SceneObject from, SceneObject? parent, Dictionary<object, object> map)
    {
        var to = SceneObject.CreateInactive(from.Name);
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        map[from] = to;
        // A specialised transform (a UI rectangle) comes first, so children attach to it.
        if (from.Transform.GetType() != typeof(Transform)) to.AddComponent(from.Transform.GetType());
        map[from.Transform] = to.Transform;
        foreach (var c in from.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // The copy is inactive, so adding a component here does not wake it.
            map[c] = to.AddComponent(c.GetType());
        }
        if (parent != null)
        {
            to.Transform.SetParent(parent.Transform, false);
            // This sets the child's own switch only. The root above is still inactive, so nothing
            // becomes active in the hierarchy yet.
            to.SetActive(from.ActiveSelf);
        }
        var t = to.Transform;
        t.LocalPosition = from.Transform.LocalPosition;
        t.LocalRotation = from.Transform.LocalRotation;
        t.LocalScale = from.Transform.LocalScale;
        if (from.Transform.GetType() != typeof(Transform)) CopyMembers(from.Transform, t, map);
        for (var i = 0; i < from.Transform.ChildCount; i++)
            CopyTree(from.Transform.GetChild(i).SceneObject, to, map);
        return to;
    }

    private static void CopyMembers(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var member in ComponentRegistry.MembersOf(from.GetType()).Values)
        {
            if (member.Get == null || IsEngineBookkeeping(from, member)) continue;
            object? value;
            try
            {
                value = member.Get(from);
            }
            catch (Exception e) when (e is InvalidOperationException or System.Reflection.TargetInvocationException)
            {
                continue;
            }
            // An event is not assigned across, which would leave both components sharing one
            // event. Its persistent calls are added to the event the copy already owns, and a call
            // whose target lies outside the tree keeps that target.
            if (value is ITemplateEvent sourceEvent)
            {
                if (member.Get(to) is ITemplateEvent targetEvent)
                {
                    foreach (var call in sourceEvent.PersistentCalls)
                        targetEvent.AddPersistent(call.Retarget(c => map.TryGetValue(c, out var m) ? (Component)m : c));
                }
                continue;
            }
            if (member.Set == null) continue;
            try
            {
                member.Set(to, Remap(value, member.Type, map));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Reflection.TargetInvocationException)
            {
                Log.Warning($"Copying {from.Name}: {from.GetType().Name}.{member.Name} could not be copied ({e.GetBaseException().Message})");
            }
        }
        // Enabled has to be copied by hand, since IsEngineBookkeeping rules out the members of
        // Behaviour.
        if (from is Behaviour b) ((Behaviour)to).Enabled = b.Enabled;
    }

    /// <summary>Members the engine keeps itself (names, the hierarchy, world placement) are not values to copy.</summary>
    private static bool IsEngineBookkeeping(Component from, MemberSetter member)
    {
        var declaring = from.GetType();
        for (var t = declaring; t != null; t = t.BaseType)
        {
            if (t == typeof(Component) || t == typeof(EngineObject) || t == typeof(Behaviour) || t == typeof(Transform))
            {
                var info = (System.Reflection.MemberInfo?)t.GetProperty(member.Name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly)
                    ?? t.GetField(member.Name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly);
                if (info != null) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Arrays and exact List&lt;T&gt; values are rebuilt element by element, so the copy gets its
    /// own container and nested ones are handled by recursion. Other collections and plain objects
    /// fall to the default case and are shared with the original.
    /// </summary>
    private static object? Remap(object? value, Type type, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var copy) ? copy : eo;
            case Array array:
                var newArray = (Array)array.Clone();
                for (var i = 0; i < newArray.Length; i++) newArray.SetValue(Remap(newArray.GetValue(i), typeof(object), map), i);
                return newArray;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(Remap(item, typeof(object), map));
                return newList;
            default:
                _ = type;
                return value;
        }
    }
}
