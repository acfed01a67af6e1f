namespace CardSight.Framework;

/// <summary>A class the context will inject, with what it receives besides bindings: the event (commands) or its view (mediators).</summary>
internal readonly record struct InjectionTarget(Type Type, bool ReceivesEvent, Type? View);
