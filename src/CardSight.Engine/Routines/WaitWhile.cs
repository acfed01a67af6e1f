/*
 * Passes the predicate through: a routine stays suspended while it returns true.
 */
namespace CardSight.Engine;

public sealed class WaitWhile(Func<bool> predicate) : YieldCondition
{
    public override bool KeepWaiting => predicate();
}
