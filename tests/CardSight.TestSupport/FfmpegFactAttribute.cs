using Xunit;

namespace CardSight.TestSupport;

/// <summary>A test that needs the ffmpeg and ffprobe programs; without them it is skipped and says how to get them.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!MediaTools.Present) Skip = MediaTools.MissingMessage;
    }
}
