using System.Globalization;

namespace CardSight.Tracking.Tools;

/// <summary>A one-line progress bar redrawn in place; on a file or pipe it writes one plain line per step instead.</summary>
public sealed class ProgressBar
{
    private const int Width = 30;
    private readonly TextWriter _writer;
    private readonly int _total;
    private readonly bool _inPlace;

    public ProgressBar(TextWriter writer, int total, bool inPlace)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        _total = Math.Max(1, total);
        _inPlace = inPlace;
    }

    public void Report(int done, string what)
    {
        var filled = (int)Math.Round(Width * Math.Clamp(done, 0, _total) / (double)_total);
        var line = string.Create(CultureInfo.InvariantCulture, $"[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{_total} {what}");
        if (_inPlace) _writer.Write("\r" + line.PadRight(Width + 40));
        else _writer.WriteLine(line);
        _writer.Flush();
    }

    public void Finish()
    {
        if (_inPlace) _writer.WriteLine();
    }
}
