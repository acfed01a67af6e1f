using System.Globalization;

namespace CardSight.App.Tests;

/// <summary>
/// One installation of the application whose service settings name a cloud folder: its own data
/// folder, the shared cloud folder it is given, and the document under "json" there.
/// </summary>
public sealed class CloudRig : IDisposable
{
    public const int FramesPerSecond = 30;

    public CloudRig(string cloudFolder, Action? beforeStart = null)
    {
        CloudFolder = cloudFolder;
        App = new AppHarness(debug: true, beforeStart: h =>
        {
            File.WriteAllText(Path.Combine(h.DataDir, ServiceSettings.FileName), $$"""{ "cloud_folder": "{{cloudFolder}}" }""");
            h.WriteResource("Prefabs/CloudSave.json", """{ "name": "CloudSave", "components": [ { "type": "PlayerPrefsManagerView" } ] }""");
            beforeStart?.Invoke();
        });
    }

    public AppHarness App { get; }

    public string CloudFolder { get; }

    public string CloudFile => Path.Combine(CloudFolder, IosCloudSave.ICloudJsonKey);

    public string? CloudText => File.Exists(CloudFile) ? File.ReadAllText(CloudFile) : null;

    public ICloudSave Cloud => App.Context.injectionBinder.GetInstance<ICloudSave>();

    public void Seconds(double seconds) => App.Step((int)Math.Ceiling(seconds * FramesPerSecond));

    /// <summary>A document as the system writes it (members in order, no spaces).</summary>
    public static string Document(long saveTime, int playedTime, (string Key, int Value)[]? ints = null, (string Key, string Value)[]? strings = null)
    {
        var i = string.Join(",", (ints ?? []).Select(e => $$"""{"key":"{{e.Key}}","value":{{e.Value.ToString(CultureInfo.InvariantCulture)}}}"""));
        var s = string.Join(",", (strings ?? []).Select(e => $$"""{"key":"{{e.Key}}","value":"{{e.Value}}"}"""));
        return $$"""{"int_data":[{{i}}],"string_data":[{{s}}],"save_time":"{{saveTime.ToString(CultureInfo.InvariantCulture)}}","played_time":{{playedTime.ToString(CultureInfo.InvariantCulture)}}}""";
    }

    public static long Ticks(int year, int month, int day) => new DateTime(year, month, day, 12, 0, 0, DateTimeKind.Local).Ticks;

    public void Dispose() => App.Dispose();
}
