/*
 * Passes frames through from a desk it disposes, filing the desk's truth under the frame's index
 * in Read; TruthOf then looks a card up by frame and throws for a frame not read here.
 */
using System.Collections.Concurrent;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests.Components;

/// <summary>The simulated desk, remembering where every card really was in each frame it gave out.</summary>
public sealed class RecordingSource(SimulatedDesk desk) : IFrameSource
{
    /// <summary>
    /// Concurrent because the camera thread adds entries while the test looks them up.
    /// </summary>
    private readonly ConcurrentDictionary<long, IReadOnlyList<CardTruth>> truth = new();

    public SimulatedDesk Desk => desk;

    public string Description => desk.Description;

    public int Width => desk.Width;

    public int Height => desk.Height;

    public double FrameRate => desk.FrameRate;

    public bool Disposed { get; private set; }

    public CameraFrame Read()
    {
        var f = desk.Read();
        // Taken straight after the read, before another read can change it.
        truth[f.Index] = desk.Truth;
        return f;
    }

    public CardTruth TruthOf(CameraFrame frame, string card) => truth[frame.Index].Single(t => t.Name == card);

    public void Dispose()
    {
        Disposed = true;
        desk.Dispose();
    }
}
