using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

/// <summary>A scripted desk with its length, the cards that must be tracked, and hooks run before frames.</summary>
public sealed record DeskSequence(SimulatedDesk Desk, int Frames, IReadOnlyList<string> MustBeFound, Action<SimulatedDesk, int>? BeforeFrame = null);
