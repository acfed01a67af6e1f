/*
 * Exercises small scene components inside the application harness: the dissolve, sounds tied to
 * animator states, an event raised on enabling, and ambient light that lasts as long as its
 * object. Where a component acts on being enabled, the test builds its object inactive, sets the
 * fields and only then activates it. Frames are then stepped, and the outcome is read from the
 * material, the scene, the dispatcher or RenderSettings. FXActivator keeps its clips in a static
 * collection, which is emptied after each test.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.ARContent;

public sealed class EffectTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);

    public void Dispose()
    {
        FXActivator._AllClips.Clear();
        app.Dispose();
    }

    /// <summary>
    /// The dissolve sits on the parent and the renderer on a child cube. All values and the
    /// renderer list are set before SetActive, because enabling starts the entrance. The returned
    /// material is the very instance given to the renderer, so tests can both read and overwrite
    /// its distance.
    /// </summary>
    private static (ShaderDissolve Dissolve, Material Material) Dissolving(float delay, float duration, float from, float to)
    {
        var o = SceneObject.CreateInactive("Content");
        var body = new SceneObject("Body");
        body.Transform.SetParent(o.Transform, false);
        body.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cube;
        var renderer = body.AddComponent<MeshRenderer>();
        var material = new Material(Shader.DissolveName);
        renderer.SharedMaterial = material;
        var d = o.AddComponent<ShaderDissolve>();
        (d.AppearDelay, d.Duration, d.FromValue, d.ToValue) = (delay, duration, from, to);
        d.ShaderMaterials.Add(renderer);
        o.SetActive(true);
        return (d, material);
    }

    /// <summary>
    /// A duration of 0.1 s is three frames, hence steps of a third. With a delay of 0.1 s the
    /// distance stays at 1 on enabling and for two frames, then drops to the start value 0 on the
    /// third and grows from there. A zero duration is at the end value as soon as the object is
    /// enabled.
    /// </summary>
    public static TheoryData<float, float, float[]> Entrances => new()
    {
        // delay, duration; distance after frames 0 (enable), 1, 2, ... of 1/30 s, going from 0 to 1
        { 0f, 0.1f, [0f, 0.3333f, 0.6667f, 1f, 1f] },
        { 0.1f, 0.1f, [1f, 1f, 1f, 0f, 0.3333f, 0.6667f, 1f] },
        { 0f, 0f, [1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Entrances))]
    public void The_entrance_grows_the_distance_from_the_start_value_over_the_duration_after_the_delay(float delay, float duration, float[] expected)
    {
        var (_, material) = Dissolving(delay, duration, 0f, 1f);
        var seen = new List<float> { material.GetFloat("_Distance") };
        for (var i = 1; i < expected.Length; i++)
        {
            app.Step();
            seen.Add(MathF.Round(material.GetFloat("_Distance"), 4));
        }
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The returned time is the distance still to cover, as a share of the one-second duration:
    /// from 0.5 to the end value 1 it is 0.5 s, and from 1 it is nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    public void Disappearing_from_the_current_state_takes_the_share_of_the_duration_still_to_go(float current, float time)
    {
        var (d, material) = Dissolving(0f, 1f, 0f, 1f);
        // Forty frames are about 1.33 s, longer than the entrance, so the entrance is over and
        // cannot write over the distance set by hand next.
        app.Step(40);
        material.SetFloat("_Distance", current);
        Assert.Equal(time, d.DissapierFromCurrentState(), 4);
        app.Step(40);
        Assert.Equal(1f, material.GetFloat("_Distance"), 4);
    }

    [Fact]
    public void Each_frame_the_dissolve_centre_and_scale_follow_the_content()
    {
        var (d, material) = Dissolving(0f, 1f, 0f, 1f);
        // The object moves after it was enabled, so values taken only at that moment would fail
        // the checks.
        d.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        d.Transform.LocalScale = new System.Numerics.Vector3(0.5f);
        app.Step();
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 0), material.GetVector("_Offset"));
        Assert.Equal(0.5f, material.GetFloat("_Scale"));
    }

    /// <summary>
    /// The trigger leads to Loud at once, and entering Loud runs the FXActivator behaviour. The
    /// clip reference is looked up in the resources handed to FromJson.
    /// </summary>
    private const string SoundMachine = """
        { "name": "S", "parameters": [ { "name": "Go", "type": "trigger" } ],
          "layers": [ { "name": "Base", "default": "Idle", "states": [
            { "name": "Idle", "transitions": [ { "to": "Loud", "conditions": [ { "parameter": "Go", "mode": "if" } ], "duration": 0 } ] },
            { "name": "Loud", "behaviours": [ { "type": "FXActivator", "_audio": "@Audio/beep", "OneClipTest": true } ],
              "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0 } ] } ] } ] }
        """;

    [Fact]
    public void Two_states_playing_the_same_clip_under_one_clip_test_sound_once()
    {
        // The clip lasts two seconds, so it is still running when the second animator is
        // triggered. The first trigger gets a frame of its own, from the step in the second pass
        // of the loop.
        app.WriteClip("Audio/beep", 2f);
        var sources = new List<AudioSource>();
        for (var i = 0; i < 2; i++)
        {
            var o = new SceneObject("Singer" + i);
            var animator = o.AddComponent<Animator>();
            animator.StateMachine = AnimationStateMachine.FromJson(SoundMachine, app.Host.Resources);
            app.Step();
            animator.SetTrigger("Go");
        }
        app.Step(2);

        foreach (var a in EngineObject.FindObjectsOfType<AudioSource>()) sources.Add(a);
        var playing = Assert.Single(sources);
        Assert.Equal("beep", playing.SceneObject.Name);
        Assert.Single(FXActivator._AllClips);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_state_sound_without_a_clip_logs_and_plays_nothing()
    {
        var o = new SceneObject("Mute");
        var animator = o.AddComponent<Animator>();
        // The removed text must match the machine's JSON exactly, including the comma and space,
        // because Replace leaves the string unchanged when it finds nothing.
        animator.StateMachine = AnimationStateMachine.FromJson(SoundMachine.Replace("\"_audio\": \"@Audio/beep\", ", string.Empty, StringComparison.Ordinal), app.Host.Resources);
        app.Step();
        animator.SetTrigger("Go");
        app.Step(2);
        Assert.Equal(["StateMashine dosen't have audio clip"], app.Errors);
        Assert.Empty(EngineObject.FindObjectsOfType<AudioSource>());
    }

    /// <summary>
    /// A name that is an EventGlobal member goes out under the boxed enum key, so a listener on the
    /// plain text hears nothing. Any other name is itself the key, and both listeners hear it.
    /// </summary>
    public static TheoryData<string, object, bool> EnableEvents => new()
    {
        { "E_FirebaseLogEvent", EventKey.Boxed(EventGlobal.E_FirebaseLogEvent), true },
        { "E_ColorBallsFinished", "E_ColorBallsFinished", false },
    };

    [Theory]
    [MemberData(nameof(EnableEvents))]
    public void An_object_shown_raises_its_configured_event_by_member_or_as_a_text_key(string name, object key, bool isMember)
    {
        var heard = 0;
        app.Dispatcher.AddListener(key, () => heard++);
        var heardAsText = 0;
        app.Dispatcher.AddListener(name, () => heardAsText++);
        var o = SceneObject.CreateInactive("Shown");
        o.AddComponent<CallEventOnEnable>().EventName = name;
        o.SetActive(true);
        // Hiding and showing again gives two enables in all, hence two events; hiding itself must
        // add none.
        o.SetActive(false);
        o.SetActive(true);

        Assert.Equal(2, heard);
        Assert.Equal(isMember ? 0 : 2, heardAsText);
        // An analytics request without a payload logs nothing.
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// LightningSettingsSetup brings this blue as its own default, while RestoreLightSettings is
    /// given it as its sky colour. Only the first also switches the ambient mode to Flat.
    /// </summary>
    [Theory]
    [InlineData(nameof(LightningSettingsSetup))]
    [InlineData(nameof(RestoreLightSettings))]
    public void A_content_s_own_ambient_light_lasts_while_it_is_shown(string component)
    {
        var before = RenderSettings.AmbientLight;
        var o = SceneObject.CreateInactive("Lit");
        if (component == nameof(LightningSettingsSetup)) o.AddComponent<LightningSettingsSetup>();
        else o.AddComponent<RestoreLightSettings>().SkyColor = new Color(0f, 0f, 1f, 1f);
        o.SetActive(true);
        app.Step();
        Assert.Equal(new Color(0f, 0f, 1f, 1f), RenderSettings.AmbientLight);
        Assert.Equal(component == nameof(LightningSettingsSetup) ? AmbientMode.Flat : AmbientMode.Skybox, RenderSettings.AmbientMode);

        EngineObject.Destroy(o);
        app.Step();
        Assert.Equal(before, RenderSettings.AmbientLight);
        Assert.Equal(AmbientMode.Skybox, RenderSettings.AmbientMode);
    }
}
