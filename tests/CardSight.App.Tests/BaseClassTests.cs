/*
 * Checks the shared base classes of views, mediators and commands through a small probe prefab in
 * a running application. The constructor binds ProbeView to ProbeMediator and has the application
 * instantiate the prefab by event, so the pair goes through the same creation and injection as
 * real screens. The tests then switch scene objects on and off, click controls or dispatch events,
 * and compare counters and log lines.
 */
using CardSight.Engine;

namespace CardSight.App.Tests;

public sealed class BaseClassTests : IDisposable
{
    // The sound table is read when the sound manager is first used, as the application starts.
    private readonly AppHarness app = new(beforeStart: h =>
    {
        h.WriteResource("sounds.json", """{ "menu_button_3": "Audio/click" }""");
        h.WriteClip("Audio/click", 0.5f);
    });

    public BaseClassTests()
    {
        // The binding has to exist before the prefab is instantiated below, since the mediator is
        // attached when the view appears.
        app.Context.mediationBinder.BindView<ProbeView>().ToMediator<ProbeMediator>();
        app.WriteResource("Prefabs/Probe.json", """
        { "name": "Probe", "components": [ { "type": "ProbeView", "Button": "#Ok" } ],
          "children": [ { "name": "Ok", "components": [ { "type": "Button" } ] } ] }
        """);
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(UIScreenResourcePath.AudioListener));
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel("Prefabs/Probe"));
        app.Step();
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Looks the object up by name at each use, so it relies on the prefab having been instantiated
    /// in the constructor.
    /// </summary>
    private ProbeView View => SceneObject.Find("Probe")!.GetComponent<ProbeView>()!;

    [Fact]
    public void A_button_wired_twice_runs_only_the_second_handler_once_with_one_click_sound()
    {
        var first = 0;
        var second = 0;
        var button = View.Button!;
        // Both handlers go to the same button. The expected (0, 1) shows that the second call
        // replaces the first handler instead of adding to it.
        View.AddListenerToButton(button, () => first++);
        View.AddListenerToButton(button, () => second++);
        button.Click();
        Assert.Equal((0, 1), (first, second));
        // The sound is checked twice: one entry in the manager's list of started effects, and one
        // audio source in the scene that is really playing the clip. A click sound wired once per
        // call would give two.
        Assert.Single(SFXManager.Instance.sfxEfectstarted, e => e.name == "Audio/click");
        Assert.Single(EngineObject.FindObjectsOfType<AudioSource>(), s => s.IsPlaying && s.Clip?.Name == "click");
    }

    [Fact]
    public void Wiring_a_missing_toggle_logs_an_error_and_a_toggle_keeps_one_code_listener()
    {
        View.AddListenerToToggle(null, _ => { });
        Assert.Contains("Button - NULL", app.Errors);
        var toggle = new SceneObject("t").AddComponent<Toggle>();
        var seen = new List<bool>();
        // The first listener records the negated value. Had it survived the second call, switching
        // the toggle on would also add false to the list.
        View.AddListenerToToggle(toggle, v => seen.Add(!v));
        View.AddListenerToToggle(toggle, seen.Add);
        toggle.IsOn = true;
        Assert.Equal([true], seen);
    }

    [Fact]
    public void Deactivating_and_reactivating_a_screen_calls_remove_view_then_load_view()
    {
        var view = View;
        Assert.Equal((1, 0), (view.Loads, view.Removes));
        // Only the active flag changes and the object lives on, so the counters go from (1, 0) to
        // (1, 1) and then (2, 1) on the same view.
        view.SceneObject.SetActive(false);
        Assert.Equal((1, 1), (view.Loads, view.Removes));
        view.SceneObject.SetActive(true);
        Assert.Equal((2, 1), (view.Loads, view.Removes));
    }

    [Fact]
    public void A_mediator_listens_for_the_back_key_only_after_an_enable_that_follows_its_injection()
    {
        var mediator = View.GetComponent<ProbeMediator>()!;
        app.Capture.Clear();
        // First attached before it was injected: that enable added no listener.
        app.Dispatch(EventGlobal.E_AppBackButton);
        Assert.Empty(app.Capture.Messages);
        // Switching the object off and on gives the mediator a second enable, this time with its
        // injected dispatcher, and that one adds the listener.
        mediator.SceneObject.SetActive(false);
        mediator.SceneObject.SetActive(true);
        app.Dispatch(EventGlobal.E_AppBackButton);
        Assert.Equal(["Escape Key EVENT DISABLE"], app.Capture.Messages);
        // The disable must take the listener away again, or the next back event would still be
        // logged.
        mediator.SceneObject.SetActive(false);
        app.Capture.Clear();
        app.Dispatch(EventGlobal.E_AppBackButton);
        Assert.Empty(app.Capture.Messages);
    }

    [Fact]
    public void Sleep_and_wake_call_on_sleep_then_register_again_and_wake_without_sleep_does_nothing()
    {
        var mediator = View.GetComponent<ProbeMediator>()!;
        // An enable with no disable before it leaves the load count at 1. Only the pair below
        // raises it to 2, and it leaves wasHidden false.
        mediator.Enable();
        Assert.Equal(1, View.Loads);
        mediator.Disable();
        mediator.Enable();
        Assert.Equal(2, View.Loads);
        Assert.False(mediator.wasHidden);
    }

    [Fact]
    public void The_back_key_raises_the_back_event_with_its_log_line()
    {
        var seen = 0;
        app.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), () => seen++);
        ((VirtualInput)app.Host.InputSource).KeyPress(Key.Escape);
        // Two frames run after the key press, yet the event is counted once.
        app.Step(2);
        Assert.Equal(1, seen);
        Assert.Contains("Escape Key EVENT", app.Capture.Messages);
    }

    [Fact]
    public void The_camera_lookup_prefers_the_main_camera_and_logs_when_there_is_none()
    {
        var cmd = new ProbeCommand();
        Assert.Null(cmd.getCamera());
        Assert.Contains("CameraObject = null", app.Errors);
        var other = new SceneObject("Other");
        other.AddComponent<Camera>();
        // An inactive, untagged camera is still found by the command's lookup, while the context
        // view's lookup gives null for it. Once a camera with the main tag exists, both return
        // that one.
        other.SetActive(false);
        Assert.Same(other, cmd.getCamera());
        Assert.Null(MainContextView.getCamera());
        var main = new SceneObject("Main") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        Assert.Same(main, cmd.getCamera());
        Assert.Same(main, MainContextView.getCamera());
    }

    /// <summary>
    /// Adds nothing to BaseCommand; it lets the test call the inherited camera lookup without
    /// dispatching an event.
    /// </summary>
    private sealed class ProbeCommand : BaseCommand
    {
    }
}
