using BenchmarkDotNet.Attributes;
using CardSight.App;
using CardSight.Engine;

namespace CardSight.Bench.Screens;

/// <summary>
/// Headless frames of the application with its shipped AR HUD (UI draw lists built as a window
/// would): a frame while a popup's entrance is under way (its tweens running), and the frame in
/// which a popup closes and the next in which it opens again (template, view, mediator, animation requests).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class HudFrameBenchmarks
{
    private readonly List<UIDrawList> lists = [];
    private EngineHost host = null!;
    private UIBaseAnimationsBehaviour popup = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleWriter = null;
        AppStatics.Reset();
        CardSight.Framework.FrameworkStatics.Reset();
        MainContextView.IsDebug = true;
        var data = Directory.CreateTempSubdirectory("cardsight-bench-hud-").FullName;
        // The screens name localising components, whose assembly nothing else here has loaded yet.
        foreach (var t in typeof(CardSight.Localization.LocalizedText).Assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract) ComponentRegistry.Register(t);
        host = new EngineHost(new EngineOptions { DataPath = data, Platform = new HeadlessPlatform(data), ResourceRoot = ResourceRoot() });
        FirstScene.Create();
        host.Step();
        Open(UIScreenResourcePath.AudioListener);
        Open(UIScreenResourcePath.UIARHUD);
        Open(UIScreenResourcePath.UIRatePopUp);
        popup = SceneObject.Find("UIRatePopUp")?.GetComponent<UIBaseAnimationsBehaviour>()
            ?? throw new InvalidOperationException("the rate popup did not open from " + host.Resources.Root);
        // An entrance that lasts all benchmark long: every measured frame advances its tweens.
        popup.animationTime = 1e6f;
        popup.PanelShow();
        host.Run(10);
    }

    // Benchmarks run from a folder of their own under bin/; the shipped resources are found from the repository.
    private static string ResourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardSight.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("run the benchmarks inside the repository"), "assets", "Resources");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Open(string path)
    {
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(path));
        host.Step();
    }

    [Benchmark]
    public int FrameWithPopupEntranceRunning()
    {
        host.Step();
        UIRenderer.Build(host, lists);
        return lists.Count;
    }

    [Benchmark]
    public int PopupClosedThenOpenedAgain_TwoFrames()
    {
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_DestroyResourcePrefabCommand), UIScreenResourcePath.UIAndroidExitPopUp);
        host.Step();
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(UIScreenResourcePath.UIAndroidExitPopUp));
        host.Step();
        UIRenderer.Build(host, lists);
        return lists.Count;
    }
}
