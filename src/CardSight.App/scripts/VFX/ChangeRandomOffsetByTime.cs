/*
 * Start stores the material's offset and the first due time, Update writes a new offset once that
 * time is reached, and OnDisable writes the stored one back.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Jumps a texture to a random offset at a steady beat (flicker, sparkle); the offset comes back when hidden.</summary>
public sealed class ChangeRandomOffsetByTime : Behaviour
{
    public Material? Material;
    public string TextureName = "_MainTex";
    public float TimeToChange = 1f;
    public bool RandomX;
    public bool RandomY;
    private Vector2 remembered;
    private float next;

    protected override void Start()
    {
        if (Material != null) remembered = Material.GetTextureOffset(TextureName);
        next = Time.TimeSinceStart + TimeToChange;
    }

    protected override void Update()
    {
        if (Material == null || Time.TimeSinceStart < next) return;
        // Counts from the due time, not the current one, so a late frame does not shift the beat:
        // due at 2.0 with a step of 1, a frame at 2.3 sets 3.0. The floor keeps the due time
        // advancing when the step is zero or negative.
        next += Math.Max(TimeToChange, 0.001f);
        var o = Material.GetTextureOffset(TextureName);
        if (RandomX) o.X = Random.Shared.NextSingle();
        if (RandomY) o.Y = Random.Shared.NextSingle();
        Material.SetTextureOffset(TextureName, o);
    }

    protected override void OnDisable() => Material?.SetTextureOffset(TextureName, remembered);
}
