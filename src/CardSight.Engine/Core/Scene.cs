/*
 * Keeps the ordered list of root objects and answers lookups by walking down from it through the
 * transforms, so children are not stored here. The tag and type lookups share the lazy walk in
 * All, while the search by name and Dump recurse on their own. Unload destroys roots through their
 * own DestroyNow.
 */
namespace CardSight.Engine;

/// <summary>The root objects of the running scene, in order, and lookups over the whole tree.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject so)
    {
        // Adding a root that is already listed keeps its place.
        if (!roots.Contains(so)) roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so) => roots.Remove(so);

    internal int RootIndexOf(SceneObject so) => roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!roots.Remove(so)) return;
        // The index counts positions after the removal: moving A to 2 in A, B, C gives B, C, A,
        // and any larger index is clamped to the same end.
        roots.Insert(Math.Clamp(index, 0, roots.Count), so);
    }

    public SceneObject? FindActive(string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindActive(roots[i].Transform, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(Transform t, string name)
    {
        var so = t.SceneObject;
        // An inactive object ends its whole branch, so a match beneath it is not found.
        if (!so.ActiveInHierarchy) return null;
        if (so.Name == name) return so;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindActive(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject? FindActiveWithTag(string tag)
    {
        foreach (var so in All(false))
            if (so.CompareTag(tag)) return so;
        return null;
    }

    /// <summary>Every object depth-first in order; inactive ones (and their subtrees) only on request.</summary>
    public IEnumerable<SceneObject> All(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        // Pushed last to first, so the first root is popped first; its children then go on top of
        // the stack and come out before the second root.
        for (var i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var so = t.SceneObject;
            // A destroyed object is skipped with its subtree even when inactive ones are wanted.
            if (so.IsDestroyed || (!includeInactive && !so.ActiveInHierarchy)) continue;
            yield return so;
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var so in All(includeInactive))
        {
            var c = so.GetComponent<T>();
            // The enabled test applies to behaviours alone; other components pass as they are.
            if (c != null && (includeInactive || c is not Behaviour b || b.Enabled)) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : Component
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var so in All(includeInactive))
        {
            var start = results.Count;
            so.GetComponents(results);
            if (includeInactive) continue;
            // Only entries from start on are tested, leaving what the list already held. Going
            // backwards, RemoveAt shifts no entry still to be checked.
            for (var i = results.Count - 1; i >= start; i--)
                if (results[i] is Behaviour { Enabled: false }) results.RemoveAt(i);
        }
    }

    /// <summary>Destroys every root that was not marked to survive scene loads.</summary>
    public void Unload()
    {
        // Walks a copy, since destroying a root can change the list and a changed list makes
        // foreach throw.
        foreach (var so in roots.ToArray())
            if (!so.SurvivesSceneLoad) so.DestroyNow();
    }

    /// <summary>The tree as text, one object per line, indented two spaces a level, with component types.</summary>
    public string Dump(bool includeInactive = true)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in roots) Dump(sb, r.Transform, 0, includeInactive);
        return sb.ToString();
    }

    private static void Dump(System.Text.StringBuilder sb, Transform t, int depth, bool includeInactive)
    {
        var so = t.SceneObject;
        if (so.IsDestroyed || (!includeInactive && !so.ActiveInHierarchy)) return;
        sb.Append(' ', depth * 2).Append(so.Name);
        // Marks only objects switched off themselves; one inactive just through its parent gets no
        // mark.
        if (!so.ActiveSelf) sb.Append(" (inactive)");
        sb.Append(" [");
        var first = true;
        foreach (var c in so.Components)
        {
            if (c.IsDestroyed) continue;
            if (!first) sb.Append(", ");
            sb.Append(c.GetType().Name);
            first = false;
        }
        sb.Append(']').Append('\n');
        for (var i = 0; i < t.ChildCount; i++) Dump(sb, t.GetChild(i), depth + 1, includeInactive);
    }
}
