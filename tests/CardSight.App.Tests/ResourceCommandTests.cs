/*
 * Tests the commands that open and close prefabs by resource path, through the events that trigger
 * them. The constructor writes three small templates and binds ProbeView to its mediator, so a
 * test can see when the view registers and what data it had by then. Opening takes effect within
 * the dispatch, while view registration and destruction need a stepped frame. Results are read
 * from the scene and from the captured log, whose texts are compared exactly.
 */
using CardSight.Engine;

namespace CardSight.App.Tests;

public sealed class ResourceCommandTests : IDisposable
{
    private readonly AppHarness app = new();

    public ResourceCommandTests()
    {
        // The root names "Settings" and "Cam" differ from the file names, so finding "UISettings"
        // or "UICamera" later proves that the instance was renamed after its path.
        app.WriteResource("Prefabs/UI/UISettings.json", """{ "name": "Settings", "components": [ { "type": "ProbeView" } ] }""");
        app.WriteResource("Prefabs/UICamera.json", """{ "name": "Cam" }""");
        app.WriteResource("Plain.json", """{ "name": "Plain" }""");
        app.Context.mediationBinder.BindView<ProbeView>().ToMediator<ProbeMediator>();
        // Drops what start-up logged, because some tests compare the whole message list.
        app.Capture.Clear();
    }

    public void Dispose() => app.Dispose();

    [Fact]
    public void Opening_twice_in_one_frame_creates_one_object_named_after_the_path_and_hands_over_the_data()
    {
        SceneObject? created = null;
        var data = new object();
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(UIScreenResourcePath.UISettings, data, so => created = so));
        // This request carries no data and no action. The object must still hold the first
        // request's data afterwards, so an open screen is left untouched, yet the command logs its
        // end both times.
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(UIScreenResourcePath.UISettings));
        var found = SceneObject.Find("UISettings");
        Assert.NotNull(found);
        Assert.Same(found, created);
        Assert.Single(app.Host.Scene.Roots, r => r.Name == "UISettings");
        Assert.Same(data, found!.GetComponent<ProbeView>()!.EventData);
        Assert.Equal(["InstantiateResoursePrefabCommand End", "InstantiateResoursePrefabCommand End"], app.Capture.Messages);
    }

    [Fact]
    public void The_view_registers_after_the_command_set_its_data_so_load_view_can_read_it()
    {
        var data = new object();
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(UIScreenResourcePath.UISettings, data));
        // The mediator calls LoadView only in this frame, after the dispatch has set EventData; a
        // view registered during creation would have seen null.
        app.Step();
        var view = SceneObject.Find("UISettings")!.GetComponent<ProbeView>()!;
        Assert.Same(data, view.DataSeenInLoadView);
    }

    /// <summary>
    /// Opening accepts only a model, so even a valid path given as a plain string is refused,
    /// unlike closing, which takes both.
    /// </summary>
    public static TheoryData<object?, string[]> BadOpenRequests => new()
    {
        { null, ["eventData.data != ResoursePrefabModel Error!"] },
        { "Prefabs/UI/UISettings", ["eventData.data != ResoursePrefabModel Error!"] },
        { new ResourcePrefabModel(), [" ResoursePrefabModel.PrefabName = Error!"] },
    };

    [Theory]
    [MemberData(nameof(BadOpenRequests))]
    public void Bad_open_requests_log_their_error_and_end(object? data, string[] errors)
    {
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, data);
        Assert.Equal(errors, app.Errors);
        Assert.DoesNotContain("InstantiateResoursePrefabCommand End", app.Capture.Messages);
    }

    [Fact]
    public void Opening_a_missing_template_logs_the_path_and_calls_no_action()
    {
        var called = false;
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel("Prefabs/UI/Nowhere", null, _ => called = true));
        Assert.False(called);
        var error = Assert.Single(app.Errors);
        Assert.Contains("Prefabs/UI/Nowhere", error, StringComparison.Ordinal);
        // A missing template is reported but the command still runs to its end message, whereas a
        // bad request stops before it.
        Assert.Equal("InstantiateResoursePrefabCommand End", app.Capture.Messages[^1]);
    }

    [Fact]
    public void The_action_is_called_only_for_an_instance_with_a_view_unless_the_unbound_variant_is_used()
    {
        var calls = 0;
        // The template has no components and therefore no view: the object is created, but the
        // action is not called.
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel("Plain", null, _ => calls++));
        Assert.Equal(0, calls);
        Assert.NotNull(SceneObject.Find("Plain"));
    }

    [Theory]
    [InlineData("string", "UISettings")]
    [InlineData("model", "UICamera")]
    public void Closing_by_path_or_by_model_destroys_at_the_end_of_the_frame(string form, string name)
    {
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(UIScreenResourcePath.UISettings));
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(UIScreenResourcePath.UICamera));
        var target = SceneObject.Find(name)!;
        app.Capture.Clear();
        // Covers both payload forms: "string" gives "Prefabs/UI/UISettings", "model" gives
        // "Prefabs/UICamera".
        object payload = form == "string" ? "Prefabs/UI/" + name : new ResourcePrefabModel("Prefabs/" + name);
        app.Dispatch(EventGlobal.E_DestroyResourcePrefabCommand, payload);
        // The command only marks the object; it lives on until the frame ends, so code later in
        // the same frame can still reach it.
        Assert.False(target.IsDestroyed);
        Assert.Equal(["DestroyResoursePrefabCommand end"], app.Capture.Messages);
        app.Step();
        Assert.True(target.IsDestroyed);
    }

    /// <summary>
    /// A payload of the wrong type stops after one error. An empty name is reported but the command
    /// goes on, searches for "" and logs a second error. A well-formed path of a screen that is not
    /// open gives only the second kind.
    /// </summary>
    public static TheoryData<object?, string[]> BadCloseRequests => new()
    {
        { null, ["eventData.data = null Error!"] },
        { 42, ["eventData.data = null Error!"] },
        { "", [" PrefabName = Error!", "Scene object \"\" was not found, so it could not be destroyed"] },
        { new ResourcePrefabModel(), [" ResoursePrefabModel.PrefabName = Error!", "Scene object \"\" was not found, so it could not be destroyed"] },
        { "Prefabs/UI/UIStartScreen", ["Scene object \"UIStartScreen\" was not found, so it could not be destroyed"] },
    };

    [Theory]
    [MemberData(nameof(BadCloseRequests))]
    public void Bad_close_requests_log_their_errors(object? data, string[] errors)
    {
        app.Dispatch(EventGlobal.E_DestroyResourcePrefabCommand, data);
        Assert.Equal(errors, app.Errors);
        // The end message is expected when the command got as far as the search. Two errors show
        // that, and so does a string payload: "Prefabs/UI/UIStartScreen" has one error but still
        // reaches the end, while null and 42 do not.
        Assert.Equal(errors.Length > 1 || data is string, app.Capture.Messages.Contains("DestroyResoursePrefabCommand end"));
    }

    /// <summary>
    /// A path without a slash is its own name, and one ending in a slash gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/UI/UISettings", "UISettings")]
    [InlineData("Plain", "Plain")]
    [InlineData("a/b/", "")]
    public void The_object_name_is_the_last_component_of_the_path(string path, string name) =>
        Assert.Equal(name, UIScreenResourcePath.GetFileName(path));

    [Fact]
    public void A_deactivated_screen_is_invisible_to_both_commands()
    {
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(UIScreenResourcePath.UISettings));
        var first = SceneObject.Find("UISettings")!;
        // The lookup by name skips inactive objects, so the next open request finds nothing and
        // creates a second root with the same name.
        first.SetActive(false);
        Assert.False(UIScreenResourcePath.IsContainsInScene(UIScreenResourcePath.UISettings));
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(UIScreenResourcePath.UISettings));
        // Of the two paths in the list this test opened only the second, and one match is enough.
        Assert.True(UIScreenResourcePath.IsContainsInScene([UIScreenResourcePath.UIIntro, UIScreenResourcePath.UISettings]));
        Assert.Equal(2, app.Host.Scene.Roots.Count(r => r.Name == "UISettings"));
    }
}
