using System.Collections;

namespace CardSight.Engine;

/// <summary>
/// A running routine: a stack of enumerators (a yielded enumerator runs nested, at once) and what
/// it waits for now. The handle can be yielded by another routine to wait for this one.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int SuspendedFrame;
    internal object? Awaited;

    internal Routine(IEnumerator root, Behaviour owner)
    {
        Root = root;
        Owner = owner;
        Frames.Push(root);
    }

    public Behaviour Owner { get; }

    internal IEnumerator Root { get; }

    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    public void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    internal void Finish()
    {
        IsDone = true;
        Frames.Clear();
        Awaited = null;
    }

    internal static Routine Finished(Behaviour owner)
    {
        var r = new Routine(EmptyEnumerator.Instance, owner);
        r.Finish();
        return r;
    }

    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        EndOfFrame,
        FixedStep,
        Condition,
        Operation,
        Task,
        Routine,
    }

    private sealed class EmptyEnumerator : IEnumerator
    {
        public static readonly EmptyEnumerator Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }
}
