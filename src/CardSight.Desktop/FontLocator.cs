using System.Diagnostics;

namespace CardSight.Desktop;

/// <summary>Finds a font file through fontconfig, so the window uses the fonts the system has.</summary>
public static class FontLocator
{
    public const string DefaultFamily = "DejaVu Sans";

    /// <summary>The file fontconfig picks for a family, or null when fontconfig is missing or answers nothing usable.</summary>
    public static string? Find(string family = DefaultFamily)
    {
        ArgumentException.ThrowIfNullOrEmpty(family);
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }
            // The drawing library reads TrueType and OpenType outlines only.
            return p.ExitCode == 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
