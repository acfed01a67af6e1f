using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Lights a content from the lights it carries, once when it first shows: the ambient sky takes their
/// colours, weighted by intensity and added to a base, as a light probe among those lights would.
/// </summary>
public sealed class LightProbeFromLights : Behaviour
{
    public Color BaseColor = new(0.35f, 0.35f, 0.38f, 1f);
    public float Strength = 0.5f;
    public Color ProbeColor;

    protected override void Start()
    {
        var sum = BaseColor;
        foreach (var light in GetComponentsInChildren<Light>())
        {
            var c = light.Color * (light.Intensity * Strength);
            sum = new Color(sum.R + c.R, sum.G + c.G, sum.B + c.B, 1f);
        }
        ProbeColor = new Color(Math.Min(1f, sum.R), Math.Min(1f, sum.G), Math.Min(1f, sum.B), 1f);
        RenderSettings.AmbientSkyColor = ProbeColor;
    }
}
