using CardSight.Engine;
using CardSight.Framework;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;

namespace CardSight.App.Tests.Tracking;

/// <summary>
/// The AR session and card targets of the application in a harness, with small target data files of our own
/// (names only, no features) and an image tracker without a camera, whose recognition the test reports itself.
/// </summary>
public sealed class ArScene : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the variable before it is
    /// overwritten.
    /// </summary>
    private readonly string? previousStreamingAssets = Environment.GetEnvironmentVariable(AssetFolders.StreamingAssetsVariable);

    public ArScene(string[]? cards = null, bool sessionFirst = false, bool special = true, Action<string>? prepareData = null, Action<AppHarness>? resources = null, IInputSource? input = null)
    {
        StreamingAssets = Directory.CreateTempSubdirectory("cardsight-etd-").FullName;
        Environment.SetEnvironmentVariable(AssetFolders.StreamingAssetsVariable, StreamingAssets);
        cards ??= ["robot", "car"];
        foreach (var name in cards.Concat(["box_boy", "box_boy_find"])) WriteTarget(name);
        EasyARLoadARContentCommand.UniqueTargets.Clear();
        RateUsModel.isFirstLaunch = true;
        App = new AppHarness(beforeStart: h =>
        {
            prepareData?.Invoke(h.DataDir);
            h.WriteResource("Prefabs/EasyAR/ImageTarget.json", File.ReadAllText(Path.Combine(RepositoryAssets, "Resources", "Prefabs", "EasyAR", "ImageTarget.json")));
            h.WriteResource("Prefabs/EasyAR/EasyArTargets.json", TargetsTemplate(cards, special));
            h.WriteResource("Prefabs/EasyAR/ARSession.json", SessionTemplate);
            resources?.Invoke(h);
        }, startApp: false, debug: true, input: input);
        Root = FirstScene.Create();
        App.Step();
        if (sessionFirst)
        {
            Open("Prefabs/EasyAR/ARSession");
            Open("Prefabs/EasyAR/EasyArTargets");
        }
        else
        {
            Open("Prefabs/EasyAR/EasyArTargets");
            Open("Prefabs/EasyAR/ARSession");
        }
        App.Step();
        WaitUntil(() => Targets.All(t => t.TargetName.Length > 0));
    }

    public AppHarness App { get; }

    public SceneObject Root { get; }

    public string StreamingAssets { get; }

    /// <summary>
    /// Walks up from the test output folder to the first one holding CardSight.slnx, and throws if
    /// the root is reached without finding it.
    /// </summary>
    public static string RepositoryAssets
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardSight.slnx"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository not found"), "assets");
        }
    }

    public EasyARMarkerTargetView MarkerView => SceneObject.Find("EasyArTargets")!.GetComponent<EasyARMarkerTargetView>()!;

    public EasyARCameraView CameraView => SceneObject.Find("ARSession")!.GetComponent<EasyARCameraView>()!;

    public ImageTracker Tracker => CameraView.imageTracker!;

    /// <summary>
    /// Queried afresh on each read, so a list taken earlier does not show targets added later.
    /// Inactive targets are included and destroyed ones left out.
    /// </summary>
    public IReadOnlyList<ImageTargetController> Targets =>
        MarkerView.GetComponentsInChildren<ImageTargetController>(includeInactive: true).Where(t => !t.IsDestroyed && !t.SceneObject.IsDestroyed).ToList();

    /// <summary>
    /// Single throws if no target or more than one has the name; for a target that is still
    /// loading, use Loaded.
    /// </summary>
    public ImageTargetController Target(string name) => Targets.Single(t => t.TargetName == name);

    /// <summary>
    /// Steps frames until the condition holds: target data files are read on a worker, so their names come in
    /// after some real time, however fast the frames are stepped. The limit is generous: on a machine busy with
    /// other test runs a worker may wait seconds for a core, and only a wait that never ends is a fault.
    /// </summary>
    public void WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the tracker's workers did not answer within 30 s");
            App.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until a target of this name exists and its data has been read.</summary>
    public ImageTargetController Loaded(string name)
    {
        WaitUntil(() => Targets.Any(t => t.TargetName == name));
        return Target(name);
    }

    /// <summary>
    /// Matching the path as well finds a target whose file has not been read yet and whose name is
    /// therefore still empty.
    /// </summary>
    public bool Has(string name) => Targets.Any(t => t.TargetName == name || t.TargetDataPath == name + ".etd");

    /// <summary>The tracker sees (or stops seeing) a card.</summary>
    public void See(string name, bool inView = true) => Tracker.ReportTracked(name, inView);

    public void Open(string path) => App.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(path));

    /// <summary>Everything dispatched under a key from now on, with its data.</summary>
    public List<object?> Record(EventGlobal e)
    {
        // The list is returned while still empty and fills as events arrive, so call this before
        // the action under test.
        var seen = new List<object?>();
        App.Dispatcher.AddListener(EventKey.Boxed(e), (Action<IEvent>)(ev => seen.Add(ev.data)));
        return seen;
    }

    /// <summary>
    /// The picture is a blank 64×88 image with 3 bytes per pixel (16,896 zero bytes), and the
    /// feature list is empty.
    /// </summary>
    public void WriteTarget(string name)
    {
        var png = Png.Encode(64, 88, new byte[64 * 88 * 3], 3);
        TargetDataFile.Write(Path.Combine(StreamingAssets, name + TargetDataFile.Extension), new TargetData(name, 0.063f, 64, 88, png, []));
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and double braces insert values: robot
    /// and car become "robot", "car". Names are not escaped, so they must be valid inside a JSON
    /// string.
    /// </summary>
    private static string TargetsTemplate(string[] cards, bool special) => $$"""
        {
          "name": "EasyArTargets",
          "components": [
            {
              "type": "EasyARMarkerTargetView",
              "imageTargetPrefab": "@Prefabs/EasyAR/ImageTarget",
              "markersPaths": [{{string.Join(", ", cards.Select(c => "\"" + c + "\""))}}],
              "SpecialTargets": [{{(special ? "{ \"MainMarkerName\": \"box_boy\", \"FindMarkerName\": \"box_boy_find\" }" : string.Empty)}}]
            },
            { "type": "UserCardTargets" }
          ]
        }
        """;

    private const string SessionTemplate = """
        {
          "name": "ARSession",
          "components": [ { "type": "EasyARCameraView" } ],
          "children": [
            { "name": "ARCamera", "tag": "MainCamera", "components": [ { "type": "Camera" }, { "type": "ImageTracker" } ] }
          ]
        }
        """;

    /// <summary>
    /// The application goes first, while its folder and variable still exist, and the folder is
    /// deleted last. Restoring a null value removes the variable again.
    /// </summary>
    public void Dispose()
    {
        App.Dispose();
        Environment.SetEnvironmentVariable(AssetFolders.StreamingAssetsVariable, previousStreamingAssets);
        EasyARLoadARContentCommand.UniqueTargets.Clear();
        RateUsModel.isFirstLaunch = true;
        Directory.Delete(StreamingAssets, true);
    }
}
