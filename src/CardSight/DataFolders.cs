namespace CardSight;

/// <summary>Where the application keeps its files, after the XDG base directories.</summary>
public static class DataFolders
{
    public static string Data(string? dataDir) =>
        dataDir ?? Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), "cardsight");

    /// <summary>The analytics outbox: under the data folder when one is given, else the XDG state folder.</summary>
    public static string State(string? dataDir) =>
        dataDir != null ? Path.Combine(dataDir, "state") : Path.Combine(Xdg("XDG_STATE_HOME", ".local/state"), "cardsight");

    public static string Cache(string? dataDir) =>
        dataDir != null ? Path.Combine(dataDir, "cache") : Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), "cardsight");

    private static string Xdg(string variable, string fallbackUnderHome)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallbackUnderHome);
    }
}
