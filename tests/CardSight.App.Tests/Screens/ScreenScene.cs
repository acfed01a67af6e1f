using System.Numerics;
using CardSight.App.Tests.Tracking;
using CardSight.Engine;

namespace CardSight.App.Tests.Screens;

/// <summary>
/// The application with its shipped screen templates, pictures, texts and sounds, a scripted
/// pointer, and helpers to open screens, press their buttons and see which sounds played.
/// </summary>
public sealed class ScreenScene : IDisposable
{
    public ScreenScene(bool startUp = false, Action<AppHarness>? beforeStart = null)
    {
        RateUsModel.isFirstLaunch = true;
        EasyARLoadARContentCommand.UniqueTargets.Clear();
        Input = new VirtualInput();
        App = new AppHarness(debug: !startUp, input: Input, beforeStart: h =>
        {
            Link(h, "Prefabs/UI");
            Link(h, "Sprites/ui");
            Link(h, "Sprites/icons");
            Link(h, "Languages");
            Link(h, "Audio");
            Link(h, "Print");
            File.Copy(Path.Combine(ArScene.RepositoryAssets, "Resources", "sounds.json"), Path.Combine(h.ResourceDir, "sounds.json"));
            beforeStart?.Invoke(h);
        });
        App.Step();
        // Effects need the listener that the start-up would create.
        if (!startUp) Open(UIScreenResourcePath.AudioListener);
    }

    public AppHarness App { get; }

    public VirtualInput Input { get; }

    public void Dispose() => App.Dispose();

    // The shipped folders are linked, never copied into: tests write their own resources elsewhere.
    private static void Link(AppHarness h, string relative)
    {
        var target = Path.Combine(h.ResourceDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        Directory.CreateSymbolicLink(target, Path.Combine(ArScene.RepositoryAssets, "Resources", relative));
    }

    public void Open(string path)
    {
        App.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(path));
        App.Step();
    }

    public static SceneObject? Screen(string path) => SceneObject.Find(UIScreenResourcePath.GetFileName(path));

    public static bool IsOpen(string path) => UIScreenResourcePath.IsContainsInScene(path);

    public static T View<T>(string path) where T : BaseView =>
        Screen(path)?.GetComponentInChildren<T>() ?? throw new InvalidOperationException($"{path} is not open or has no {typeof(T).Name}");

    /// <summary>Taps the middle of a screen element as a user would (press and release on it).</summary>
    public void Tap(string path, string element)
    {
        var so = Screen(path) ?? throw new InvalidOperationException($"{path} is not open");
        var t = so.Transform.Find(element) as RectTransform ?? throw new InvalidOperationException($"{path} has no element {element}");
        var c = t.GetScreenRect().Center;
        Input.Tap(c.X, c.Y);
        App.Step(2);
    }

    /// <summary>Presses the system back key.</summary>
    public void Back()
    {
        Input.KeyPress(Key.Escape);
        App.Step();
    }

    public void Seconds(float s) => App.Step((int)MathF.Ceiling(s * 30f));

    /// <summary>The sound keys whose clips are playing now, each clip path mapped back to its key.</summary>
    public static IReadOnlyList<string> SoundsPlaying()
    {
        var table = SFXManager.Instance.jClass;
        var keys = new List<string>();
        foreach (var e in SFXManager.Instance.sfxEfectstarted)
            foreach (var (k, v) in table)
                if (v?.GetValue<string>() == e.name) { keys.Add(k); break; }
        return keys;
    }

    public static Vector2 Centre(RectTransform r) => r.GetScreenRect().Center;
}
