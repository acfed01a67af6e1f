namespace CardSight.EndToEnd.Tests;

public sealed class PrefsCommandTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-prefs-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public void Values_set_by_kind_are_listed_read_and_deleted()
    {
        Assert.Equal(0, Cli.Run("prefs", "set", "Help_6", "1", "--type", "int", "--data-dir", data).ExitCode);
        Assert.Equal(0, Cli.Run("prefs", "set", "SFXMusicVolume", "0.1", "--type", "float", "--data-dir", data).ExitCode);
        Assert.Equal(0, Cli.Run("prefs", "set", "LXA_LanguageSetCommand", "UK", "--data-dir", data).ExitCode);
        var list = Cli.Run("prefs", "list", "--data-dir", data);
        Assert.Equal(["Help_6\tint\t1", "LXA_LanguageSetCommand\tstring\tUK", "SFXMusicVolume\tfloat\t0.1"], list.Lines);
        Assert.Equal("1", Cli.Run("prefs", "get", "Help_6", "--data-dir", data).Out.Trim());
        Assert.Equal(0, Cli.Run("prefs", "delete", "Help_6", "--data-dir", data).ExitCode);
        var missing = Cli.Run("prefs", "get", "Help_6", "--data-dir", data);
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("Help_6", missing.Err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("int", "1.5", "is not an integer")]
    [InlineData("float", "abc", "is not a number")]
    [InlineData("bool", "true", "bool")]
    public void A_value_that_does_not_fit_its_type_is_refused_and_nothing_is_stored(string type, string value, string message)
    {
        var r = Cli.Run("prefs", "set", "k", value, "--type", type, "--data-dir", data);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(message, r.Err + r.Out, StringComparison.Ordinal);
        Assert.Empty(Cli.Run("prefs", "list", "--data-dir", data).Lines);
    }

    [Fact]
    public void A_stored_value_keeps_its_type_unless_a_type_is_given()
    {
        Assert.Equal(0, Cli.Run("prefs", "set", "SFXMusicVolume", "0.5", "--type", "float", "--data-dir", data).ExitCode);

        Assert.Equal(0, Cli.Run("prefs", "set", "SFXMusicVolume", "0.8", "--data-dir", data).ExitCode);
        Assert.Equal(["SFXMusicVolume\tfloat\t0.8"], Cli.Run("prefs", "list", "--data-dir", data).Lines);

        var refused = Cli.Run("prefs", "set", "SFXMusicVolume", "loud", "--data-dir", data);
        Assert.Equal(2, refused.ExitCode);
        Assert.Equal("\"loud\" is not a number (use a dot for decimals); \"float\" is the stored type, --type changes it", refused.Err.Trim());
        Assert.Equal(["SFXMusicVolume\tfloat\t0.8"], Cli.Run("prefs", "list", "--data-dir", data).Lines);

        Assert.Equal(0, Cli.Run("prefs", "set", "SFXMusicVolume", "loud", "--type", "string", "--data-dir", data).ExitCode);
        Assert.Equal(["SFXMusicVolume\tstring\tloud"], Cli.Run("prefs", "list", "--data-dir", data).Lines);
    }
}
