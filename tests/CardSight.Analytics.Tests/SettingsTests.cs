/*
 * Checks where the upload endpoint comes from and how a bad one is refused. A single theory hands
 * AnalyticsEndpointSetting.Resolve a temporary folder, with or without a settings file, and a
 * function in place of the real environment. Each row states the address or the error text that
 * must result.
 */
namespace CardSight.Analytics.Tests;

public sealed class SettingsTests
{
    /// <summary>
    /// Sits in the query of some addresses so that error texts can be searched for it. The row with
    /// the key inside JSON spells it out and must be changed along with it.
    /// </summary>
    private const string Secret = "k3y-that-must-not-leak";

    /// <summary>
    /// A null endpoint in the file counts as no endpoint, without an error, whereas a missing
    /// property is an error. An environment value wins even when the file names an address too.
    /// </summary>
    [Theory]
    [InlineData("https://collector.example/v1/events?key=" + Secret, null, "https://collector.example/v1/events?key=" + Secret, null)]
    [InlineData("http://127.0.0.1:8080/e", null, "http://127.0.0.1:8080/e", null)]
    [InlineData("http://localhost:8080/e", null, "http://localhost:8080/e", null)]
    [InlineData("http://[::1]:8080/e", null, "http://[::1]:8080/e", null)]
    [InlineData("http://collector.example/e?key=" + Secret, null, null, "plain http to another machine")]
    [InlineData("ftp://collector.example/e", null, null, "is not an https address")]
    [InlineData("collector.example/e", null, null, "not an absolute address")]
    [InlineData("https://from-env.example/e", """{"endpoint":"https://from-file.example/e"}""", "https://from-env.example/e", null)]
    [InlineData(null, """{"endpoint":"https://from-file.example/e"}""", "https://from-file.example/e", null)]
    [InlineData(null, """{"endpoint":null}""", null, null)]
    [InlineData(null, """{"endpoint":"http://collector.example/e?key=k3y-that-must-not-leak"}""", null, "plain http to another machine")]
    [InlineData(null, """{"endpoint":42}""", null, "must be a string")]
    [InlineData(null, """{"endpoint":"https://x.example/""", null, "cannot be read")]
    [InlineData(null, """{"address":"https://x.example/"}""", null, "has no \"endpoint\" property")]
    [InlineData(null, null, null, null)]
    public void The_endpoint_comes_from_the_environment_then_the_settings_file_and_a_refusal_never_shows_it(
        string? environment, string? file, string? expected, string? error)
    {
        using var folder = new TempFolder();
        if (file != null)
            File.WriteAllText(Path.Combine(folder.Path, AnalyticsEndpointSetting.FileName), file);

        // Answers for the one expected variable only, so the environment of the machine running
        // the tests has no influence.
        var setting = AnalyticsEndpointSetting.Resolve(folder.Path, name => name == AnalyticsEndpointSetting.EnvironmentVariable ? environment : null);

        // OriginalString shows that the address is passed on as written, not in a normalised form.
        Assert.Equal(expected, setting.Endpoint?.OriginalString);
        if (error == null)
        {
            Assert.Null(setting.Error);
        }
        else
        {
            Assert.Contains(error, setting.Error, StringComparison.Ordinal);
            Assert.Contains(setting.Source!, setting.Error, StringComparison.Ordinal);
            Assert.DoesNotContain(Secret, setting.Error, StringComparison.Ordinal);
            Assert.DoesNotContain("collector.example", setting.Error, StringComparison.Ordinal);
        }
    }
}
