/*
 * Tests the capture button by calling its pointer handlers directly and stepping frames between
 * them, so the length of a hold is an exact number of frames. The button's three callbacks write
 * into one list, whose order and length show what was asked for and how often. A press starts in
 * the photo state, and the hold threshold lies between the two and five frames used here.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Screens;

/// <summary>The capture button's states, driven by its press and click notifications at 30 frames a second.</summary>
public sealed class PhotoVideoButtonTests : IDisposable
{
    private readonly ScreenScene s = new();
    private readonly PhotoVideoButton button;
    private readonly List<string> calls = [];
    private bool answer = true;

    public PhotoVideoButtonTests()
    {
        var so = new SceneObject("Capture", typeof(RectTransform));
        var fill = new SceneObject("Fill", typeof(RectTransform));
        fill.Transform.SetParent(so.Transform, false);
        var photo = new SceneObject("PhotoState");
        var video = new SceneObject("VideoState");
        button = so.AddComponent<PhotoVideoButton>();
        (button.VideoFillImage, button.PhotoState, button.VideoState) = (fill.AddComponent<Image>(), photo, video);
        button.OnPhoto += () => calls.Add("photo");
        // The result tells the button whether filming really began. The field is read when the
        // callback runs, so a test can still set it to false after construction.
        button.OnVideoStart += () =>
        {
            calls.Add("start");
            return answer;
        };
        button.OnVideoEnd += () => calls.Add("end");
        s.App.Step();
    }

    public void Dispose() => s.Dispose();

    private static PointerEventData Pointer => new(0);

    private void Press() => button.OnPointerDown(Pointer);

    private void Click() => button.OnPointerClick(Pointer);

    [Fact]
    public void A_tap_released_within_the_threshold_asks_for_one_photo_then_plays_its_sound()
    {
        Press();
        Assert.Equal(ButtonStates.Photo, button.CurrentState);
        s.App.Step(2);
        Click();
        Assert.Equal(["photo"], calls);
        Assert.Contains("photo_shot", ScreenScene.SoundsPlaying());
        Assert.Equal(ButtonStates.Idle, button.CurrentState);
        // Ten more frames go past the hold threshold, to show that a released tap does not turn
        // into a video later.
        s.App.Step(10);
        Assert.Equal(["photo"], calls);
    }

    [Fact]
    public void A_hold_past_the_threshold_films_until_the_next_press_and_its_release_changes_nothing()
    {
        Press();
        s.App.Step(5);
        Assert.Equal(ButtonStates.Video, button.CurrentState);
        Assert.Equal(["start"], calls);
        Assert.True(button.VideoState!.ActiveSelf);
        Assert.False(button.PhotoState!.ActiveSelf);
        // This is the release of the long hold; it must neither end the video nor take a photo.
        Click();
        s.App.Step(30);
        Assert.Equal(ButtonStates.Video, button.CurrentState);
        // The full fill stands for 60 s, so 30 frames give about 1/60, or 0.017.
        Assert.InRange(button.VideoFillImage!.FillAmount, 0.01f, 0.03f);

        Press();
        Assert.Equal(["start", "end"], calls);
        Assert.Equal(ButtonStates.Idle, button.CurrentState);
        Assert.Equal(0f, button.VideoFillImage.FillAmount);
        // The press that ended the video must not count as a new hold, so the threshold is passed
        // once more.
        s.App.Step(5);
        Assert.Equal(["start", "end"], calls);
    }

    [Fact]
    public void After_sixty_seconds_the_video_ends_by_itself_once_with_the_fill_nearly_full_on_the_way()
    {
        Press();
        s.App.Step(5);
        var highest = 0f;
        // Runs until the button leaves the video state by itself; the limit of 1805 frames, just
        // over 60 s, keeps a video that never ends from hanging the test.
        for (var i = 0; i < 60 * 30 + 5 && button.CurrentState == ButtonStates.Video; i++)
        {
            highest = Math.Max(highest, button.VideoFillImage!.FillAmount);
            s.App.Step();
        }
        Assert.Equal(["start", "end"], calls);
        Assert.InRange(highest, 0.98f, 1f);
        Assert.Equal(0f, button.VideoFillImage!.FillAmount);
    }

    [Fact]
    public void A_refused_video_start_goes_back_to_rest_without_an_end()
    {
        answer = false;
        Press();
        s.App.Step(5);
        Assert.Equal(["start"], calls);
        // Only "start" was recorded: a video that was refused never began, so no end is reported
        // for it.
        Assert.Equal(ButtonStates.Idle, button.CurrentState);
    }
}
