namespace CardSight.Tracking.Vision;

/// <summary>A target data file that cannot be used: not ours, damaged, truncated or of another version.</summary>
public sealed class TargetDataException : Exception
{
    public TargetDataException()
    {
    }

    public TargetDataException(string message)
        : base(message)
    {
    }

    public TargetDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
