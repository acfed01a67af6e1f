namespace CardSight.Engine;

/// <summary>One member of a component that a template can set.</summary>
public sealed record MemberSetter(string Name, Type Type, Action<object, object?>? Set, Func<object, object?>? Get);
