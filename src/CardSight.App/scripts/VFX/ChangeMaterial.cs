/*
 * Copies its public fields into global shader values on each update, so animating a field changes
 * whatever shader reads that name; a separate call puts one material on the renderers below.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Scene-wide look values animated by a content (fade, tint, wireframe edge), and a material swap for a subtree.</summary>
public sealed class ChangeMaterial : Behaviour
{
    public Material? newMaterial;
    public float DissolveWireframe;
    public float GlobalAlpha = 1f;
    public float GlobalLerp = 1f;
    public Color AddGlobalColor = new(0f, 0f, 0f, 1f);

    protected override void Update()
    {
        Shader.SetGlobalFloat("Wireframe_Offset", DissolveWireframe);
        Shader.SetGlobalFloat("GlobalAlpha", GlobalAlpha);
        Shader.SetGlobalFloat("GlobalLerp", GlobalLerp);
        Shader.SetGlobalColor("AddColor", AddGlobalColor);
    }

    public void ChangeMaterialsInChildren()
    {
        if (newMaterial == null) return;
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            // Keeps the renderer's slot count, with a minimum of one: 3 slots become 3 references
            // to newMaterial, 0 become 1.
            var slots = new Material[Math.Max(1, r.SharedMaterials.Length)];
            Array.Fill(slots, newMaterial);
            r.SharedMaterials = slots;
        }
    }
}
