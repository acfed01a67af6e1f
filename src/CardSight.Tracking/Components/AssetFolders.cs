using CardSight.Engine;

namespace CardSight.Tracking.Components;

/// <summary>
/// The folders shipped beside the engine's resource folder: the target data files ("StreamingAssets") and the
/// printed card pictures the simulated desk films ("Cards"). An environment setting moves either one.
/// </summary>
public static class AssetFolders
{
    public const string StreamingAssetsVariable = "CARDSIGHT_STREAMING_ASSETS";
    public const string CardsVariable = "CARDSIGHT_CARDS";

    public static string StreamingAssets => Resolve(StreamingAssetsVariable, "StreamingAssets");

    public static string Cards => Resolve(CardsVariable, "Cards");

    private static string Resolve(string variable, string sibling)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(env)) return env;
        var resources = EngineHost.Current?.Resources.Root ?? ResourceLoader.FindDefaultRoot();
        var assets = Path.GetDirectoryName(Path.GetFullPath(resources.TrimEnd('/', '\\'))) ?? resources;
        return Path.Combine(assets, sibling);
    }
}
