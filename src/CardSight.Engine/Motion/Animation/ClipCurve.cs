namespace CardSight.Engine;

/// <summary>
/// One curve of a clip and what it drives: an object by its path below the animator, a property of
/// it, and (for several-valued properties animated one axis at a time) the first value it covers.
/// </summary>
public sealed class ClipCurve
{
    public ClipCurve(string path, AnimationPropertyKind kind, string? name, int firstSlot, AnimationCurve curve, string? componentType = null)
    {
        Path = path ?? string.Empty;
        Kind = kind;
        Name = name;
        FirstSlot = firstSlot;
        Curve = curve ?? throw new ArgumentNullException(nameof(curve));
        ComponentType = componentType;
    }

    /// <summary>"/"-separated child names from the animator's object; empty for the object itself.</summary>
    public string Path { get; }

    public AnimationPropertyKind Kind { get; }

    /// <summary>The material property or component member, for the kinds that need one.</summary>
    public string? Name { get; }

    /// <summary>The component type name of a component member.</summary>
    public string? ComponentType { get; }

    /// <summary>Which value of the property the curve's first value is (1 for a position's y).</summary>
    public int FirstSlot { get; }

    public AnimationCurve Curve { get; }

    /// <summary>How many values the property has (3 for positions, 4 for colours, 1 otherwise).</summary>
    public static int SlotsOf(AnimationPropertyKind kind) => kind switch
    {
        AnimationPropertyKind.LocalPosition or AnimationPropertyKind.LocalEulerAngles or AnimationPropertyKind.LocalScale => 3,
        AnimationPropertyKind.MaterialColor => 4,
        _ => 1,
    };
}
