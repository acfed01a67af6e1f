using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Slides a material's main texture steadily from game time (water, clouds, conveyor belts).</summary>
public sealed class TextureVectorScroll : Behaviour
{
    public Material? TextureMaterial;
    public Vector2 scrollSpeed;
    public Vector2 StartOffset;

    protected override void Start()
    {
        if (TextureMaterial != null) StartOffset = TextureMaterial.MainTextureOffset;
    }

    protected override void Update()
    {
        if (TextureMaterial != null) TextureMaterial.MainTextureOffset = StartOffset + (scrollSpeed * Time.TimeSinceStart);
    }
}
