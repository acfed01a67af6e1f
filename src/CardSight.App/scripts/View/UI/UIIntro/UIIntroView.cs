using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>The first-run welcome: scanning pauses under it; Next leads to the scan help.</summary>
public sealed class UIIntroView : BaseView
{
    public Button? NextButton;

    public void LoadView()
    {
        AddListenerToButton(NextButton, OnNextButton);
        StartRoutine(WaitAndStopScan());
        Show();
    }

    public void RemoveView()
    {
    }

    // The second stop catches a tracker that started during the intro's first frame.
    public IEnumerator WaitAndStopScan()
    {
        Raise(EventGlobal.E_StopImageTracker);
        yield return null;
        Raise(EventGlobal.E_StopImageTracker);
    }

    public void OnNextButton() => Hide(() =>
    {
        CloseScreen(UIScreenResourcePath.UIIntro);
        OpenScreen(UIScreenResourcePath.UIARHUD);
        OpenScreen(UIScreenResourcePath.UIScanHelp);
    });
}
