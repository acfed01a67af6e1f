using System.Numerics;

namespace CardSight.Engine.Tests.UI;

/// <summary>A host with a 540×960 screen and a canvas scaled from the 1080×1920 reference (0.5 px per unit).</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 540, int height = 960)
    {
        Host = new EngineHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        var so = new SceneObject("Canvas");
        Canvas = so.AddComponent<Canvas>();
        so.AddComponent<CanvasScaler>();
        Canvas.UpdateRect();
    }

    public EngineHost Host { get; }

    public Canvas Canvas { get; }

    public VirtualInput Input => (VirtualInput)Host.InputSource;

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>A child with point anchors at the centre, placed by its centre in canvas units.</summary>
    public static RectTransform Add(RectTransform parent, string name, Vector2 centre, Vector2 size)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return rt;
    }

    public static T With<T>(RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();

    public void Frames(int n = 1) => Host.Run(n);

    /// <summary>Steps until every queued input action has been polled, plus one frame.</summary>
    public void Tap(float x, float y)
    {
        Input.Press(x, y);
        Input.Release();
        Frames(3);
    }

    public void Dispose() => Host.Dispose();
}
