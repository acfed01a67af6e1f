using CardSight.Engine;

namespace CardSight.App;

/// <summary>A tutorial step that raises named events when it shows, hides or its tap zone is pressed.</summary>
public sealed class TutorialSendEventOnTapStepBeahaviour : TutorialBaseStepBehaviour
{
    public Button? TapZone;
    public string SendEventOnTapName = string.Empty;
    public string SendEventOnShow = string.Empty;
    public string SendEventOnHide = string.Empty;

    // The tap zone's click does not go through the view base, so it plays no click sound.
    protected override void OnFirstActive() =>
        TapZone?.OnClick.AddListener(() => MainContextView.DispatchStrangeEvent(EventKey.FromName(SendEventOnTapName)));

    public override void Show()
    {
        base.Show();
        RaiseAll(SendEventOnShow);
    }

    public override void Hide()
    {
        base.Hide();
        RaiseAll(SendEventOnHide);
    }

    private static void RaiseAll(string names)
    {
        if (string.IsNullOrEmpty(names)) return;
        foreach (var name in names.Split(';')) MainContextView.DispatchStrangeEvent(EventKey.FromName(name));
    }
}
