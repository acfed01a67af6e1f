using CardSight.Engine;

namespace CardSight.App;

/// <summary>A short-lived effect at a set place of the content on each press, at most one per <see cref="MinSpawnDelay"/>.</summary>
public sealed class TapSpawnObject : Behaviour
{
    public Template? VfxPrefab;
    public Transform? VfxSpawnTransform;
    public float MinSpawnDelay = 0.1f;
    public float DestroyAfterTime = 3f;
    public float _lastSpawnTime;

    protected override void Update()
    {
        if (VfxPrefab == null || !EngineObject.IsAlive(VfxSpawnTransform) || !PrimaryPointer.WentDown()) return;
        var now = Time.TimeSinceStart;
        if (now - _lastSpawnTime < MinSpawnDelay) return;
        _lastSpawnTime = now;
        var fx = VfxPrefab.Instantiate(VfxSpawnTransform);
        EngineObject.Destroy(fx, DestroyAfterTime);
    }
}
