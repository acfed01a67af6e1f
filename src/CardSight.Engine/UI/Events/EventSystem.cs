using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Delivers input to the UI, once a frame right after input is polled: each finger (finger 0 is
/// the mouse) is ray-cast against the canvases, topmost first, and the handler interfaces of the
/// objects hit receive press, release, click, enter, exit, drag and scroll; typed text and editing
/// keys go to the selected object (a focused input field). One exists while any canvas is enabled;
/// it survives scene loads.
/// </summary>
public class EventSystem : Behaviour
{
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly List<RaycastResult> hits = new(16);
    private readonly List<Canvas> roots = new(8);
    private readonly List<SceneObject> chain = new(16);
    private readonly List<Component> handlerScratch = new(8);
    private EngineHost? host;
    private Action? hook;
    private SceneObject? selected;

    /// <summary>The event system of the running host, or null when there is none.</summary>
    public static EventSystem? Current =>
        HostState.Now.EventSystem is { IsDestroyed: false, IsActiveAndEnabled: true } current && current.host == EngineHost.Current ? current : null;

    /// <summary>Screen pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds within which a second press on the same object counts as a double click.</summary>
    public float MultiClickInterval { get; set; } = 0.3f;

    /// <summary>The selected object (the focused input field), or null.</summary>
    public SceneObject? CurrentSelected => selected is { IsDestroyed: false } ? selected : null;

    internal static void EnsureExists()
    {
        if (Current != null || EngineHost.Current == null) return;
        var so = new SceneObject("EventSystem") { SurvivesSceneLoad = true };
        so.AddComponent<EventSystem>();
    }

    protected override void OnEnable()
    {
        if (Current != null && Current != this)
        {
            Log.Warning($"A second event system on {Name} is disabled; {Current.Name} stays in charge");
            Enabled = false;
            return;
        }
        host = EngineHost.Current;
        HostState.Now.EventSystem = this;
        hook ??= Process;
        host?.AddFrameHook(FramePhase.EarlyUpdate, hook);
    }

    protected override void OnDisable()
    {
        if (hook != null) host?.RemoveFrameHook(FramePhase.EarlyUpdate, hook);
        var state = host?.State ?? HostState.Unhosted;
        host = null;
        if (state.EventSystem == this) state.EventSystem = null;
    }

    /// <summary>Every UI graphic under a screen point (pixels, top-left origin), topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Canvas.RootsInDrawingOrder(roots);
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var depth = 0;
            Visit(roots[i], roots[i].Transform, screenPoint, true, results, ref depth);
        }
    }

    /// <summary>True when the pointer (any finger, or the mouse position) is over a UI graphic that takes ray casts.</summary>
    public bool IsPointerOverUI()
    {
        var frame = EngineHost.Current?.InputFrame;
        if (frame == null) return false;
        if (frame.Touches.Count == 0) return IsPointerOverUI(frame.PointerPosition);
        for (var i = 0; i < frame.Touches.Count; i++)
            if (IsPointerOverUI(frame.Touches[i].Position)) return true;
        return false;
    }

    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, hits);
        return hits.Count > 0;
    }

    /// <summary>True when the topmost UI graphic under the point lies in something that takes the wheel (a scroll list).</summary>
    public bool IsOverScrollHandler(Vector2 screenPoint)
    {
        var hit = TopHit(screenPoint);
        return hit.SceneObject != null && HandlerObject<IScrollHandler>(hit.SceneObject) != null;
    }

    /// <summary>Makes an object the selected one; the previous one is told first.</summary>
    public void SetSelected(SceneObject? so)
    {
        if (so == CurrentSelected) return;
        var old = CurrentSelected;
        selected = so;
        if (old != null) Send<IDeselectHandler>(old, static h => h.OnDeselect());
        if (so != null && selected == so) Send<ISelectHandler>(so, static h => h.OnSelect());
    }

    // Children are drawn after their parent, so a reverse walk meets the topmost graphic first.
    private void Visit(Canvas canvas, Transform t, Vector2 point, bool blocks, List<RaycastResult> results, ref int depth)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed) blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            else if (comps[i] is Mask m && m.IsActiveAndEnabled && !m.RectTransform.ContainsScreenPoint(point)) return;
        }
        for (var i = t.ChildCount - 1; i >= 0; i--) Visit(canvas, t.GetChild(i), point, blocks, results, ref depth);
        if (!blocks) return;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic gr || !gr.IsActiveAndEnabled || !gr.RaycastTarget) continue;
            if (!gr.RectTransform.ScreenPointToLocal(point, out var local) || !gr.Raycast(local)) continue;
            results.Add(new RaycastResult(so, gr, canvas, point, depth++));
        }
    }

    private void Process()
    {
        if (!IsActiveAndEnabled) return;
        var frame = EngineHost.Current?.InputFrame;
        if (frame == null) return;
        Canvas.ForceUpdateCanvases();
        var mouseTouched = false;
        // A wheel's pinch is a gesture over the view: it must not press or click what lies under it.
        for (var i = 0; i < frame.Touches.Count && !frame.WheelGesture; i++)
        {
            var touch = frame.Touches[i];
            if (touch.FingerId == 0) mouseTouched = true;
            ProcessTouch(touch, frame.Scroll);
        }
        if (!mouseTouched) ProcessHover(frame.PointerPosition, frame.Scroll);
        var sel = CurrentSelected;
        if (sel != null)
        {
            var field = sel.GetComponent<InputField>();
            if (field != null && field.IsActiveAndEnabled) field.ProcessKeyboard(frame);
        }
    }

    private PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var pe)) pointers[id] = pe = new PointerEventData(id);
        return pe;
    }

    private RaycastResult TopHit(Vector2 position)
    {
        RaycastAll(position, hits);
        return hits.Count > 0 ? hits[0] : default;
    }

    private void ProcessHover(Vector2 position, float scroll)
    {
        var pe = Pointer(0);
        pe.Delta = position - pe.Position;
        pe.Position = position;
        var hit = TopHit(position);
        pe.PointerCurrentRaycast = hit;
        HandleEnterExit(pe, hit.SceneObject);
        DeliverScroll(pe, scroll);
    }

    private void ProcessTouch(Touch touch, float scroll)
    {
        var pe = Pointer(touch.FingerId);
        pe.Delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - pe.Position;
        pe.Position = touch.Position;
        var hit = TopHit(touch.Position);
        pe.PointerCurrentRaycast = hit;
        var target = hit.SceneObject;
        HandleEnterExit(pe, target);
        if (touch.Phase == TouchPhase.Began) Press(pe, hit);
        if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary) Drag(pe);
        if (touch.FingerId == 0) DeliverScroll(pe, scroll);
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release(pe, target, touch.Phase == TouchPhase.Ended);
            // A finger that lifts is gone; the mouse stays where it is.
            if (touch.FingerId != 0) HandleEnterExit(pe, null);
        }
    }

    private void Press(PointerEventData pe, RaycastResult hit)
    {
        var target = hit.SceneObject;
        pe.PressPosition = pe.Position;
        pe.PointerPressRaycast = hit;
        pe.EligibleForClick = true;
        pe.Dragging = false;
        pe.IsPressed = true;
        pe.RawPointerPress = target;
        // Selection follows the press: pressing elsewhere ends an input field's editing.
        var selectTarget = target == null ? null : HandlerObject<ISelectHandler>(target);
        if (selectTarget != CurrentSelected) SetSelected(selectTarget);
        var now = Time.UnscaledTime;
        var pressed = target == null ? null : ExecuteHierarchy<IPointerDownHandler>(target, pe, static (h, e) => h.OnPointerDown(e));
        pressed ??= target == null ? null : HandlerObject<IPointerClickHandler>(target);
        if (pressed != null && pressed == pe.PointerPress && now - pe.ClickTime < MultiClickInterval) pe.ClickCount++;
        else pe.ClickCount = 1;
        pe.ClickTime = now;
        pe.PointerPress = pressed;
        pe.PointerDrag = target == null ? null : HandlerObject<IDragHandler>(target);
    }

    private void Drag(PointerEventData pe)
    {
        if (!pe.IsPressed || pe.PointerDrag == null || pe.PointerDrag.IsDestroyed) return;
        if (!pe.Dragging)
        {
            if (Vector2.Distance(pe.Position, pe.PressPosition) < DragThreshold) return;
            Send<IBeginDragHandler>(pe.PointerDrag, pe, static (h, e) => h.OnBeginDrag(e));
            pe.Dragging = true;
            // A drag taken by another object (a scroll view under a button) cancels the press.
            if (pe.PointerPress != null && pe.PointerPress != pe.PointerDrag)
            {
                Send<IPointerUpHandler>(pe.PointerPress, pe, static (h, e) => h.OnPointerUp(e));
                pe.EligibleForClick = false;
                pe.PointerPress = null;
            }
        }
        if (pe.Delta != Vector2.Zero) Send<IDragHandler>(pe.PointerDrag, pe, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData pe, SceneObject? target, bool ended)
    {
        var press = pe.PointerPress;
        if (press != null && !press.IsDestroyed) Send<IPointerUpHandler>(press, pe, static (h, e) => h.OnPointerUp(e));
        var clickHandler = target == null ? null : HandlerObject<IPointerClickHandler>(target);
        if (ended && press != null && !press.IsDestroyed && press == clickHandler && pe.EligibleForClick)
            Send<IPointerClickHandler>(press, pe, static (h, e) => h.OnPointerClick(e));
        if (pe.Dragging && pe.PointerDrag != null && !pe.PointerDrag.IsDestroyed)
            Send<IEndDragHandler>(pe.PointerDrag, pe, static (h, e) => h.OnEndDrag(e));
        pe.IsPressed = false;
        pe.Dragging = false;
        pe.EligibleForClick = false;
        pe.PointerPress = null;
        pe.PointerDrag = null;
        pe.RawPointerPress = null;
    }

    private void DeliverScroll(PointerEventData pe, float scroll)
    {
        if (scroll == 0 || pe.PointerEnter == null) return;
        pe.ScrollDelta = scroll;
        ExecuteHierarchy<IScrollHandler>(pe.PointerEnter, pe, static (h, e) => h.OnScroll(e));
        pe.ScrollDelta = 0;
    }

    // Exit for objects left (deepest first), enter for objects reached (outermost first).
    private void HandleEnterExit(PointerEventData pe, SceneObject? target)
    {
        pe.PointerEnter = target;
        chain.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent) chain.Add(t.SceneObject);
        for (var i = 0; i < pe.Hovered.Count; i++)
        {
            var old = pe.Hovered[i];
            if (chain.Contains(old)) continue;
            pe.Hovered.RemoveAt(i--);
            if (!old.IsDestroyed) Send<IPointerExitHandler>(old, pe, static (h, e) => h.OnPointerExit(e));
        }
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var so = chain[i];
            if (pe.Hovered.Contains(so)) continue;
            pe.Hovered.Add(so);
            Send<IPointerEnterHandler>(so, pe, static (h, e) => h.OnPointerEnter(e));
        }
    }

    /// <summary>The object itself or the nearest ancestor with an enabled handler of this kind.</summary>
    public static SceneObject? HandlerObject<T>(SceneObject so) where T : class
    {
        ArgumentNullException.ThrowIfNull(so);
        for (var t = so.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static bool HasHandler<T>(SceneObject so) where T : class
    {
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private SceneObject? ExecuteHierarchy<T>(SceneObject so, PointerEventData pe, Action<T, PointerEventData> call) where T : class
    {
        var target = HandlerObject<T>(so);
        if (target != null) Send(target, pe, call);
        return target;
    }

    private void Send<T>(SceneObject so, PointerEventData pe, Action<T, PointerEventData> call) where T : class
    {
        handlerScratch.Clear();
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) handlerScratch.Add(comps[i]);
        // Over a copy: a handler may add or remove components, or destroy the object.
        var copy = handlerScratch.Count == 0 ? [] : handlerScratch.ToArray();
        foreach (var c in copy)
        {
            if (c.IsDestroyed) continue;
            try { call((T)(object)c, pe); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on {so.Name}"); }
        }
    }

    private static void Send<T>(SceneObject so, Action<T> call) where T : class
    {
        foreach (var c in so.Components.ToArray())
        {
            if (c is not T h || !IsLive(c)) continue;
            try { call(h); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on {so.Name}"); }
        }
    }
}
