/*
 * Plays the app headless on a desk made of two chosen cards and follows each card from recognition
 * to the stored unlock and the reported events. The constructor fills a card folder, RunDesk plays
 * a short script against it, and Outbox reads the event names back through the analytics command.
 * Both runs of the test share one data folder, so the second starts from what the first stored.
 */
namespace CardSight.EndToEnd.Tests.Content;

/// <summary>A run on a desk of chosen cards: what a new user sees and what is stored and reported.</summary>
public sealed class ContentRunTests : IDisposable
{
    private static readonly string[] DeskCards = ["robot", "koi_fish"];

    private readonly string data = Directory.CreateTempSubdirectory("cardsight-e2e-content-").FullName;
    private readonly string cards;

    /// <summary>
    /// CARDSIGHT_CARDS is later pointed at this folder, so it gets just the pictures named in
    /// DeskCards.
    /// </summary>
    public ContentRunTests()
    {
        cards = Path.Combine(data, "cards");
        Directory.CreateDirectory(cards);
        var repoCards = Path.Combine(RepositoryRoot(), "assets", "Cards");
        foreach (var c in DeskCards) File.Copy(Path.Combine(repoCards, c + ".png"), Path.Combine(cards, c + ".png"));
    }

    public void Dispose() => Directory.Delete(data, true);

    /// <summary>
    /// Climbs from the test binaries to the first folder that holds CardSight.slnx, and throws if
    /// it passes the file system root without finding one.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardSight.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository not found");
    }

    private Cli.Result RunDesk(int frames)
    {
        var script = Path.Combine(data, "script.txt");
        // For 120 frames the script reads "at 120 dump-scene" and "at 121 quit", so the tree is
        // printed before the program ends.
        File.WriteAllText(script, $"at {frames} dump-scene\nat {frames + 1} quit\n");
        var psi = Cli.StartInfo("--headless", "--data-dir", data, "--script", script);
        psi.Environment["CARDSIGHT_CARDS"] = cards;
        var r = Cli.Run(psi, TimeSpan.FromMinutes(2));
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        return r;
    }

    /// <summary>
    /// The first tab-separated column of a listed row is the event name; the order of the rows is
    /// kept, because the test looks at neighbours.
    /// </summary>
    private string[] Outbox() => Cli.Run("analytics", "list", "--data-dir", data).Lines.Select(l => l.Split('\t')[0]).ToArray();

    [Fact]
    public void Recognised_cards_show_their_content_on_them_are_unlocked_for_good_and_report_unlock_before_scan()
    {
        var first = RunDesk(120);

        foreach (var card in DeskCards)
        {
            Assert.Contains($"[info] Load AR Content:Prefabs/ARContent/{card}  TargetName:{card}", first.Lines);
            // The dump nests the content under its card's target, inside the trailing root.
            var lines = first.Out.Split('\n');
            var at = Array.FindIndex(lines, l => l.TrimStart().StartsWith(card + " [", StringComparison.Ordinal));
            // An index above 1 means the card was found and that the two lines above it, read
            // next, exist.
            Assert.True(at > 1, $"no {card} in the scene:\n{first.Out}");
            Assert.StartsWith("ARContent [Transform, ARContentRoot]", lines[at - 1].Trim(), StringComparison.Ordinal);
            Assert.StartsWith("ImageTarget [", lines[at - 2].Trim(), StringComparison.Ordinal);
            Assert.Equal("1", Cli.Run("prefs", "get", card + "_open", "--data-dir", data).Out.Trim());
        }
        var outbox = Outbox();
        foreach (var card in DeskCards)
        {
            var unlock = Array.IndexOf(outbox, "UnlockContent_" + card);
            Assert.True(unlock >= 0, string.Join(", ", outbox));
            // The scan event has to be the very next row after the unlock, not just somewhere
            // later.
            Assert.Equal("ScanMarker_" + card, outbox[unlock + 1]);
        }
        Assert.DoesNotContain(first.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains("ARContent", StringComparison.Ordinal));

        RunDesk(120);
        var after = Outbox();
        foreach (var card in DeskCards)
        {
            // The second run recognises the same cards again: the scan count grows to two or more,
            // while the unlock, already stored as 1 under the card's _open key, is not reported
            // again.
            Assert.Equal(1, after.Count(n => n == "UnlockContent_" + card));
            Assert.True(after.Count(n => n == "ScanMarker_" + card) >= 2, string.Join(", ", after));
        }
    }
}
