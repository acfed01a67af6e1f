using System.Globalization;

namespace CardSight.Tracking.Tools;

/// <summary>A one-line progress bar redrawn in place; on a file or pipe it writes one plain line per step instead.</summary>
public sealed class ProgressBar
{
    private const int Width = 30;
    private readonly TextWriter writer;
    private readonly int total;
    private readonly bool inPlace;

    public ProgressBar(TextWriter writer, int total, bool inPlace)
    {
        ArgumentNullException.ThrowIfNull(writer);
        this.writer = writer;
        // At least 1, so the division in Report never meets zero.
        this.total = Math.Max(1, total);
        this.inPlace = inPlace;
    }

    public void Report(int done, string what)
    {
        // Clamping keeps both repeat counts within 0 to 30; 3 of 8 gives 11.25, so 11 marks.
        var filled = (int)Math.Round(Width * Math.Clamp(done, 0, total) / (double)total);
        var line = string.Create(CultureInfo.InvariantCulture, $"[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} {what}");
        // Padding to 70 characters blanks out the tail of a longer previous line, up to that
        // length.
        if (inPlace) writer.Write("\r" + line.PadRight(Width + 40));
        else writer.WriteLine(line);
        writer.Flush();
    }

    /// <summary>Clears a bar drawn in place, so that a line written next to the same terminal starts clean; the next report draws it again.</summary>
    public void Interrupt()
    {
        if (!inPlace) return;
        writer.Write("\r" + new string(' ', Width + 40) + "\r");
        writer.Flush();
    }

    public void Finish()
    {
        if (inPlace) writer.WriteLine();
    }
}
