namespace CardSight.EndToEnd.Tests;

/// <summary>A test that acts as another user (nobody) through setpriv, which only root may do; skipped elsewhere.</summary>
public sealed class AnotherUserFactAttribute : FactAttribute
{
    public AnotherUserFactAttribute()
    {
        if (Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv") || !File.Exists("/usr/bin/python3"))
            Skip = "needs root, setpriv and python3 to act as another user";
    }
}
