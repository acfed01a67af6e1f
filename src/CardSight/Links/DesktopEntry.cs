using System.Text;

namespace CardSight.Links;

/// <summary>
/// Makes "cardsight:" links open this build of the app: a desktop entry whose command runs this
/// checkout's executable with the link, registered as the handler of the link scheme in the user's
/// mimeapps.list (the file the desktop's own tools write).
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "cardsight.desktop";
    public const string SchemeMimeType = "x-scheme-handler/cardsight";
    private const string DefaultsSection = "[Default Applications]";

    public static string EntryPath => Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), "applications", FileName);

    public static string MimeAppsPath => Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "mimeapps.list");

    /// <summary>The command that starts this executable: the app host itself, or the runtime with our assembly.</summary>
    public static IReadOnlyList<string> LaunchCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("the path of the running executable is unknown");
        var assembly = typeof(DesktopEntry).Assembly.Location;
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? [process, assembly] : [process];
    }

    public static string Text(IReadOnlyList<string> command)
    {
        var exec = string.Join(' ', command.Select(Quote)) + " --deeplink %u";
        return "[Desktop Entry]\nType=Application\nName=CardSight\nComment=Augmented-reality viewer for printed picture cards\n"
            + "Exec=" + exec + "\nTerminal=false\nCategories=Graphics;Viewer;\nMimeType=" + SchemeMimeType + ";\n";
    }

    public static void Install(IReadOnlyList<string> command)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EntryPath)!);
        File.WriteAllText(EntryPath, Text(command));
        var lines = ReadLines(MimeAppsPath);
        RemoveHandler(lines);
        var at = lines.FindIndex(l => l.Trim() == DefaultsSection);
        if (at < 0)
        {
            if (lines.Count > 0 && lines[^1].Length > 0) lines.Add(string.Empty);
            lines.Add(DefaultsSection);
            at = lines.Count - 1;
        }
        lines.Insert(at + 1, SchemeMimeType + "=" + FileName);
        Write(MimeAppsPath, lines);
    }

    /// <summary>Removes the entry and the handler line; true when there was anything to remove.</summary>
    public static bool Uninstall()
    {
        var removed = false;
        if (File.Exists(EntryPath))
        {
            File.Delete(EntryPath);
            removed = true;
        }
        if (File.Exists(MimeAppsPath))
        {
            var lines = ReadLines(MimeAppsPath);
            if (RemoveHandler(lines))
            {
                Write(MimeAppsPath, lines);
                removed = true;
            }
        }
        return removed;
    }

    // Desktop entry quoting: the argument in double quotes, with ", `, $ and \ escaped by a backslash;
    // a literal % is doubled so it is not read as a field code.
    private static string Quote(string argument)
    {
        var s = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') s.Append('\\');
            if (c == '%') s.Append('%');
            s.Append(c);
        }
        return s.Append('"').ToString();
    }

    private static bool RemoveHandler(List<string> lines) =>
        lines.RemoveAll(l => l.StartsWith(SchemeMimeType + "=", StringComparison.Ordinal) && l.Contains(FileName, StringComparison.Ordinal)) > 0;

    private static List<string> ReadLines(string file) => File.Exists(file) ? [.. File.ReadAllLines(file)] : [];

    private static void Write(string file, List<string> lines)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Engine.AtomicFile.WriteAllText(file, string.Join('\n', lines) + "\n");
    }

    private static string Xdg(string variable, string fallbackUnderHome)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, fallbackUnderHome);
    }
}
