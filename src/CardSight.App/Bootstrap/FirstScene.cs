using CardSight.Engine;

namespace CardSight.App;

/// <summary>The first scene of the application: the root object that creates the context in its first frame.</summary>
public static class FirstScene
{
    public const string RootName = "MainContextView";

    /// <summary>The permanent object that takes deep links (and claims their achievements) for the whole run.</summary>
    public const string DeepLinksPath = "Prefabs/DeepLinks";

    public static SceneObject Create()
    {
        var root = new SceneObject(RootName);
        root.AddComponent<MainContextView>();
        // Made with the first scene, so a link the app was started with is taken in the first frame.
        if (Resources.Load<Template>(DeepLinksPath) is { } deepLinks) deepLinks.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        else Log.Error($"Resources.Load(\"{DeepLinksPath}\") gave nothing: no template at this path");
        // Pictures dropped onto the window become cards, whatever screen is open.
        new SceneObject(PictureDropIntake.ObjectName).AddComponent<PictureDropIntake>();
        return root;
    }
}
