namespace CardSight.Engine;

/// <summary>The settings of a data folder cannot be changed now: a running app or another edit holds them.</summary>
public sealed class SettingsFolderBusyException : IOException
{
    public SettingsFolderBusyException()
    {
    }

    public SettingsFolderBusyException(string message)
        : base(message)
    {
    }

    public SettingsFolderBusyException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
