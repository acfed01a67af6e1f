/*
 * SFXManager is exercised with a small sound table and three short clips, covering the limit on
 * simultaneous plays, silent, missing and broken keys, music restarts, muting and the listener it
 * depends on. The table and clips are written before the application starts; the constructor then
 * creates the listener and clears the captured log, so each test sees only its own messages.
 * Sounds play through audio sources in the scene, which Playing counts by clip name and not by
 * key.
 */
using CardSight.Engine;

namespace CardSight.App.Tests;

public sealed class SoundManagerTests : IDisposable
{
    // The sound table is read when the sound manager is first used, as the application starts.
    private readonly AppHarness app = new(debug: true, beforeStart: h =>
    {
        // Two keys share the pop clip so that the limit can be tested per clip; "nosound" marks a
        // silent key, and the path under "broken" has no clip written for it.
        h.WriteResource("sounds.json", """
        { "pop": "Audio/pop", "pop_too": "Audio/pop", "quiet": "nosound", "music": "Audio/loop", "other_music": "Audio/loop2", "broken": "Audio/none",
          "settings_switch": "Audio/pop", "stars_explode": "Audio/pop" }
        """);
        h.WriteClip("Audio/pop", 1f);
        h.WriteClip("Audio/loop", 3f);
        h.WriteClip("Audio/loop2", 3f);
    });

    public SoundManagerTests()
    {
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(UIScreenResourcePath.AudioListener));
        app.Capture.Clear();
    }

    public void Dispose() => app.Dispose();

    private static int Playing(string clip) => EngineObject.FindObjectsOfType<AudioSource>().Count(s => s.IsPlaying && s.Clip?.Name == clip);

    [Fact]
    public void At_most_five_plays_of_one_clip_run_at_once_across_keys_and_a_new_one_plays_after_one_ends()
    {
        // Four plays and one through the second key reach the limit of five; the next two, one by
        // each key, must be refused.
        for (var i = 0; i < 4; i++) SFXManager.PlaySFX("pop");
        SFXManager.PlaySFX("pop_too");
        SFXManager.PlaySFX("pop");
        SFXManager.PlaySFX("pop_too");
        Assert.Equal(5, Playing("pop"));
        Assert.Equal(5, SFXManager.Instance.sfxEfectstarted.Count);
        // At about 30 frames a second this outlasts the one-second clip and frees its places.
        app.Step(32);
        Assert.Equal(0, Playing("pop"));
        SFXManager.PlaySFX("pop");
        Assert.Equal(1, Playing("pop"));
        Assert.NotNull(SceneObject.Find("AlSources")?.Transform.Find("PlaySFX: pop"));
    }

    [Fact]
    public void A_silent_key_plays_and_logs_nothing_and_a_missing_key_warns_once_then_is_silent()
    {
        SFXManager.PlaySFX("quiet");
        Assert.Empty(app.Capture.Messages);
        SFXManager.PlaySFX("absent");
        // The first miss stores the key with the value "nosound", so this second call finds a
        // silent key and logs nothing.
        SFXManager.PlaySFX("absent");
        Assert.Equal(["No such key, creating new one: absent"], app.Capture.Messages);
        Assert.Equal("nosound", SFXManager.Instance.GetValue("absent"));
    }

    [Fact]
    public void A_clip_that_loads_nothing_logs_its_path()
    {
        SFXManager.PlaySFX("broken");
        Assert.Equal(["Sound file:Audio/noneNot found"], app.Errors);
        SFXManager.PlayBGM("broken");
        // Music reports a missing clip in its own words, and repeating the request adds no second
        // message.
        SFXManager.PlayBGM("broken");
        Assert.Equal(["Sound file:Audio/noneNot found", "AudioClip Audio/none Not Found"], app.Errors);
    }

    [Fact]
    public void Music_is_not_restarted_when_asked_again_but_is_after_a_stop()
    {
        SFXManager.PlayBGM("music");
        // Music plays on the holder itself, while effects get child objects named after their key.
        var source = SceneObject.Find("AlSources")!.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying && source.Loop);
        app.Step(15);
        var t = source.Time;
        Assert.True(t > 0.4f);
        SFXManager.PlayBGM("music");
        // No frame has run since t was read, so an equal time shows that the clip was not rewound.
        Assert.Equal(t, source.Time);
        SFXManager.Instance.StopBGM();
        Assert.False(source.IsPlaying);
        SFXManager.PlayBGM("music");
        Assert.Equal(0f, source.Time);
        SFXManager.PlayBGM("other_music");
        Assert.Equal("loop2", source.Clip!.Name);
    }

    [Fact]
    public void Without_a_listener_nothing_plays_and_the_error_is_logged()
    {
        EngineObject.DestroyImmediate(SceneObject.Find("AudioListener"));
        SFXManager.PlaySFX("pop");
        SFXManager.PlayBGM("music");
        Assert.Equal(["SFXManager CameraObject = null", "SFXManager CameraObject = null"], app.Errors);
        // Music that could not start is not recorded as the current one.
        Assert.Equal(string.Empty, SFXManager.Instance.lastMusic);
    }

    private sealed class PlaysAsItCloses : Behaviour
    {
        protected override void OnDestroy()
        {
            SFXManager.PlayBGM("music");
            SFXManager.PlaySFX("pop");
        }
    }

    [Fact]
    public void Screens_that_ask_for_sounds_as_the_application_quits_log_no_missing_listener()
    {
        // The listener goes first, as it may in any teardown order; the closing screen still asks for music.
        EngineObject.DestroyImmediate(SceneObject.Find("AudioListener"));
        // Created once the listener is gone, so its OnDestroy asks for sounds in the state that
        // logs errors while the application is running.
        new SceneObject("ClosingScreen").AddComponent<PlaysAsItCloses>();
        app.Host.Dispose();
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_listener_that_has_children_uses_its_first_child_as_the_holder()
    {
        var listener = SceneObject.Find("AudioListener")!;
        var existing = new SceneObject("Existing");
        existing.Transform.SetParent(listener.Transform);
        // The existing child is returned as it is, and no AlSources holder is created.
        Assert.Same(existing.Transform, SFXManager.Instance.getAudioListener());
        Assert.Null(SceneObject.Find("AlSources"));
    }

    [Fact]
    public void Muting_effects_with_the_switch_plays_its_sound_at_volume_zero_and_reads_music_when_asked()
    {
        var button = new SceneObject("Switch");
        var on = new SceneObject("On");
        var off = new SceneObject("Off");
        var b = button.AddComponent<Button>();
        var sw = SceneObject.CreateInactive("Sw");
        var behaviour = sw.AddComponent<UISoundButtonBehaviour>();
        behaviour.soundButton = b;
        behaviour.soundOn = on;
        behaviour.soundOff = off;
        // Activated only after its fields are set, as the behaviour reads them when it starts.
        sw.SetActive(true);
        Assert.False(behaviour.isMute);
        Assert.False(off.ActiveSelf);
        b.Click();
        Assert.True(behaviour.isMute);
        Assert.True(off.ActiveSelf && !on.ActiveSelf);
        // The default of 1 is returned only if nothing was stored, so 0 proves that the switch
        // saved both volumes.
        Assert.Equal(0f, Settings.GetFloat("SFXVolume", 1f));
        Assert.Equal(0f, Settings.GetFloat("SFXMusicVolume", 1f));
        // The switch's own sound still gets a source, but with the volume already at zero.
        var played = EngineObject.FindObjectsOfType<AudioSource>().Single(s => s.Clip?.Name == "pop");
        Assert.Equal(0f, played.Volume);

        Settings.SetFloat("SFXMusicVolume", 0.1f);
        Settings.SetFloat("SFXVolume", 1f);
        var musicOnly = SceneObject.CreateInactive("Music");
        var m = musicOnly.AddComponent<UISoundButtonBehaviour>();
        // With this off the behaviour looks at the music volume, where 0.1 already counts as
        // muted, although effects are at full volume.
        m.isSoundChange = false;
        musicOnly.SetActive(true);
        Assert.True(m.isMute);
    }

    [Fact]
    public void Play_on_enable_plays_its_effect_each_time_it_is_enabled()
    {
        var so = new SceneObject("Stars");
        // Adding the component to an active object enables it at once, which is the first play;
        // switching it off and on gives the second.
        var p = so.AddComponent<PlaySFXOnEnable>();
        p.Enabled = false;
        p.Enabled = true;
        Assert.Equal(2, SFXManager.Instance.sfxEfectstarted.Count);
    }
}
