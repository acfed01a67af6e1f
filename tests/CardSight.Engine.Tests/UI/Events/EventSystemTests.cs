/*
 * Exercises pointer handling end to end: which graphics a ray hits, and which clicks, hovers,
 * drags and scrolls follow from queued input. Box puts images on the canvas of a per-test UiScene.
 * A test then either casts rays through HitNames or queues actions on ui.Input and runs frames so
 * the event system can poll them. One frame takes one queued action, so a frame count is usually
 * the number of actions plus one. Layout has to be brought up to date, by a frame or by
 * Canvas.ForceUpdateCanvases, before positions mean anything.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly UiScene ui = new();
    /// <summary>
    /// Reused by each ray cast of a test. The exact comparisons below hold only because RaycastAll
    /// replaces what the previous cast left here.
    /// </summary>
    private readonly List<RaycastResult> hits = [];

    public void Dispose() => ui.Dispose();

    // Canvas units are twice screen pixels here: a box at canvas centre (0, 0) covers screen (270, 480).
    private static Image Box(RectTransform parent, string name, Vector2 centre, Vector2 size)
    {
        // The rectangle is parented, sized and placed first, and the Image is then added to the
        // same object, so the returned image's RectTransform can serve as the parent of further
        // boxes.
        var rt = UiScene.Add(parent, name, centre, size);
        return UiScene.With<Image>(rt);
    }

    private string[] HitNames(Vector2 screen)
    {
        // Current is non-null here because UiScene has already created a canvas. The names are
        // copied into a new array, so a later cast cannot change a result that was already
        // returned.
        EventSystem.Current!.RaycastAll(screen, hits);
        return hits.Select(h => h.SceneObject.Name).ToArray();
    }

    [Fact]
    public void Ray_casts_list_every_hit_topmost_first_across_siblings_children_and_canvases()
    {
        var back = Box(ui.Root, "back", Vector2.Zero, new Vector2(400, 400));
        Box(back.RectTransform, "backChild", Vector2.Zero, new Vector2(100, 100));
        Box(ui.Root, "front", Vector2.Zero, new Vector2(200, 200));
        // Spans 350 to 450 units from the centre on both axes, so none of the three rays below
        // reaches it and its name must stay out of the results.
        var missed = Box(ui.Root, "elsewhere", new Vector2(400, 400), new Vector2(100, 100));

        var topSo = new SceneObject("TopCanvas");
        var top = topSo.AddComponent<Canvas>();
        topSo.AddComponent<CanvasScaler>();
        // Sorting order outranks creation order: 5 lifts this canvas above the scene's own, and -1
        // puts LowCanvas beneath it although LowCanvas is created last.
        top.SortingOrder = 5;
        Box(top.RectTransform, "popup", Vector2.Zero, new Vector2(50, 50));
        var lowSo = new SceneObject("LowCanvas");
        var low = lowSo.AddComponent<Canvas>();
        lowSo.AddComponent<CanvasScaler>();
        low.SortingOrder = -1;
        Box(low.RectTransform, "underlay", Vector2.Zero, new Vector2(50, 50));
        // No frame runs in this test, so the canvases are updated by hand before the first ray.
        Canvas.ForceUpdateCanvases();

        // Within one canvas a later sibling lies above an earlier one and its whole subtree, so
        // "front" precedes "backChild", and a child precedes its parent.
        Assert.Equal(["popup", "front", "backChild", "back", "underlay"], HitNames(new Vector2(270, 480)));
        // 75 px is 150 units from the centre. Only "back", with a half-width of 200, reaches that
        // far; "front" ends at 100, "backChild" at 50 and the two small boxes at 25.
        Assert.Equal(["back"], HitNames(new Vector2(270 + 75, 480)));
        Assert.Empty(HitNames(new Vector2(5, 5)));
        Assert.NotNull(missed);
    }

    [Fact]
    public void Canvas_groups_that_do_not_block_let_rays_through_and_masks_clip_hits()
    {
        Box(ui.Root, "below", Vector2.Zero, new Vector2(400, 400));
        var overlay = Box(ui.Root, "overlay", Vector2.Zero, new Vector2(400, 400));
        var group = UiScene.With<CanvasGroup>(overlay.RectTransform);
        Box(overlay.RectTransform, "overlayChild", Vector2.Zero, new Vector2(100, 100));
        var notTarget = Box(ui.Root, "decoration", Vector2.Zero, new Vector2(400, 400));
        // As the last sibling this box would head the list. Turning RaycastTarget off removes it
        // from the hits although it covers the same area as "overlay".
        notTarget.RaycastTarget = false;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(["overlayChild", "overlay", "below"], HitNames(new Vector2(270, 480)));

        // The flag covers the group's own graphic and its descendants, so "overlay" and
        // "overlayChild" both vanish. It takes effect on the next ray, with no canvas update in
        // between.
        group.BlocksRaycasts = false;
        Assert.Equal(["below"], HitNames(new Vector2(270, 480)));

        // A child group that ignores its parents blocks again.
        group.BlocksRaycasts = true;
        // Added last, so it lies on top. The mask limits hits on "content" to the viewport's
        // 50-unit half-width although the content itself reaches 300. At 60 px, or 120 units, only
        // the two 400-unit boxes remain, since "overlayChild" also ends at 50.
        var viewport = Box(ui.Root, "viewport", Vector2.Zero, new Vector2(100, 100));
        UiScene.With<Mask>(viewport.RectTransform);
        Box(viewport.RectTransform, "content", Vector2.Zero, new Vector2(600, 600));
        Canvas.ForceUpdateCanvases();
        Assert.Equal(["content", "viewport", "overlayChild", "overlay", "below"], HitNames(new Vector2(270, 480)));
        // Outside the mask the content is not there, though its rectangle reaches.
        Assert.Equal(["overlay", "below"], HitNames(new Vector2(270 + 60, 480)));
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_once_and_a_press_that_leaves_before_release_does_not()
    {
        var img = Box(ui.Root, "button", Vector2.Zero, new Vector2(300, 120));
        var button = UiScene.With<Button>(img.RectTransform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Lays the button out before the pointer is used. It covers x 195 to 345 and y 450 to 510
        // in screen pixels, so (20, 20) is well outside.
        ui.Frames();

        ui.Tap(270, 480);
        Assert.Equal(1, clicks);

        ui.Input.Press(270, 480);
        ui.Input.Move(20, 20);
        ui.Input.Release();
        // Three queued actions plus one frame. Fewer frames could leave the release unpolled, and
        // the unchanged count would then prove nothing.
        ui.Frames(4);
        Assert.Equal(1, clicks);

        // Pressed outside and released over it: no click either.
        ui.Input.Press(20, 20);
        ui.Input.Move(270, 480);
        ui.Input.Release();
        ui.Frames(4);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Disabled_buttons_and_non_interactable_groups_take_the_press_but_do_not_click()
    {
        var panel = Box(ui.Root, "panel", Vector2.Zero, new Vector2(600, 600));
        var group = UiScene.With<CanvasGroup>(panel.RectTransform);
        var img = Box(panel.RectTransform, "button", Vector2.Zero, new Vector2(300, 120));
        var button = UiScene.With<Button>(img.RectTransform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Only Interactable changes. The panel and the button remain ray targets, but the button
        // reports Disabled and ignores the tap.
        group.Interactable = false;
        ui.Tap(270, 480);
        // Together with the three frames of Tap this makes 4/30 s, longer than a 0.1 s tint fade,
        // so the disabled colour can be compared exactly.
        ui.Frames();
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.Colors.DisabledColor, img.TintColor);

        group.Interactable = true;
        // The group and the button must both be interactable. With the group open again, the
        // button's own flag alone is enough to stop the click.
        button.Interactable = false;
        ui.Tap(270, 480);
        Assert.Equal(0, clicks);

        button.Interactable = true;
        ui.Tap(270, 480);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_and_press_fade_the_tint_of_the_target_graphic()
    {
        var img = Box(ui.Root, "button", Vector2.Zero, new Vector2(300, 120));
        var button = UiScene.With<Button>(img.RectTransform);
        ui.Frames();
        Assert.Equal(button.Colors.NormalColor, img.TintColor);
        ui.Input.Move(270, 480);
        // The first frame polls the move and starts the fade, the second advances it by one step.
        ui.Frames(2);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        // One frame (1/30 s) into the 0.1 s fade: a third of the way.
        var mid = Color.Lerp(button.Colors.NormalColor, button.Colors.HighlightedColor, 1f / 3f);
        Assert.Equal(mid.R, img.TintColor.R, 3);
        // Brings the fade to 4/30 s, past its 0.1 s length, so the colour has to equal the target
        // and not merely approach it.
        ui.Frames(3);
        Assert.Equal(button.Colors.HighlightedColor, img.TintColor);
        ui.Input.Press(270, 480);
        ui.Frames(5);
        Assert.Equal(button.Colors.PressedColor, img.TintColor);
        // The pointer is still over the button, so the tint goes back to highlighted and not to
        // normal.
        ui.Input.Release();
        ui.Frames(5);
        Assert.Equal(button.Colors.HighlightedColor, img.TintColor);
        // With a zero duration the colour is reached at once, so two frames are enough where the
        // fades above were given five.
        button.Colors.FadeDuration = 0;
        ui.Input.Move(5, 5);
        ui.Frames(2);
        Assert.Equal(button.Colors.NormalColor, img.TintColor);
    }

    /// <summary>
    /// Writes all pointer callbacks to one shared list, so a test can check the order between
    /// different kinds of event and not just that each arrived.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; } = [];
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    [Fact]
    public void Handlers_hear_a_tap_and_a_drag_in_order_and_a_child_without_handlers_passes_to_its_parent()
    {
        var img = Box(ui.Root, "target", Vector2.Zero, new Vector2(400, 400));
        var rec = UiScene.With<Recorder>(img.RectTransform);
        // Lies over the middle of the target, so the ray at (270, 480) hits the label first. It
        // has no handlers, and the events have to climb to the recorder on its parent.
        Box(img.RectTransform, "label", Vector2.Zero, new Vector2(100, 100));
        // Parks the pointer outside the target, which covers x 170 to 370, so that the tap
        // produces a fresh "enter".
        ui.Input.Move(0, 0);
        ui.Frames();

        ui.Tap(270, 480);
        Assert.Equal(["enter", "down", "up", "click"], rec.Log);

        rec.Log.Clear();
        ui.Input.Press(270, 480);
        ui.Input.Move(275, 480);
        ui.Input.Move(300, 480);
        ui.Input.Move(320, 480);
        ui.Input.Release();
        // Five queued actions plus one frame. The move to 300 gives both "begin" and the first
        // "drag", the move to 320 the second. Here one object is both pressed and dragged, and its
        // click survives the drag.
        ui.Frames(6);
        // 5 px is under the drag threshold; the drag starts at 30 px.
        Assert.Equal(["down", "begin", "drag", "drag", "up", "click", "end"], rec.Log);

        rec.Log.Clear();
        ui.Input.Move(5, 5);
        ui.Frames(2);
        Assert.Equal(["exit"], rec.Log);
    }

    [Fact]
    public void A_drag_in_a_scroll_view_scrolls_it_and_cancels_the_click_of_the_button_under_the_finger()
    {
        var view = Box(ui.Root, "view", Vector2.Zero, new Vector2(600, 600));
        UiScene.With<Mask>(view.RectTransform);
        var scroll = UiScene.With<ScrollRect>(view.RectTransform);
        scroll.Horizontal = false;
        // Without inertia the content stops where the finger leaves it, which allows the exact
        // positions below.
        scroll.Inertia = false;
        var content = UiScene.Add(view.RectTransform, "content", Vector2.Zero, new Vector2(600, 1800));
        // Anchors the content to the view's top edge across its full width, with the pivot on its
        // own top. AnchoredPosition.Y is then the distance scrolled in units, and a SizeDelta.X of
        // 0 means the width of the view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1800);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        var img = Box(content, "item", Vector2.Zero, new Vector2(600, 1800));
        var button = UiScene.With<Button>(img.RectTransform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frames();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Drag up by 100 screen pixels = 200 canvas units.
        ui.Input.Press(270, 500);
        ui.Input.Move(270, 450);
        ui.Input.Move(270, 400);
        ui.Input.Release();
        ui.Frames(5);
        // The button fills the whole content, so the press landed on it. Once the scroll view
        // above it takes over the drag, the release no longer counts as a click.
        Assert.Equal(0, clicks);
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);

        // It cannot be dragged past its end.
        ui.Input.Press(270, 600);
        ui.Input.Move(270, 100);
        ui.Input.Move(270, 0);
        ui.Input.Release();
        ui.Frames(5);
        // 600 px would add 1200 units to the 200 already scrolled, giving 1400. The limit is
        // content height minus view height, 1800 - 600 = 1200, where the normalized position is 0.
        Assert.Equal(1200f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void One_event_system_exists_while_canvases_do_and_reports_the_pointer_over_ui()
    {
        Box(ui.Root, "box", Vector2.Zero, new Vector2(200, 200));
        Assert.Single(EngineObject.FindObjectsOfType<EventSystem>());
        // A second canvas must share the existing event system and not bring one of its own.
        new SceneObject("Canvas2").AddComponent<Canvas>();
        Assert.Single(EngineObject.FindObjectsOfType<EventSystem>());
        Canvas.ForceUpdateCanvases();
        Assert.True(EventSystem.Current!.IsPointerOverUI(new Vector2(270, 480)));
        Assert.False(EventSystem.Current.IsPointerOverUI(new Vector2(10, 10)));
    }

    [Fact]
    public void Elements_flattened_in_depth_are_still_hit_and_elements_scaled_to_nothing_are_not()
    {
        var img = Box(ui.Root, "popup", Vector2.Zero, new Vector2(400, 400));
        // A Z scale of 0 leaves the transform without a 3D inverse, so hits must not depend on
        // one. The box is still 400 units wide, and 90 px, or 180 units, lies inside its
        // half-width of 200.
        img.RectTransform.LocalScale = new Vector3(1, 1, 0);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(["popup"], HitNames(new Vector2(270 + 90, 480)));
        // Half scale shrinks the half-width to 100 units, or 50 px: 90 px now misses and 40 px
        // still hits. No canvas update is needed after changing the scale.
        img.RectTransform.LocalScale = new Vector3(0.5f, 0.5f, 0);
        Assert.Empty(HitNames(new Vector2(270 + 90, 480)));
        Assert.Equal(["popup"], HitNames(new Vector2(270 + 40, 480)));
        img.RectTransform.LocalScale = Vector3.Zero;
        Assert.Empty(HitNames(new Vector2(270, 480)));
    }

    [Fact]
    public void A_flick_keeps_the_content_gliding_after_release_until_it_slows_down_or_reaches_the_end()
    {
        var view = Box(ui.Root, "view", Vector2.Zero, new Vector2(600, 600));
        var scroll = UiScene.With<ScrollRect>(view.RectTransform);
        scroll.Horizontal = false;
        var content = UiScene.Add(view.RectTransform, "content", Vector2.Zero, new Vector2(600, 6000));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 6000);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        ui.Frames();
        ui.Input.Press(270, 600);
        ui.Input.Move(270, 560);
        ui.Input.Move(270, 520);
        ui.Input.Move(270, 480);
        ui.Input.Release();
        // Five actions and five frames: the release is polled in the last one, so the position is
        // read before a long glide. The finger travelled 120 px, which is 240 units.
        ui.Frames(5);
        var atRelease = content.AnchoredPosition.Y;
        Assert.True(atRelease >= 240, $"the drag itself moved the content {atRelease}");
        ui.Frames(10);
        var gliding = content.AnchoredPosition.Y;
        Assert.True(gliding > atRelease + 50, $"no glide after release: {atRelease} -> {gliding}");
        // Ten seconds at 1/30 s a frame, ample for the glide to end. The velocity must reach
        // exactly zero, and the content may not pass 6000 - 600 = 5400.
        ui.Frames(300);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, gliding, 5400f);
    }
}
