namespace CardSight.App;

/// <summary>Whether the rating request may still open by itself in this run; the rate popup clears it when it loads.</summary>
public static class RateUsModel
{
    private static volatile bool firstLaunch = true;

    public static bool isFirstLaunch
    {
        get => firstLaunch;
        set => firstLaunch = value;
    }
}
