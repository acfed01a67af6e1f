/*
 * Switches effects and music between muted and audible with one button: the stored volume gives
 * the starting state, and each press flips it, sets the chosen volumes and swaps the on and off
 * objects.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>A sound switch: mutes and unmutes effects and/or music, and shows its state.</summary>
public sealed class UISoundButtonBehaviour : Behaviour
{
    public Button? soundButton;
    public SceneObject? soundOn;
    public SceneObject? soundOff;
    public bool isSoundChange = true;
    public bool isMusicChange = true;
    public bool isMute;

    protected override void Awake()
    {
        soundButton?.OnClick.AddListener(OnSoundButton);
        // When the button covers effects, their stored volume alone decides the state, even if it
        // also switches music; a missing value reads as 1, and anything below 0.2 counts as muted.
        var stored = isSoundChange ? Settings.GetFloat("SFXVolume", 1f) : Settings.GetFloat("SFXMusicVolume", 1f);
        isMute = stored < 0.2f;
        UpdateSoundVisual();
    }

    public void OnSoundButton()
    {
        isMute = !isMute;
        if (isSoundChange) SFXManager.Instance.SetVolume(isMute ? 0f : 1f);
        if (isMusicChange) SFXManager.Instance.SetMusicVolume(isMute ? 0f : SFXManager.BaseBGMMusicVolume);
        UpdateSoundVisual();
        SFXManager.PlaySFX("settings_switch");
    }

    public void UpdateSoundVisual()
    {
        soundOn?.SetActive(!isMute);
        soundOff?.SetActive(isMute);
    }
}
