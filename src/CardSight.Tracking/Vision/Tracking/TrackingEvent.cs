namespace CardSight.Tracking.Vision;

/// <summary>A card was recognised, or given up, in the frame of the result that carries the event.</summary>
public readonly record struct TrackingEvent(TrackingEventKind Kind, string Name, int Target);
