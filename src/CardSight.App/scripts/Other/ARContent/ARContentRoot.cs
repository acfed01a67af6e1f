using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Trails the card it hangs under: each frame, after everything has moved, it closes a fixed fraction of
/// the gap to the card (per frame, not per second), which filters the jitter of tracking.
/// </summary>
public sealed class ARContentRoot : Behaviour
{
    public Vector3 lastPostion;
    public Quaternion lastRotation = Quaternion.Identity;
    public float positionLerp = 0.25f;
    public float rotationLerp = 0.35f;

    public void SetLerp(float positionLerp = 0.25f, float rotationLerp = 0.35f)
    {
        this.positionLerp = positionLerp;
        this.rotationLerp = rotationLerp;
    }

    // Start, not Awake: the root is made before it is put on its card, and must begin where the card is.
    protected override void Start() => Record();

    protected override void LateUpdate()
    {
        var t = Transform;
        if (t.Parent is { } parent)
        {
            var position = lastPostion + ((parent.Position - lastPostion) * Math.Clamp(positionLerp, 0f, 1f));
            var rotation = Quaternion.Lerp(lastRotation, parent.Rotation, Math.Clamp(rotationLerp, 0f, 1f));
            t.SetPositionAndRotation(position, rotation);
        }
        Record();
    }

    private void Record()
    {
        lastPostion = Transform.Position;
        lastRotation = Transform.Rotation;
    }
}
