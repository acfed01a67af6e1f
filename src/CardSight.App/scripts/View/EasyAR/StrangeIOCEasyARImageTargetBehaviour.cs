using CardSight.Engine;
using CardSight.Tracking.Components;

namespace CardSight.App;

/// <summary>
/// Tells the application when the card of its image target is recognised or lost, and asks for the rating
/// request when a card is lost after two different contents have been shown in this run.
/// </summary>
public sealed class StrangeIOCEasyARImageTargetBehaviour : Behaviour
{
    private const string ReviewedKey = "reviewed";

    public ImageTargetController? target;

    protected override void Awake()
    {
        target = GetComponent<ImageTargetController>();
        if (target == null) return;
        target.TargetFound += OnTrackingFound;
        target.TargetLost += OnTrackingLost;
        if (target.IsTracked) OnTrackingFound();
    }

    public void OnTrackingFound()
    {
        Log.Info("Trackable " + target?.TargetName + " Found");
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_EasyARImageTargetFound), target);
    }

    public void OnTrackingLost()
    {
        Log.Info("Trackable " + target?.TargetName + " lost");
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_EasyARImageTargetLost), target);
        if (RateUsModel.isFirstLaunch && EasyARLoadARContentCommand.UniqueTargets.Count >= 2 && Settings.GetInt(ReviewedKey, 0) == 0)
            MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(UIScreenResourcePath.UIRatePopUp));
    }
}
