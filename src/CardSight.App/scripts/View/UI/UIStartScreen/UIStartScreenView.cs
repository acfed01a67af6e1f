/*
 * Starts the menu music and offers two ways on, both taken after the screen has hidden. The scan
 * route trades the menu and its camera for the AR screens, while the settings route leaves
 * UICamera open.
 */
using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>The start screen: scan (the AR screen and its camera) or settings.</summary>
public sealed class UIStartScreenView : BaseView
{
    public Button? ARButton;
    public Button? SettingsButton;

    public void LoadView()
    {
        SFXManager.PlayBGM("menu_music_loop");
        AddListenerToButton(SettingsButton, OnSettingsButton);
        AddListenerToButton(ARButton, OnCameraButton);
        Show();
    }

    public void OnCameraButton() => Hide(() =>
    {
        // The menu and its camera are closed before the AR screens are opened, so the two cameras
        // are not requested side by side.
        CloseScreen(UIScreenResourcePath.UIStartScreen);
        CloseScreen(UIScreenResourcePath.UICamera);
        OpenScreen(UIScreenResourcePath.UIARHUD);
        OpenScreen(UIScreenResourcePath.ARCamera);
        OpenScreen(UIScreenResourcePath.ARTargets);
    });

    public void OnSettingsButton()
    {
        SFXManager.PlaySFX("button");
        Hide(() =>
        {
            OpenScreen(UIScreenResourcePath.UISettings);
            CloseScreen(new ResourcePrefabModel(UIScreenResourcePath.UIStartScreen));
        });
    }

    /// <summary>
    /// Runs the action after the given seconds; a null action makes it a plain wait.
    /// </summary>
    public IEnumerator WaitAct(float time, Action? act)
    {
        yield return new WaitForSeconds(time);
        act?.Invoke();
    }
}
