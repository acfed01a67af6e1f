/*
 * Exercises TrackingPipeline, which accepts frames through Submit and gives out results through
 * TryGetResult while the caller carries on. The tests draw all frames beforehand, so drawing does
 * not slow the submitting, and they poll against a time limit, so a stalled pipeline fails a check
 * and does not hang the run. Counting is central: a submitted frame ends as a result or in
 * DroppedFrames, and results nobody collects end in DroppedResults.
 */
using System.Diagnostics;
using System.Numerics;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

[Collection(CardsCollectionDefinition.Name)]
public sealed class TrackingPipelineTests(CardFixture cards)
{
    [Fact]
    public void Results_arrive_in_frame_order_each_with_its_own_frame_and_submit_never_waits()
    {
        using var desk = new SimulatedDesk(
            [new SimulatedCard("car", cards.Picture("car"), new CardPlacement(Vector2.Zero))],
            new SimulatedDeskOptions { Seed = 5, CameraPath = i => new DeskCamera(new Vector2((float)(20 * Math.Sin(i * 0.1)), 0), 230) });
        var frames = Enumerable.Range(0, 40).Select(_ => desk.Read()).ToList();
        using var tracker = new CardTracker(cards.Database);
        // Declared after the tracker, so it is disposed first and the tracker outlives the
        // pipeline that uses it.
        using var pipeline = new TrackingPipeline(tracker);

        var results = new List<TrackingResult>();
        var slowestSubmit = TimeSpan.Zero;
        foreach (var f in frames)
        {
            var watch = Stopwatch.StartNew();
            pipeline.Submit(f);
            // Keeps the longest single call, since an average could hide one Submit that waited.
            slowestSubmit = watch.Elapsed > slowestSubmit ? watch.Elapsed : slowestSubmit;
            while (pipeline.TryGetResult(out var r)) results.Add(r);
            Thread.Sleep(5);
        }
        var deadline = Stopwatch.StartNew();
        // Waiting for the last frame is sound because no newer frame can replace it. After ten
        // seconds the loop gives up and the next check fails.
        while (deadline.Elapsed < TimeSpan.FromSeconds(10) && (results.Count == 0 || results[^1].Frame != frames[^1]))
        {
            while (pipeline.TryGetResult(out var r)) results.Add(r);
            Thread.Sleep(5);
        }

        Assert.Same(frames[^1], results[^1].Frame);
        Assert.Equal(frames.Count, results.Count + pipeline.DroppedFrames);
        // Comparing the indices with their sorted copy shows that they never go backwards.
        Assert.Equal(results.Select(r => r.Frame.Index).Order(), results.Select(r => r.Frame.Index));
        Assert.All(results, r => Assert.Contains(r.Frame, frames));
        Assert.Contains(results, r => r.Events.Any(e => e.Kind == TrackingEventKind.Found && e.Name == "car"));
        // Handing over a frame is a pointer swap; a millisecond leaves room for a descheduled test thread.
        Assert.True(slowestSubmit < TimeSpan.FromMilliseconds(50), $"slowest submit {slowestSubmit.TotalMilliseconds} ms");
    }

    [Fact]
    public void A_caller_that_stops_collecting_keeps_only_the_newest_results()
    {
        using var desk = new SimulatedDesk([], new SimulatedDeskOptions { Seed = 9 });
        using var tracker = new CardTracker(cards.Database);
        using var pipeline = new TrackingPipeline(tracker);
        // Ten frames above the limit make sure that some results must be discarded.
        var frames = Enumerable.Range(0, TrackingPipeline.MaxPendingResults + 10).Select(_ => desk.Read()).ToList();

        foreach (var f in frames)
        {
            pipeline.Submit(f);
            // Waits until this frame is accounted for before the next is submitted, so results
            // pile up and frames are not replaced while waiting. Indices start at 0, so after
            // frame 0 the three counts must add up to 1.
            var wait = Stopwatch.StartNew();
            while (pipeline.PendingResults + pipeline.DroppedResults + pipeline.DroppedFrames < f.Index + 1 && wait.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(1);
        }

        Assert.Equal(TrackingPipeline.MaxPendingResults, pipeline.PendingResults);
        var kept = new List<TrackingResult>();
        while (pipeline.TryGetResult(out var r)) kept.Add(r);
        // The newest frame's result must be the last one kept, so it is the older ones that give
        // way.
        Assert.Same(frames[^1], kept[^1].Frame);
    }

    [Fact]
    public void A_frame_waiting_when_a_newer_one_comes_is_dropped_not_queued()
    {
        using var desk = new SimulatedDesk([], new SimulatedDeskOptions { Seed = 6 });
        using var tracker = new CardTracker(cards.Database);
        using var pipeline = new TrackingPipeline(tracker);
        var frames = Enumerable.Range(0, 200).Select(_ => desk.Read()).ToList();

        // 200 frames handed over without a pause come faster than they can be tracked, so some are
        // replaced while they wait.
        foreach (var f in frames) pipeline.Submit(f);
        var deadline = Stopwatch.StartNew();
        var results = new List<TrackingResult>();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10) && (results.Count == 0 || results[^1].Frame != frames[^1]))
        {
            while (pipeline.TryGetResult(out var r)) results.Add(r);
            Thread.Sleep(2);
        }

        Assert.Same(frames[^1], results[^1].Frame);
        Assert.True(pipeline.DroppedFrames > 0);
        Assert.Equal(frames.Count, results.Count + pipeline.DroppedFrames);
    }
}
