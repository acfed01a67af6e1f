namespace CardSight.Framework;

/// <summary>Marks a property that the context fills by its declared type.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute
{
}
