using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Keeps a screen laid out at 1080×1920 whole on either window shape: the canvas matches the width
/// on a portrait screen and the height on a landscape one, so nothing tall is cut off after a turn.
/// </summary>
public sealed class UICanvasOrientationMatch : Behaviour
{
    private CanvasScaler? scaler;

    protected override void Awake()
    {
        scaler = GetComponent<CanvasScaler>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (scaler == null) return;
        var match = Screen.Width > Screen.Height ? 1f : 0f;
        if (scaler.MatchWidthOrHeight != match) scaler.MatchWidthOrHeight = match;
    }
}
