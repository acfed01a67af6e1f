namespace CardSight.Engine;

/// <summary>A UI event that passes a value (a toggle's state, a slider's value); see <see cref="UIEventCalls{TListener}"/>.</summary>
public sealed class UIEvent<T> : UIEventCalls<Action<T>>
{
    public override Type? ArgumentType => typeof(T);

    public void Invoke(T value) => InvokeAll(value, l => l(value));
}
