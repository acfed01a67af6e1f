using CardSight.Engine;

namespace CardSight.App;

/// <summary>Makes sure the templates it lists exist, by opening each once when it first becomes active.</summary>
public sealed class UIOpenScreensOnAwake : Behaviour
{
    public List<string> ScreenPaths = [];

    protected override void Awake()
    {
        foreach (var path in ScreenPaths)
            MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(path));
    }
}
