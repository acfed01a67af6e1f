using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The phase histories of up to three fingers. Entry 0 of a history is the finger's current
/// snapshot, entries 1 to 4 its snapshots at the four previous phase changes, most recent first.
/// The three storage arrays are made once; a tracked finger's history is one of them.
/// </summary>
public sealed class TouchGroup
{
    public const int HistoryLength = 5;

    public readonly Touch[] touchClear1 = new Touch[HistoryLength];
    public readonly Touch[] touchClear2 = new Touch[HistoryLength];
    public readonly Touch[] touchClear3 = new Touch[HistoryLength];

    public Touch[]? touchOne;
    public Touch[]? touchTwo;
    public Touch[]? touchTree;

    public int touchOneFingerID = -1;
    public int touchTwoFingerID = -1;
    public int touchTreeFingerID = -1;

    public bool IsPointerOverGameObject0;
    public bool IsPointerOverGameObject1;
    public bool IsPointerOverGameObject2;

    public float touchOneStateTime;

    public float touchOneStateMoveTime;
}
