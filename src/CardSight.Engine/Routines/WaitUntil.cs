/*
 * Inverts the predicate: a routine stays suspended while it returns false.
 */
namespace CardSight.Engine;

public sealed class WaitUntil(Func<bool> predicate) : YieldCondition
{
    public override bool KeepWaiting => !predicate();
}
