using CardSight.Engine;

namespace CardSight.App;

/// <summary>The resident "VideoCapture" object that carries the recorders.</summary>
public static class VideoCaptureObject
{
    public const string Name = "VideoCapture";

    /// <summary>The recorder component on the object, or null when the object or the component is missing.</summary>
    public static T? Find<T>() where T : Component => SceneObject.Find(Name)?.GetComponent<T>();
}
