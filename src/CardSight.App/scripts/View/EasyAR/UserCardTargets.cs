using CardSight.Engine;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;

namespace CardSight.App;

/// <summary>
/// The second source of targets, beside the shipped cards of <see cref="EasyARMarkerTargetView"/>: one image
/// target per card the user made, created after the shipped ones under the same view (so that it shares their
/// tracker, their found and lost road and the clearing of content), and one added or removed at once when the
/// user makes or deletes a card, here or from the command line.
/// </summary>
public sealed class UserCardTargets : Behaviour
{
    /// <summary>Frames between looks at the index for changes made by another process.</summary>
    private const int IndexCheckFrames = 30;

    public EasyARMarkerTargetView? markerView;

    /// <summary>A card made while the simulated desk films is laid on the desk, so that it can be tried at once.</summary>
    public bool LayNewCardsOnDesk = true;

    private readonly Dictionary<int, (ImageTargetController Target, string TargetName)> targets = [];
    private UserCardStore? store;
    private int nextIndexCheck;
    private bool changed;
    private bool synced;

    /// <summary>The store read by this source; opened from the data folder when first needed.</summary>
    public UserCardStore? Store => store;

    protected override void Awake()
    {
        UserCardStore.AnyChanged += OnAnyChanged;
    }

    private void OnAnyChanged(string folder)
    {
        if (store != null && string.Equals(store.Folder, folder, StringComparison.Ordinal)) changed = true;
    }

    protected override void Update()
    {
        if (!IsAlive(markerView)) markerView = GetComponent<EasyARMarkerTargetView>();
        // The shipped cards come first; the view creates them when its mediator registers it.
        if (markerView == null || markerView.imageTargetPrefab == null || (markerView.Transform.ChildCount == 0 && markerView.markersPaths.Count > 0)) return;
        if (store == null)
        {
            store = UserCardStore.ForDataFolder(Application.PersistentDataPath);
            if (store.UnreadableReason is { } reason) Log.Error("User cards: " + reason);
            changed = true;
        }
        if (changed)
        {
            changed = false;
            store.Reload();
            Sync();
        }
        else if (Time.FrameCount >= nextIndexCheck)
        {
            nextIndexCheck = Time.FrameCount + IndexCheckFrames;
            if (store.ReloadIfChanged()) Sync();
        }
        var tracker = markerView.imageTracker;
        foreach (var (target, _) in targets.Values)
            if (!target.IsDestroyed && !ReferenceEquals(target.Tracker, tracker) && IsAlive(tracker)) target.Tracker = tracker;
    }

    /// <summary>Brings the targets in line with the store: a deleted card's target and data go, a new card's come.</summary>
    private void Sync()
    {
        var wanted = store!.Cards.ToDictionary(c => c.Number);
        foreach (var number in targets.Keys.ToList())
        {
            var (target, name) = targets[number];
            if (wanted.TryGetValue(number, out var card) && card.TargetName == name && !target.IsDestroyed) continue;
            targets.Remove(number);
            var tracker = target.Tracker ?? markerView!.imageTracker;
            // Out of the tracker now (lost if it was tracked), not at the end of the frame: until then the
            // tracker would take the card's data in again.
            target.Tracker = null;
            if (!target.IsDestroyed) Destroy(target.SceneObject);
            tracker?.ForgetTargetData(name);
        }
        foreach (var card in store.Cards)
        {
            if (targets.ContainsKey(card.Number)) continue;
            var instance = markerView!.imageTargetPrefab!.Instantiate(markerView.Transform);
            instance.Name = "UserCard" + card.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (instance.GetComponent<ImageTargetController>() is not { } controller) continue;
            controller.SetTargetDataSource(store.TargetPath(card), TargetDataPathKind.Absolute);
            if (IsAlive(markerView.imageTracker)) controller.Tracker = markerView.imageTracker;
            targets[card.Number] = (controller, card.TargetName);
            if (synced && LayNewCardsOnDesk) LayOnDesk(card);
        }
        synced = true;
    }

    private void LayOnDesk(UserCard card)
    {
        if (FindObjectOfType<CameraFrameSource>() is not { Desk: not null } source) return;
        var picture = OpenCvSharp.Cv2.ImRead(store!.PicturePath(card), OpenCvSharp.ImreadModes.Color);
        if (picture.Empty())
        {
            picture.Dispose();
            return;
        }
        // The middle of the desk, where the camera's path always passes.
        source.OnDesk(d => d.LayCard(new SimulatedCard(card.TargetName, picture, new CardPlacement(System.Numerics.Vector2.Zero, 4))));
    }

    protected override void OnDestroy()
    {
        UserCardStore.AnyChanged -= OnAnyChanged;
    }
}
