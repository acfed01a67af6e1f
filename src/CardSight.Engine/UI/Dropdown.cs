/*
 * Keeps the index of the chosen option, clamped to the list on each write (with three options, 7
 * becomes 2), and raises OnValueChanged only when the clamped index differs.
 */
namespace CardSight.Engine;

/// <summary>A choice among text options.</summary>
public class Dropdown : Behaviour
{
    private int value;

    public List<string> Options { get; } = [];

    public UIEvent<int> OnValueChanged { get; } = new();

    public int Value
    {
        get => value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public void RefreshShownValue()
    {
    }
}
