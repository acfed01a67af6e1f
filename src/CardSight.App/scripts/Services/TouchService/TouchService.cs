using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Keeps the phase histories of up to three fingers and offers them each frame to the gesture
/// controllers, in priority order; a controller that acts and aborts the others ends the round.
/// Fingers that come down on a UI element tagged <see cref="BlockForTouchTag"/> are never tracked.
/// </summary>
public sealed class TouchService
{
    public const string BlockForTouchTag = "blockForTouch";

    public const string DragObjectTag = "DragObject";

    /// <summary>How far from the camera a draggable object still counts as under the finger.</summary>
    public const float DragRayLength = 10f;

    public readonly TouchGroup TouchesGroup = new();

    public readonly List<BaseTouchControllers> TouchControllers = [];

    /// <summary>Kept for templates that look for it; nothing sets or reads it.</summary>
    public static object? dispatcher { get; set; }

    /// <summary>Shared by every UI hit test; valid only until the next one.</summary>
    public static readonly List<RaycastResult> tempRaycastResults = new(16);

    private static readonly List<Camera> CameraScratch = new(4);

    public Camera? camera;

    // One delegate for the whole run: a method group converted at each call would allocate.
    private readonly CheckingRayIntoObject rayCheck;

    public TouchService()
    {
        rayCheck = TestDragObjectPosition;
        TouchControllers.Add(new ZoomTouchControllers { Priority = 0, isAbortOtherTouches = true });
        TouchControllers.Add(new AntiDragTouchControllers { Priority = 1, isAbortOtherTouches = true });
        TouchControllers.Sort(Compare);
    }

    public static int Compare(BaseTouchControllers a, BaseTouchControllers b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.GetPriority().CompareTo(b.GetPriority());
    }

    public void Update() => UpdateMainContextInput();

    private void UpdateMainContextInput()
    {
        updateTouchArray();
        var g = TouchesGroup;
        for (var i = 0; i < TouchControllers.Count; i++)
        {
            var c = TouchControllers[i];
            var state = c.HandlerFindTouch(g, g.touchOneStateMoveTime, g.touchOneStateTime, rayCheck);
            if (state == TouchControllersState.TCS_None) continue;
            c.HandlerActionTouch(state, g, g.touchOneStateMoveTime, g.touchOneStateTime, rayCheck);
            if (!c.AbortOtherTouches()) continue;
            for (var j = 0; j < TouchControllers.Count; j++)
                TouchControllers[j].BreakTouch(g, g.touchOneStateMoveTime, g.touchOneStateTime, rayCheck);
            return;
        }
    }

    private void updateTouchArray()
    {
        var g = TouchesGroup;
        var count = Input.TouchCount;
        var dt = Time.DeltaTime;

        if (count == 0)
        {
            g.touchOne = null;
            g.touchOneFingerID = -1;
            g.touchOneStateTime = 0;
        }
        else
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Began)
            {
                g.IsPointerOverGameObject0 = checkHoveringUI(t.Position);
                g.touchOneStateMoveTime = 0;
            }
            if (g.touchOne is { } h)
            {
                if (t.FingerId != g.touchOneFingerID)
                {
                    g.touchOne = null;
                    g.touchOneFingerID = -1;
                    g.touchOneStateTime = 0;
                    return;
                }
                if (t.Phase != h[0].Phase)
                {
                    Shift(h, t);
                    g.touchOneStateTime = 0;
                }
                else if (t.Phase == TouchPhase.Moved)
                {
                    h[0] = t;
                }
                if (t.Phase == TouchPhase.Moved)
                {
                    h[0] = t;
                    g.touchOneStateMoveTime += dt;
                }
                g.touchOneStateTime += dt;
            }
            else if (!g.IsPointerOverGameObject0)
            {
                g.touchOne = Fill(g.touchClear1, t);
                g.touchOneFingerID = t.FingerId;
            }
        }

        if (count < 2)
        {
            g.touchTwo = null;
            g.touchTwoFingerID = -1;
        }
        else
        {
            var t = Input.GetTouch(1);
            if (t.Phase == TouchPhase.Began) g.IsPointerOverGameObject1 = checkHoveringUI(t.Position);
            if (g.touchTwo is { } h)
            {
                if (t.FingerId != g.touchTwoFingerID)
                {
                    g.touchTwo = null;
                    g.touchTwoFingerID = -1;
                    return;
                }
                Follow(h, t);
            }
            else if (!g.IsPointerOverGameObject1)
            {
                g.touchTwo = Fill(g.touchClear2, t);
                g.touchTwoFingerID = t.FingerId;
            }
        }

        if (count < 3)
        {
            g.touchTree = null;
            g.touchTreeFingerID = -1;
        }
        else
        {
            var t = Input.GetTouch(2);
            if (t.Phase == TouchPhase.Began) g.IsPointerOverGameObject2 = checkHoveringUI(t.Position);
            if (g.touchTree is not { } h)
            {
                if (!g.IsPointerOverGameObject2)
                {
                    g.touchTree = Fill(g.touchClear3, t);
                    g.touchTreeFingerID = t.FingerId;
                }
            }
            else if (t.FingerId == g.touchTreeFingerID)
            {
                Follow(h, t);
            }
            else
            {
                g.touchTree = null;
                g.touchTreeFingerID = -1;
            }
        }
    }

    private static Touch[] Fill(Touch[] history, Touch t)
    {
        for (var i = 0; i < history.Length; i++) history[i] = t;
        return history;
    }

    private static void Shift(Touch[] h, Touch t)
    {
        for (var i = h.Length - 1; i > 0; i--) h[i] = h[i - 1];
        h[0] = t;
    }

    private static void Follow(Touch[] h, Touch t)
    {
        if (t.Phase != h[0].Phase) Shift(h, t);
        else if (t.Phase == TouchPhase.Moved) h[0] = t;
    }

    /// <summary>True if a UI element hit at the point belongs to an object tagged <see cref="BlockForTouchTag"/>.</summary>
    public bool checkHoveringUI(Vector2 position)
    {
        var hits = GetUIRaycastResults(position);
        for (var i = 0; i < hits.Count; i++)
            if (hits[i].SceneObject is { } so && so.CompareTag(BlockForTouchTag)) return true;
        return false;
    }

    /// <summary>Every UI element under the point, topmost first, in the shared <see cref="tempRaycastResults"/>.</summary>
    public static List<RaycastResult> GetUIRaycastResults(Vector2 position)
    {
        tempRaycastResults.Clear();
        EventSystem.Current?.RaycastAll(position, tempRaycastResults);
        return tempRaycastResults;
    }

    /// <summary>True if a collider tagged <see cref="DragObjectTag"/> lies within <see cref="DragRayLength"/> units behind the screen point.</summary>
    public bool TestDragObjectPosition(Vector3 screenPoint)
    {
        var cam = getCamera();
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        return Physics.Raycast(ray, out var hit, DragRayLength) && hit.SceneObject.CompareTag(DragObjectTag);
    }

    /// <summary>The cached camera, else the main camera, else the first camera in the scene (active or not).</summary>
    public Camera? getCamera()
    {
        if (camera is { IsDestroyed: false }) return camera;
        camera = null;
        var found = Camera.Main;
        if (found == null)
        {
            CameraScratch.Clear();
            EngineHost.Current?.Scene.FindObjectsOfType(CameraScratch, includeInactive: true);
            found = CameraScratch.Count > 0 ? CameraScratch[0] : null;
            CameraScratch.Clear();
        }
        if (found == null)
        {
            Log.Error("CameraObject = null");
            return null;
        }
        camera = found;
        return camera;
    }
}
