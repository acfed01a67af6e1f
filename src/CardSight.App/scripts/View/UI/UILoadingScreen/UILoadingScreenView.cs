/*
 * Shows progress that comes from E_UpdateLoadingValue events or, if the model in EventData asks
 * for it, from the FakeLoading routine; both pass through UpdateValue. E_FinishLoading or the end
 * of the fake run leads to OnFinishLoading, which hides the screen, calls the model's callback and
 * closes the screen.
 */
using System.Collections;
using System.Globalization;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>A percentage driven by events or by a timed fake progress; removes itself when loading finishes.</summary>
public sealed class UILoadingScreenView : BaseView
{
    public Text? percentText;
    public Slider? percentSlider;
    public float fakeTimeLoading = 3f;
    public Button? skipLoadingButton;
    public CreateLoadingModel? loadingModel;

    private Action<IEvent>? onValue;
    private Action? onFinish;

    public void LoadView()
    {
        AddListenerToButton(skipLoadingButton, () => Raise(EventGlobal.E_FinishLoading));
        skipLoadingButton?.SceneObject.SetActive(false);
        if (EventData is CreateLoadingModel model)
        {
            loadingModel = model;
            fakeTimeLoading = model.fakeLoadingTime;
            if (model.isFakeLoading) StartRoutine(FakeLoading());
        }
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_UpdateLoadingValue), onValue ??= OnUpdateValue);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_FinishLoading), onFinish ??= OnFinishLoading);
        UpdateValue(0f);
        Show();
    }

    public void RemoveView()
    {
        if (onValue != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_UpdateLoadingValue), onValue);
        if (onFinish != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_FinishLoading), onFinish);
    }

    public void OnUpdateValue(IEvent e)
    {
        // A payload that is not a float is ignored and the display keeps its last value.
        if (e.data is float v) UpdateValue(v);
    }

    public void UpdateValue(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        // The cast truncates, so 0.999 shows as 99%.
        percentText?.Value = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(v * 100f));
        percentSlider?.Value = v;
    }

    public IEnumerator FakeLoading()
    {
        var t = 0f;
        while (t < fakeTimeLoading)
        {
            yield return null;
            t += Time.DeltaTime;
            // At 1.5 of 3 seconds this gives 50%; overshoot in the last step is clamped. A time of
            // zero skips the loop, so it never divides by zero.
            UpdateValue(t / fakeTimeLoading);
        }
        // Leaves the full bar one more frame before the hide starts.
        yield return null;
        OnFinishLoading();
    }

    public void OnFinishLoading() => Hide(() =>
    {
        loadingModel?.onFinishLoading?.Invoke();
        CloseScreen(UIScreenResourcePath.UILoadingScreen);
    });
}
