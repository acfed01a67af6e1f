/*
 * Tells recognition from loss in a TrackingEvent.
 */
namespace CardSight.Tracking.Vision;

public enum TrackingEventKind
{
    /// <summary>
    /// Zero, so a default TrackingEvent reads as Found.
    /// </summary>
    Found,
    Lost,
}
