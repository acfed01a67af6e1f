using System.Diagnostics;

namespace CardSight.EndToEnd.Tests;

/// <summary>What the tests learn of written pictures and videos through the public media tools.</summary>
public static class MediaTools
{
    /// <summary>The standard output of a tool run to the end; a tool that fails fails the test with its own words.</summary>
    public static byte[] Output(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} failed: {err.Result}");
        return output.ToArray();
    }

    /// <summary>How many colours an RGBA frame shows: a blank or one-colour frame has a handful, the desk with cards hundreds.</summary>
    public static int DistinctColours(byte[] rgba)
    {
        var set = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] | (rgba[i + 1] << 8) | (rgba[i + 2] << 16));
        return set.Count;
    }
}
