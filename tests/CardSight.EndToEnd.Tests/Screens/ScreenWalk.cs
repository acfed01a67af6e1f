using System.Globalization;
using System.Text;

namespace CardSight.EndToEnd.Tests.Screens;

/// <summary>
/// A user's way through the screens as steps (taps on named elements, keys, waits, screenshots),
/// turned into an input script for a window of a given size.
/// </summary>
public sealed class ScreenWalk(string name, bool cardsInView = true, string? open = null)
{
    private readonly List<Func<int, int, string?>> steps = [];
    private readonly List<string> shots = [];
    private int frame = 10;

    public string Name { get; } = name;

    /// <summary>Whether the camera shows the desk with its cards, or an empty desk (the scanning hint stays up).</summary>
    public bool CardsInView { get; } = cardsInView;

    /// <summary>A template to open at start (screens that no button reaches).</summary>
    public string? Open { get; } = open;

    public IReadOnlyList<string> Shots => shots;

    private readonly HashSet<string> liveShots = new(StringComparer.Ordinal);

    /// <summary>Frames between steps: enough for a screen to hide and the next one to show (half a second each).</summary>
    public const int Settle = 36;

    public ScreenWalk Tap(string template, string element, int wait = Settle)
    {
        var at = frame;
        steps.Add((w, h) =>
        {
            var c = ScreenPoints.Centre(template, element, w, h);
            return string.Create(CultureInfo.InvariantCulture, $"at {at} tap {c.X:0} {c.Y:0}");
        });
        frame += wait;
        return this;
    }

    public ScreenWalk Key(string key, int wait = Settle)
    {
        var at = frame;
        steps.Add((_, _) => string.Create(CultureInfo.InvariantCulture, $"at {at} key {key}"));
        frame += wait;
        return this;
    }

    /// <summary>Drops a file onto the window; "{out}" in the path is the run's picture folder.</summary>
    public ScreenWalk Drop(string path, int wait = Settle)
    {
        var at = frame;
        steps.Add((_, _) => string.Create(CultureInfo.InvariantCulture, $"at {at} drop {path}"));
        frame += wait;
        return this;
    }

    public ScreenWalk Wait(int frames)
    {
        frame += frames;
        return this;
    }

    /// <summary>Shots taken over the live scene (cards and their contents in view), compared more loosely.</summary>
    public IReadOnlySet<string> LiveShots => liveShots;

    public ScreenWalk Shot(string shot, bool live = false)
    {
        var at = frame;
        shots.Add(shot);
        if (live) liveShots.Add(shot);
        steps.Add((_, _) => string.Create(CultureInfo.InvariantCulture, $"at {at} screenshot {{out}}/{shot}.png"));
        frame += 2;
        return this;
    }

    public string Script(int width, int height, string outFolder)
    {
        var sb = new StringBuilder();
        // A still camera keeps the picture behind the screens the same from run to run.
        sb.AppendLine("at 6 key F7");
        if (width > height) sb.AppendLine("at 3 orientation LandscapeLeft");
        foreach (var s in steps)
            if (s(width, height) is { } line) sb.AppendLine(line.Replace("{out}", outFolder, StringComparison.Ordinal));
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"at {frame + 2} quit"));
        return sb.ToString();
    }
}
