using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Scrolls a texture of a material: from game time, or, repeating, by a counter that wraps.</summary>
public sealed class ScrollTextureByName : Behaviour
{
    public Material? TextureMaterial;
    public string TextureName = "_MainTex";
    public Vector2 scrollSpeed;
    public bool isRepeat;
    public Vector2 CurrentScroll;

    protected override void Update()
    {
        if (TextureMaterial == null) return;
        if (!isRepeat)
        {
            TextureMaterial.SetTextureOffset(TextureName, scrollSpeed * Time.TimeSinceStart);
            return;
        }
        CurrentScroll += new Vector2(Time.DeltaTime, Time.DeltaTime);
        if (CurrentScroll.X > 1f) CurrentScroll = Vector2.Zero;
        TextureMaterial.SetTextureOffset(TextureName, CurrentScroll * scrollSpeed);
    }
}
