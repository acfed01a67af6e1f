namespace CardSight.Engine;

/// <summary>What a clip's curve drives on the object at its path.</summary>
public enum AnimationPropertyKind
{
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
    Active,
    MaterialFloat,
    MaterialColor,

    /// <summary>A float, int or bool field or property of a component named by the curve.</summary>
    ComponentMember,
}
