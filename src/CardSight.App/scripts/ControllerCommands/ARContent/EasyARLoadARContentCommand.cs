using System.Collections;
using System.Numerics;
using CardSight.Engine;
using CardSight.Framework;
using CardSight.Tracking.Components;

namespace CardSight.App;

/// <summary>
/// Loads and places the content of a recognised card: records the scan, unlocks the content, loads its
/// template in the background and puts an instance on the card under a root that smooths the card's motion.
/// </summary>
public sealed class EasyARLoadARContentCommand : BaseCommand
{
    public const string FailMessage = "Fail To Load AR Content";
    public const string ContentPathPrefix = "Prefabs/ARContent/";
    public const string FallbackPath = "Prefabs/ARContent/watermelon_dog";
    public const string ContentRootName = "ARContent";
    public const string ScanEventPrefix = "ScanMarker_";
    public const string SearchCardMark = "_find";

    /// <summary>The turn that stands content authored Y-up out of the card's printed face.</summary>
    public static readonly Quaternion ContentTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.5707964f);

    // The newest load per card: a card found again while its previous load is still running must not end up
    // with two contents, so only the newest load of a card places anything.
    private static readonly Dictionary<ImageTargetController, EasyARLoadARContentCommand> NewestLoad = [];

    private Action<IEvent>? onTargetLost;

    /// <summary>
    /// Content names for which a load has been started in this run, each once, in first-load order; the
    /// rating request waits for two of them. Never stored, never shrinks during a run.
    /// </summary>
    public static List<string> UniqueTargets { get; } = [];

    /// <summary>The card of the last load that placed content: the one a restart shows again.</summary>
    public static ImageTargetController? lastTarget { get; set; }

    public bool _isStop;

    public ImageTargetController? _imageTargetController;

    /// <summary>The content name of a card: a leading "digits_" numbering is dropped ("12_robot" is robot).</summary>
    public static string ContentName(string targetName)
    {
        ArgumentNullException.ThrowIfNull(targetName);
        if (targetName.Length > 0 && char.IsAsciiDigit(targetName[0]))
        {
            var cut = targetName.IndexOf('_', StringComparison.Ordinal);
            if (cut >= 0) return targetName[(cut + 1)..];
        }
        return targetName;
    }

    /// <summary>The name analytics uses: every blank removed ("underwater_ world" is underwater_world).</summary>
    public static string AnalyticsName(string contentName) => contentName.Replace(" ", string.Empty, StringComparison.Ordinal);

    /// <summary>Forgets the run's loads and the remembered card (a new run in the same process).</summary>
    public static void ResetStatics()
    {
        UniqueTargets.Clear();
        lastTarget = null;
        NewestLoad.Clear();
    }

    public override void Execute()
    {
        if (eventData.data is not ImageTargetController itc || itc.IsDestroyed)
        {
            Log.Error(FailMessage);
            return;
        }
        _isStop = false;
        var cardTransform = itc.Transform;
        for (var i = cardTransform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(cardTransform.GetChild(i).SceneObject);

        _imageTargetController = itc;
        Retain();
        var contentName = ContentName(itc.TargetName);
        var needLerp = contentName != "box_boy" && contentName != "box_girl";
        if (contentName.Contains(SearchCardMark, StringComparison.Ordinal))
        {
            Fail();
            return;
        }
        if (!UniqueTargets.Contains(contentName)) UniqueTargets.Add(contentName);

        var analyticsName = AnalyticsName(contentName);
        var events = dispatcher;
        events.Dispatch(EventKey.Boxed(EventGlobal.E_CheckContentOpened), new CheckOpenContentModel(contentName, opened =>
        {
            if (!opened)
                events.Dispatch(EventKey.Boxed(EventGlobal.E_FirebaseLogEvent), new LogEventCommand.EventInfo(LogNotTrackedEventsCommand.UnlockEventPrefix + analyticsName));
        }));
        events.Dispatch(EventKey.Boxed(EventGlobal.E_FirebaseLogEvent), new LogEventCommand.EventInfo(ScanEventPrefix + analyticsName));
        events.Dispatch(EventKey.Boxed(EventGlobal.E_UnlockContent), contentName);

        var markerPath = ContentPathPrefix + contentName;
        Log.Info("Load AR Content:" + markerPath + "  TargetName:" + itc.TargetName);
        NewestLoad[itc] = this;
        Executer.Execute(LoadAnimation(itc, markerPath, needLerp, 0.5f, 0.5f));
    }

    public IEnumerator LoadAnimation(ImageTargetController itc, string markerPath, bool needLerp, float _positionLerp = 0.25f, float _rotationLerp = 0.35f)
    {
        onTargetLost ??= OnTargetLost;
        MainContextView.AddListenerStrangeEvent(EventKey.Boxed(EventGlobal.E_VFTrackableARMarkerTargetsLost), onTargetLost);
        var request = Resources.LoadAsync<Template>(markerPath);
        yield return request;
        var template = request.Asset as Template;
        if (template == null)
        {
            markerPath = FallbackPath;
            request = Resources.LoadAsync<Template>(markerPath);
            yield return request;
            template = request.Asset as Template;
        }
        MainContextView.RemoveListenerStrangeEvent(EventKey.Boxed(EventGlobal.E_VFTrackableARMarkerTargetsLost), onTargetLost);

        var superseded = !NewestLoad.TryGetValue(itc, out var newest) || !ReferenceEquals(newest, this);
        if (!superseded) NewestLoad.Remove(itc);
        if (_isStop || superseded || itc.IsDestroyed)
        {
            Fail();
            yield break;
        }

        var root = new SceneObject(ContentRootName);
        if (needLerp) root.AddComponent<ARContentRoot>().SetLerp(_positionLerp, _rotationLerp);
        var rt = root.Transform;
        rt.SetParent(itc.Transform, false);
        rt.LocalPosition = Vector3.Zero;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = Vector3.One;
        if (template != null)
        {
            var content = template.Instantiate(rt);
            var ct = content.Transform;
            ct.LocalPosition = Vector3.Zero;
            ct.LocalRotation = ContentTurn;
            ct.LocalScale = Vector3.One;
        }
        lastTarget = itc;
        Release();
    }

    private void OnTargetLost(IEvent e)
    {
        if (e.data is ImageTargetController other && !ReferenceEquals(other, _imageTargetController)) return;
        _isStop = true;
    }
}
