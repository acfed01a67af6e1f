namespace CardSight.Analytics;

/// <summary>Where the outbox lives: under the data folder when one is given, else in the user's state folder.</summary>
public static class AnalyticsPaths
{
    public const string DataFolderSubfolder = "state";
    public const string ApplicationFolder = "cardsight";

    /// <param name="dataFolder">The --data-dir folder, or null for the default location.</param>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    public static string OutboxFolder(string? dataFolder, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrEmpty(dataFolder))
            return Path.Combine(Path.GetFullPath(dataFolder), DataFolderSubfolder);

        environment ??= Environment.GetEnvironmentVariable;
        // The base-directory rules ignore a relative value, since it would depend on the working folder.
        var stateHome = environment("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(stateHome) || !Path.IsPathRooted(stateHome))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            stateHome = Path.Combine(home, ".local", "state");
        }
        return Path.Combine(stateHome, ApplicationFolder);
    }
}
