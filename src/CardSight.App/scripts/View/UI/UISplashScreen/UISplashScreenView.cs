using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Shows for <see cref="ShowSplashTime"/> seconds over the UI camera, then gives way to the start screen.</summary>
public sealed class UISplashScreenView : BaseView
{
    public float ShowSplashTime = 1f;

    public void LoadView()
    {
        OpenScreen(UIScreenResourcePath.UICamera);
        Show();
        StartRoutine(ShowSplash());
    }

    public void RemoveView()
    {
    }

    public IEnumerator ShowSplash()
    {
        yield return new WaitForSeconds(ShowSplashTime);
        Hide(() =>
        {
            CloseScreen(UIScreenResourcePath.UISplashScreen);
            OpenScreen(UIScreenResourcePath.UIStartScreen);
        });
    }
}
