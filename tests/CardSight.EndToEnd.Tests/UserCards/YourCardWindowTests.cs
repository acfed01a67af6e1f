using System.Globalization;
using System.Text;
using CardSight.EndToEnd.Tests.Screens;
using CardSight.Engine;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.EndToEnd.Tests.UserCards;

/// <summary>
/// A user drops a picture onto the window of a run on the simulated desk, names the card, chooses its content and
/// confirms; the card is laid on the desk that is being filmed, and the next frames find it and show its content.
/// </summary>
public sealed class YourCardWindowTests : IDisposable
{
    private const string Screen = "Prefabs/UI/UIYourCard";
    private const string Attention = "Prefabs/UI/UIAttentionPopUp";
    private const int Width = 540;
    private const int Height = 960;

    private readonly string root = Directory.CreateTempSubdirectory("cardsight-yourcard-run-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private string Data => Path.Combine(root, "data");

    private static string At(int frame, string command) => string.Create(CultureInfo.InvariantCulture, $"at {frame} {command}");

    private static string Tap(int frame, string element, float dx = 0)
    {
        var c = ScreenPoints.Centre(element.StartsWith("Panel/", StringComparison.Ordinal) ? Attention : Screen, element, Width, Height);
        return At(frame, string.Create(CultureInfo.InvariantCulture, $"tap {c.X + dx:0} {c.Y:0}"));
    }

    [WindowTheory]
    [InlineData("portrait")]
    public void A_dropped_picture_becomes_a_card_that_the_desk_shows_with_its_chosen_content(string orientation)
    {
        Assert.Equal("portrait", orientation);
        Directory.CreateDirectory(Data);
        var settings = new SettingsStore(Data);
        // A returning user with two contents unlocked, who has rated the app already.
        foreach (var key in new[] { "Help_6", "reviewed", "robot_open", "lotus_open" }) settings.SetInt(key, 1);
        Assert.True(settings.TrySave(out var error), error);
        var picture = Path.Combine(root, "holiday.png");
        using (var good = SimulatedDesk.DistractorPicture(4242, 900, 1200)) Assert.True(Cv2.ImWrite(picture, good));
        var shots = Path.Combine(root, "shots");
        Directory.CreateDirectory(shots);

        // The tiles are laid out in the order of the catalogue: lotus first, the robot one tile further.
        var tileStep = (184 + 16) * Width / 1080f;
        var script = new StringBuilder()
            .AppendLine(Tap(40, "Panel/OkButton"))
            .AppendLine(At(80, "drop " + picture))
            .AppendLine(At(260, $"screenshot {shots}/card.png"))
            .AppendLine(Tap(262, "Card/Details/NameField"))
            .AppendLine(At(266, "type Holiday"))
            .AppendLine(Tap(272, "Card/Details/Contents/Viewport/Content/Tile", tileStep))
            .AppendLine(Tap(278, "Card/Details/ConfirmButton"))
            .AppendLine(At(330, $"screenshot {shots}/made.png"))
            // The screen closes by itself a few seconds after the printable files are written.
            .AppendLine(At(700, $"screenshot {shots}/desk.png"))
            .AppendLine(At(702, "dump-scene"))
            .AppendLine(At(704, "quit"))
            .ToString();
        var scriptFile = Path.Combine(root, "script.txt");
        File.WriteAllText(scriptFile, script);
        var pictures = Path.Combine(root, "pictures");
        // The desk holds one picture that is no card: nothing is found (and unlocked) before the user's card
        // is laid on it, so the contents to choose from are the two above, in catalogue order.
        var desk = Path.Combine(root, "desk");
        Directory.CreateDirectory(desk);
        using (var paper = SimulatedDesk.DistractorPicture(5)) Assert.True(Cv2.ImWrite(Path.Combine(desk, "paper.png"), paper));
        var start = Cli.StartInfo(window: true, "--data-dir", Data, "--script", scriptFile);
        start.Environment["XDG_PICTURES_DIR"] = pictures;
        start.Environment["CARDSIGHT_CARDS"] = desk;

        var run = Cli.Run(start, TimeSpan.FromMinutes(4));
        // The window library now and then dies while opening its window under a virtual display.
        if (run.ExitCode == 139 && run.Lines.Length == 0) run = Cli.Run(start, TimeSpan.FromMinutes(4));

        CopyForNotes(shots);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Err}\n{run.Out}");
        Assert.True(run.Lines.Contains("[info] User card 7001 made: 7001_robot"), run.Out);
        Assert.Contains("[info] Trackable 7001_robot Found", run.Lines);
        Assert.Contains(run.Lines, l => l.StartsWith("[info] Load AR Content:Prefabs/ARContent/robot", StringComparison.Ordinal) && l.EndsWith("TargetName:7001_robot", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.Contains("Holiday", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(pictures, "CardSight", "card-7001.png")) && File.Exists(Path.Combine(pictures, "CardSight", "card-7001.pdf")));
        // The user card's target carries the robot content in the scene, where the desk shows it.
        var dump = run.Out.Split('\n').SkipWhile(l => !l.TrimStart().StartsWith("UserCard7001 ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(dump);
        var indent = dump[0].Length - dump[0].TrimStart().Length;
        var under = dump.Skip(1).TakeWhile(l => l.Length - l.TrimStart().Length > indent).ToList();
        Assert.Contains(under, l => l.Contains("robot", StringComparison.OrdinalIgnoreCase));

        // Both pictures were taken in the window as drawn.
        using var deskShot = Cv2.ImRead(Path.Combine(shots, "desk.png"));
        using var cardShot = Cv2.ImRead(Path.Combine(shots, "card.png"));
        Assert.Equal((Width, Height), (deskShot.Width, deskShot.Height));
        Assert.Equal((Width, Height), (cardShot.Width, cardShot.Height));
        Cv2.MeanStdDev(deskShot, out _, out var spread);
        Assert.True(spread.Val0 > 10, "the desk screenshot is a flat picture");
    }

    // Kept for a person to look at when asked for (the pictures of a run are otherwise deleted with it).
    private static void CopyForNotes(string shots)
    {
        if (Environment.GetEnvironmentVariable("CARDSIGHT_KEEP_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        foreach (var f in Directory.GetFiles(shots)) File.Copy(f, Path.Combine(keep, "yourcard-run-" + Path.GetFileName(f)), overwrite: true);
    }
}
