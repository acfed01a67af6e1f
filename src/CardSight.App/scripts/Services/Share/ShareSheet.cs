using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The seam to the system share sheet: a request of files and a text that the host's sheet opens.
/// Without a host sheet the request is only logged, so a button never fails silently.
/// </summary>
public static class ShareSheet
{
    /// <summary>Set by the desktop host; receives the files and the text of one request.</summary>
    public static Action<IReadOnlyList<string>, string>? Opener { get; set; }

    public static void Share(IReadOnlyList<string> files, string text = "")
    {
        ArgumentNullException.ThrowIfNull(files);
        if (Opener is { } open) open(files, text);
        else Log.Info($"Share sheet: no sheet on this host for {string.Join(", ", files)}");
    }
}
