namespace CardSight.App;

/// <summary>Close-request data that chooses the side a screen leaves to.</summary>
public sealed class ShowHideSettings
{
    public ShowHideSettings()
    {
    }

    public ShowHideSettings(BaseAnimationsShowHideSetings value) => BaseAnimationsShowHideSetings = value;

    public BaseAnimationsShowHideSetings BaseAnimationsShowHideSetings;
}
