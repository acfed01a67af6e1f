namespace CardSight.Localization.Tests;

/// <summary>Resources as files under a folder, found by path without extension, as the app's resources are.</summary>
public sealed class FolderSource(string root) : ITextResourceSource
{
    public string? LoadText(string resourcePath)
    {
        foreach (var extension in new[] { ".xml", ".json", ".txt" })
        {
            var file = Path.Combine(root, resourcePath + extension);
            if (File.Exists(file))
                return File.ReadAllText(file);
        }
        return null;
    }

    /// <summary>The repository's assets/Resources folder, found upwards from the test binaries.</summary>
    public static string RepositoryResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CardSight.slnx")))
                return Path.Combine(dir.FullName, "assets", "Resources");
        }
        throw new DirectoryNotFoundException("No CardSight.slnx above " + AppContext.BaseDirectory);
    }
}
