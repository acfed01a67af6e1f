using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>Language tables and settings read through the engine's resource loader (assets/Resources).</summary>
public sealed class ResourceTextSource(ResourceLoader loader) : ITextResourceSource
{
    private readonly ResourceLoader loader = loader ?? throw new ArgumentNullException(nameof(loader));

    public string? LoadText(string resourcePath) => loader.LoadAsset<TextAsset>(resourcePath)?.Text;
}
