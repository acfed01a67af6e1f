/*
 * Forwards loads to the current host's ResourceLoader, looked up again on each call, so a call
 * throws InvalidOperationException while no host runs. Async loads return a request that completes
 * later.
 */
namespace CardSight.Engine;

/// <summary>The running host's resource loader.</summary>
public static class Resources
{
    private static ResourceLoader L => EngineHost.Current?.Resources ?? throw new InvalidOperationException("no engine host is running");

    public static T? Load<T>(string path) where T : class => L.LoadAsset<T>(path);

    public static object? Load(string path, Type type) => L.LoadAsset(path, type);

    public static ResourceRequest LoadAsync<T>(string path) where T : class => L.LoadAssetAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type) => L.LoadAssetAsync(path, type);
}
