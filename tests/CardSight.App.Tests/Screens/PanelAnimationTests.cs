/*
 * Builds bare screens with chosen anchors to test the animation behaviour alone, then checks a
 * shipped popup frame by frame. Sounds are read straight after the call, with no frame between,
 * while continuations and positions need stepped frames. The scene fixture is required even for
 * the bare screens, since it supplies the audio listener and the sound table.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Screens;

/// <summary>A screen's entrance and exit: which sounds play for which anchors, and when the continuation runs.</summary>
public sealed class PanelAnimationTests : IDisposable
{
    private readonly ScreenScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Makes a child for each given name and assigns it to the matching anchor field; anchors not
    /// named stay unset, which is how a test picks the panels a screen has.
    /// </summary>
    private static UIBaseAnimationsBehaviour Panels(params string[] anchors)
    {
        var root = new SceneObject("Screen", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var b = root.AddComponent<UIBaseAnimationsBehaviour>();
        foreach (var a in anchors)
        {
            var child = new SceneObject(a, typeof(RectTransform));
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Image>();
            switch (a)
            {
                case "bottom": b.bottomAnchor = child; break;
                case "top": b.topAnchor = child; break;
                case "popup": b.popupAnchor = child; break;
                case "left": b.leftAnchor = child; break;
                case "right": b.rightAnchor = child; break;
            }
        }
        return b;
    }

    /// <summary>
    /// A popup anchor outranks the side anchors, so popup with left and right still gives only
    /// "window_appear". Top and bottom together use the same key for show and hide, and no anchors
    /// means silence.
    /// </summary>
    public static TheoryData<string[], bool, string[]> Sounds => new()
    {
        { ["popup"], true, ["window_appear"] },
        { ["popup"], false, ["window_dissappear"] },
        { ["top", "bottom"], true, ["interface_slide_out"] },
        { ["top", "bottom"], false, ["interface_slide_out"] },
        { ["popup", "left", "right"], true, ["window_appear"] },
        { [], true, [] },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_show_or_hide_plays_one_sound_chosen_by_its_anchors(string[] anchors, bool show, string[] sounds)
    {
        var b = Panels(anchors);
        scene.App.Step();
        if (show) b.PanelShow();
        else b.PanelHide();
        // The whole list is compared, so one sound per anchor instead of one per screen would
        // fail.
        Assert.Equal(sounds, ScreenScene.SoundsPlaying());
    }

    [Fact]
    public void The_continuation_runs_after_the_animation_time_whatever_the_eases_and_a_screen_without_panels_continues_at_once()
    {
        var b = Panels("popup", "bottom");
        scene.App.Step();
        var ended = 0;
        b.PanelShow(() => ended++);
        // 14 frames are about 0.47 s and 16 about 0.53 s, so the continuation has to run between
        // them, and once for the two panels together.
        scene.App.Step(14);
        Assert.Equal(0, ended);
        scene.App.Step(2);
        Assert.Equal(1, ended);

        var view = new SceneObject("Plain").AddComponent<UIPrintView>();
        var now = 0;
        view.Show(() => now++);
        view.Hide(() => now++);
        // No frame is stepped between the calls and this check, so both continuations ran inside
        // Show and Hide.
        Assert.Equal(2, now);
    }

    [Fact]
    public void A_popup_hide_moves_the_body_up_by_its_own_height_at_once_while_its_groups_fade()
    {
        scene.Open(UIScreenResourcePath.UIAttentionPopUp);
        scene.Seconds(0.6f);
        var panel = (RectTransform)ScreenScene.Screen(UIScreenResourcePath.UIAttentionPopUp)!.Transform.Find("Panel")!;
        var scrim = ScreenScene.Screen(UIScreenResourcePath.UIAttentionPopUp)!.Transform.Find("Scrim")!.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(System.Numerics.Vector2.Zero, panel.AnchoredPosition);

        scene.Tap(UIScreenResourcePath.UIAttentionPopUp, "Panel/OkButton");
        var height = panel.Rect.Height;
        float lowest = 0, highest = 0, lastAlpha = 1;
        // The tap has already run two frames of the hide. Values are sampled before each step, so
        // the last ones come from the final frame with the popup open; the limit of 20 stops the
        // loop if the popup never closes.
        for (var i = 0; i < 20 && ScreenScene.IsOpen(UIScreenResourcePath.UIAttentionPopUp); i++)
        {
            lowest = Math.Min(lowest, panel.AnchoredPosition.Y);
            highest = Math.Max(highest, panel.AnchoredPosition.Y);
            lastAlpha = scrim.Alpha;
            scene.App.Step();
        }
        // InBack first dips the body, then takes it up by its own height; the scrim fades meanwhile.
        Assert.True(lowest < 0f, $"lowest {lowest}");
        // The last sample falls just before the end of the move, so the peak need not reach the
        // full height; half of it is enough, and the full height is the ceiling.
        Assert.InRange(highest, 0.5f * height, height + 0.01f);
        Assert.True(lastAlpha < 0.2f, $"scrim alpha {lastAlpha}");
        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UIAttentionPopUp));
    }
}
