/*
 * Each frame copies three fields into the materials of the listed renderers, so a value changed by
 * an animation reaches the shader at the next update. Renderers that are no longer alive are
 * passed over, which lets the list outlast them.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Drives the eaten-away dissolve of each listed renderer's own materials from an animated value.</summary>
public sealed class DissolveMaterial : Behaviour
{
    public List<Renderer> ShaderMaterials = [];
    public Color _DissolveColor = new(1f, 0f, 0f, 1f);
    public float _DissolveColorAlpha = 1f;
    public float Dissolve;

    protected override void Update()
    {
        foreach (var r in ShaderMaterials)
        {
            if (!EngineObject.IsAlive(r)) continue;
            foreach (var m in r.Materials)
            {
                m.SetFloat("_Dissolve", Dissolve);
                m.SetColor("_DissolveColor", _DissolveColor);
                m.SetFloat("_DissolveColorAlpha", _DissolveColorAlpha);
            }
        }
    }
}
