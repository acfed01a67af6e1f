using System.Globalization;

namespace CardSight.Engine;

/// <summary>
/// Counts the clicks that configured button calls report, shows the last one in a label and logs
/// each as "Clicked NAME (N)", so that scripted runs can check that one tap gave one click.
/// </summary>
public class ClickCounter : Behaviour
{
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    public Text? Label { get; set; }

    public int Total { get; private set; }

    public int CountOf(string name) => counts.GetValueOrDefault(name);

    public void Clicked(string name)
    {
        name ??= string.Empty;
        var n = counts.GetValueOrDefault(name) + 1;
        counts[name] = n;
        Total++;
        var line = string.Create(CultureInfo.InvariantCulture, $"Clicked {name} ({n})");
        if (Label != null && !Label.IsDestroyed) Label.Value = line;
        Log.Info(line);
    }
}
