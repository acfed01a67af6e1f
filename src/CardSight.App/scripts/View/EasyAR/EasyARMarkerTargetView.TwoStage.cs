using CardSight.Tracking.Components;

namespace CardSight.App;

public sealed partial class EasyARMarkerTargetView
{
    /// <summary>A two-stage target: recognised first by its search card, then tracked by its main card.</summary>
#pragma warning disable CA1034 // the template data names this type as part of the view
    public sealed class SpecialTarget
#pragma warning restore CA1034
    {
        public string MainMarkerName = "box_boy";

        public string FindMarkerName = "box_boy_find";

        public ImageTargetController? MainImageTarget;

        public ImageTargetController? FindImageTarget;
    }
}
