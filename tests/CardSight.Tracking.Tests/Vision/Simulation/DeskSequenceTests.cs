/*
 * Plays each scripted desk sequence through a tracker and compares what it reports with the desk's
 * ground truth, frame by frame. Found and lost events maintain a set of tracked names, and two
 * dictionaries remember since when a card has been fully in view or gone; together they decide
 * whether the tracker was late. Corner errors are summed per card and judged after the last frame.
 * Most breaches are collected as text and reported together at the end, so one run shows the whole
 * pattern of a failure.
 */
using System.Numerics;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

/// <summary>
/// The tracker on scripted desk sequences, checked against the desk's ground truth: a card is found within two
/// frames of being fully in view, its corners are within 2 px on average, nothing is found where no card is, a card
/// in full view is never dropped, and a card that leaves is lost within three frames.
/// </summary>
[Collection(CardsCollectionDefinition.Name)]
public sealed class DeskSequenceTests(CardFixture cards)
{
    private const int FoundWithin = 2;
    private const int LostWithin = 3;
    private const double MaxMeanCornerError = 2.0;

    public static TheoryData<string> Sequences => new(DeskSequences.Names);

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Sequence_meets_the_tracking_promises(string name)
    {
        var sequence = DeskSequences.Create(name, cards);
        using var desk = sequence.Desk;
        using var tracker = new CardTracker(cards.Database);
        var fullyInViewSince = new Dictionary<string, long>();
        var goneSince = new Dictionary<string, long>();
        var tracked = new HashSet<string>();
        var errors = new Dictionary<string, (double Sum, int Count)>();
        var problems = new List<string>();

        for (var i = 0; i < sequence.Frames; i++)
        {
            // The hook has to run before Read, so that a change it makes to the desk is already in
            // the frame and in the truth compared with it.
            sequence.BeforeFrame?.Invoke(desk, i);
            var frame = desk.Read();
            var result = tracker.Process(frame);
            Assert.Same(frame, result.Frame);
            // Keyed by name, so a sequence may hold each card name only once; a duplicate makes
            // ToDictionary throw.
            var truth = desk.Truth.ToDictionary(t => t.Name);

            foreach (var e in result.Events)
            {
                if (e.Kind == TrackingEventKind.Found)
                {
                    // A find is accepted from 30 % visibility on, well before the card is fully in
                    // view. A name absent from the truth leaves t null and is reported as 0 %
                    // visible.
                    if (!truth.TryGetValue(e.Name, out var t) || t.VisibleFraction < 0.3)
                        problems.Add($"frame {i}: '{e.Name}' found where it is not (visible {(t?.VisibleFraction ?? 0):P0})");
                    tracked.Add(e.Name);
                }
                else
                {
                    // A card in full view that is dropped flickers: its content would blink off and on.
                    if (truth.TryGetValue(e.Name, out var t) && t.FullyInView)
                        problems.Add($"frame {i}: '{e.Name}' lost while fully in view");
                    tracked.Remove(e.Name);
                }
            }

            foreach (var t in desk.Truth)
            {
                // Decoys are on the desk but not in the database, so they can never be found and
                // must not count as late.
                if (cards.Database.IndexOf(t.Name) < 0) continue;
                // TryAdd keeps the first frame of an unbroken stretch, and Remove ends the
                // stretch, so the waiting time starts again when the card returns.
                if (t.FullyInView) fullyInViewSince.TryAdd(t.Name, i);
                else fullyInViewSince.Remove(t.Name);
                if (t.VisibleFraction <= 0) goneSince.TryAdd(t.Name, i);
                else goneSince.Remove(t.Name);

                // The events of frame i are already applied here. A card fully in view since frame
                // 0 may be found in frame 2 at the latest; if it is still missing then, 2 - 0 >= 2
                // reports it.
                if (fullyInViewSince.TryGetValue(t.Name, out var since) && i - since >= FoundWithin && !tracked.Contains(t.Name))
                    problems.Add($"frame {i}: '{t.Name}' fully in view since frame {since} but not found");
                if (goneSince.TryGetValue(t.Name, out var gone) && i - gone >= LostWithin && tracked.Contains(t.Name))
                    problems.Add($"frame {i}: '{t.Name}' out of view since frame {gone} but still tracked");
            }

            foreach (var pose in result.Poses)
            {
                if (!truth.TryGetValue(pose.Name, out var t))
                {
                    problems.Add($"frame {i}: pose for '{pose.Name}', which is not on the desk");
                    continue;
                }
                // Corner accuracy is measured only on cards in full view; poses of partly visible
                // cards are accepted without a check of their corners.
                if (!t.FullyInView) continue;
                var err = 0.0;
                for (var k = 0; k < 4; k++) err += Vector2.Distance(t.Corners[k], pose.Corners[k]);
                var (sum, count) = errors.GetValueOrDefault(pose.Name);
                errors[pose.Name] = (sum + (err / 4), count + 1);
            }
            // The set built from events must equal the names that have poses in each frame, so
            // neither a missed event nor a leftover pose goes unnoticed. This one fails at once
            // instead of being collected.
            Assert.Equal(tracked.Order(StringComparer.Ordinal), result.Poses.Select(p => p.Name).Order(StringComparer.Ordinal));
        }

        foreach (var (card, (sum, count)) in errors)
            if (sum / count > MaxMeanCornerError) problems.Add($"'{card}': mean corner error {sum / count:F2} px over {count} frames");
        // A card has an entry only if it had a pose while fully in view, so this also catches a
        // required card that never came fully into view.
        foreach (var expected in sequence.MustBeFound)
            if (!errors.ContainsKey(expected)) problems.Add($"'{expected}' was never tracked while fully in view");
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems.Take(20)));
    }
}
