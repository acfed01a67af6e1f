using Xunit;

namespace CardSight.TestSupport;

/// <summary>A table of cases that needs the ffmpeg and ffprobe programs; skipped without them.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (!MediaTools.Present) Skip = MediaTools.MissingMessage;
    }
}
