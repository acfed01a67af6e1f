using CardSight.Engine;
using CardSight.Localization;

namespace CardSight.App.Tests;

/// <summary>Put into a template that the start-up creates: notes, when created, what earlier steps had done by then.</summary>
public sealed class StartUpProbe : Behaviour
{
    public static List<(string Object, int Frame, string Language, bool AnalyticsReady)> Seen { get; } = [];

    protected override void Awake() =>
        Seen.Add((SceneObject.Name, Time.FrameCount, LocalizationRuntime.Current.CurrentLanguage, MainContextRoot.isFirebaseInit));
}
