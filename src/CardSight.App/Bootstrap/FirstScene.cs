using CardSight.Engine;

namespace CardSight.App;

/// <summary>The first scene of the application: the root object that creates the context in its first frame.</summary>
public static class FirstScene
{
    public const string RootName = "MainContextView";

    public static SceneObject Create()
    {
        var root = new SceneObject(RootName);
        root.AddComponent<MainContextView>();
        return root;
    }
}
