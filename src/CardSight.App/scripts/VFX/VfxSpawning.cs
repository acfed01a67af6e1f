using CardSight.Engine;

namespace CardSight.App;

/// <summary>The one way effects are created: as a child at the spawner's place, then optionally set free in the world.</summary>
internal static class VfxSpawning
{
    public static SceneObject? Spawn(Template? vfx, Transform at, bool unitScale, bool detach)
    {
        if (vfx == null || at.IsDestroyed) return null;
        var fx = vfx.Instantiate(at);
        fx.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (unitScale) fx.Transform.LocalScale = System.Numerics.Vector3.One;
        if (detach) fx.Transform.SetParent(null, true);
        return fx;
    }
}
