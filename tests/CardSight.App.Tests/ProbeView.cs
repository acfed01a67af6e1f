using CardSight.Engine;

namespace CardSight.App.Tests;

/// <summary>A screen view for tests: it records what its mediator made it do.</summary>
public sealed class ProbeView : BaseView
{
    public object? DataSeenInLoadView;
    public int Loads;
    public int Removes;
    public Button? Button;

    public void LoadView()
    {
        Loads++;
        DataSeenInLoadView = EventData;
    }

    public void RemoveView() => Removes++;
}
