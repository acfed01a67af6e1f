namespace CardSight.Engine;

/// <summary>A UI event without a value (a button's click); see <see cref="UIEventCalls{TListener}"/>.</summary>
public sealed class UIEvent : UIEventCalls<Action>
{
    public override Type? ArgumentType => null;

    public void Invoke() => InvokeAll(null, static l => l());
}
