namespace CardSight.Engine;

/// <summary>Lets a template set a non-public field or property of a component.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute
{
}
