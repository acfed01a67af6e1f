namespace CardSight.Engine.Tests.Recording;

/// <summary>A table of cases that needs the ffmpeg and ffprobe programs; skipped without them.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (!Media.ToolsPresent) Skip = Media.MissingToolsMessage;
    }
}
