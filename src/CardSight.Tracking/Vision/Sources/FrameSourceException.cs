namespace CardSight.Tracking.Vision;

/// <summary>A camera that cannot be opened or stopped delivering frames; the message says which and why.</summary>
public sealed class FrameSourceException : Exception
{
    public FrameSourceException()
    {
    }

    public FrameSourceException(string message)
        : base(message)
    {
    }

    public FrameSourceException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
