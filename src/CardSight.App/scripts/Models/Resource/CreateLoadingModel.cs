namespace CardSight.App;

/// <summary>What the loading screen is opened for: a real or a timed (fake) load, and what to do when done.</summary>
public sealed class CreateLoadingModel
{
    public CreateLoadingModel(Action? onFinishLoading, bool isFakeLoading = false, float fakeLoadingTime = 3.0f)
    {
        this.onFinishLoading = onFinishLoading;
        this.isFakeLoading = isFakeLoading;
        this.fakeLoadingTime = fakeLoadingTime;
    }

    public bool isFakeLoading;

    public float fakeLoadingTime = 3.0f;

    public Action? onFinishLoading;
}
