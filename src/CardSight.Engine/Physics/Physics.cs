/*
 * Both queries walk Collider.All linearly, filter with Eligible and leave the shape test to each
 * collider's own Raycast. Raycast keeps only the closest hit, while RaycastAll refills the
 * caller's list and sorts it. Nothing is stored here between calls.
 */
namespace CardSight.Engine;

/// <summary>Ray casts against the enabled colliders of the running host.</summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/> on the given layers.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var found = false;
        var best = float.PositiveInfinity;
        var scene = EngineHost.Current?.Scene;
        var all = Collider.All;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!Eligible(c, scene, layerMask)) continue;
            // The limit shrinks to the best distance so far, so farther shapes fail early. At
            // equal distances the collider enabled later wins, because of <=.
            if (c.Raycast(ray, out var h, MathF.Min(maxDistance, best)) && h.Distance <= best)
            {
                best = h.Distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every collider the ray meets within the distance, nearest first.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var scene = EngineHost.Current?.Scene;
        var all = Collider.All;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (Eligible(c, scene, layerMask) && c.Raycast(ray, out var h, maxDistance)) results.Add(h);
        }
        // List.Sort is not stable, so hits at equal distance come in no fixed order.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>
    /// Layer is a bit index: layer 3 tests mask bit 8, and AllLayers (-1) has every bit set.
    /// </summary>
    private static bool Eligible(Collider c, Scene? scene, int layerMask) =>
        c.IsActiveAndEnabled && !c.IsDestroyed && c.SceneObject.Scene == scene && (layerMask & (1 << c.SceneObject.Layer)) != 0;
}
