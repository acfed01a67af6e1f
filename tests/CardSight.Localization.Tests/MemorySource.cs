namespace CardSight.Localization.Tests;

/// <summary>Text resources held in memory, counting how often each path was read.</summary>
public sealed class MemorySource : ITextResourceSource
{
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public Dictionary<string, int> Reads { get; } = new(StringComparer.Ordinal);

    public string this[string path]
    {
        set => texts[path] = value;
    }

    public string? LoadText(string resourcePath)
    {
        Reads[resourcePath] = Reads.GetValueOrDefault(resourcePath) + 1;
        return texts.GetValueOrDefault(resourcePath);
    }
}
