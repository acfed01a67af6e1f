/*
 * Checks how the loading screen shows progress values sent as events, and how a finish event ends
 * a fake progress that is still running. Both tests open the screen through a dispatched command,
 * with or without a model, and read the view that results.
 */
namespace CardSight.App.Tests.Screens;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly ScreenScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Dispatches the command itself because ScreenScene.Open passes no model; the step afterwards
    /// lets the screen appear before its view is looked up.
    /// </summary>
    private UILoadingScreenView Open(CreateLoadingModel? model = null)
    {
        s.App.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(UIScreenResourcePath.UILoadingScreen, model));
        s.App.Step();
        return ScreenScene.View<UILoadingScreenView>(UIScreenResourcePath.UILoadingScreen);
    }

    /// <summary>
    /// Values are held to 0..1 and the text is cut, not rounded: 0.999 gives "99%" while the bar
    /// keeps 0.999.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%", 0.5f)]
    [InlineData(-1f, "0%", 0f)]
    [InlineData(2f, "100%", 1f)]
    [InlineData(0.999f, "99%", 0.999f)]
    [InlineData(1f, "100%", 1f)]
    public void A_progress_value_shows_as_a_truncated_percentage_and_fills_the_bar(float value, string text, float bar)
    {
        var view = Open();
        Assert.Equal("0%", view.percentText!.Value);
        s.App.Dispatch(EventGlobal.E_UpdateLoadingValue, value);
        Assert.Equal(text, view.percentText.Value);
        Assert.Equal(bar, view.percentSlider!.Value, 3);
        // A payload that is not a float must leave the last text standing.
        s.App.Dispatch(EventGlobal.E_UpdateLoadingValue, "not a number");
        Assert.Equal(text, view.percentText.Value);
    }

    [Fact]
    public void Finishing_during_a_fake_progress_hides_the_screen_calls_back_once_and_removes_it()
    {
        var finished = 0;
        var view = Open(new CreateLoadingModel(() => finished++, isFakeLoading: true, fakeLoadingTime: 3f));
        Assert.False(view.skipLoadingButton!.SceneObject.ActiveSelf);
        s.Seconds(1f);
        // One second of three is about 33%; the range leaves room for frame steps and easing.
        Assert.InRange(int.Parse(view.percentText!.Value.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), 25, 40);
        s.App.Dispatch(EventGlobal.E_FinishLoading);
        s.Seconds(0.6f);
        Assert.Equal(1, finished);
        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UILoadingScreen));
        // Runs past the moment the fake progress would have ended by itself, where a second
        // callback would show.
        s.Seconds(3f);
        Assert.Equal(1, finished);
    }
}
