using CardSight.Engine;

namespace CardSight.Tools.Content;

/// <summary>Everything that makes one content: its model, its three animations, its sound and its tap effect.</summary>
internal sealed class ContentBrief
{
    public required string Name { get; init; }

    /// <summary>The model, standing on the card at the origin, Y up, one unit the card's width.</summary>
    public required Part Model { get; init; }

    /// <summary>Contact shadow radii on the card (x, z).</summary>
    public (float X, float Z) Shadow { get; init; } = (0.42f, 0.36f);

    public required Clip Idle { get; init; }

    public required Clip Tap1 { get; init; }

    public required Clip Tap2 { get; init; }

    /// <summary>The clip of each animation state that has one ("Tap1", "Tap2" or "Idle"), by sound file name.</summary>
    public Dictionary<string, string> Sounds { get; init; } = [];

    /// <summary>The effect a tap spawns, and the part it appears at.</summary>
    public required string Effect { get; init; }

    public string EffectAt { get; init; } = string.Empty;

    /// <summary>The colour of the glowing edge of the dissolve entrance.</summary>
    public Color DissolveEdge { get; init; } = new(0.55f, 0.95f, 1f, 1f);

    /// <summary>Rim light colour and strength.</summary>
    public Color Rim { get; init; } = new(1f, 1f, 1f, 0.45f);

    /// <summary>Height the entrance must reach to show the whole model (card widths from the base).</summary>
    public float Reach { get; init; } = 1.9f;

    /// <summary>An extra component on the root (the portal's controller, for example).</summary>
    public List<System.Text.Json.Nodes.JsonObject> RootComponents { get; init; } = [];

    /// <summary>Extra animator parameters (name, type, default).</summary>
    public List<(string Name, string Type, object Default)> Parameters { get; init; } = [];
}
