using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>
/// Base of the localising components: each refreshes itself when enabled and after every language
/// switch while enabled.
/// </summary>
public abstract class LocalizedBehaviour : Behaviour
{
    // The localizer subscribed to; a new host brings a new one, and the old must be left cleanly.
    private Localizer? subscribed;

    /// <summary>Shows what the current language asks for.</summary>
    public abstract void Refresh();

    protected override void OnEnable()
    {
        subscribed = LocalizationRuntime.Current;
        subscribed.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.LanguageChanged -= OnLanguageChanged;
        subscribed = null;
    }

    /// <summary>"Object in Root" + <paramref name="ending"/>, the form of the package's complaints about a component.</summary>
    protected void LogMissing(string ending) =>
        Log.Error(SceneObject.Name + " in " + Transform.Root.SceneObject.Name + ending);

    private void OnLanguageChanged(object? sender, EventArgs e) => Refresh();
}
