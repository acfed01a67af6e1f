/*
 * Tests two services reached through events: the store of unlocked contents and the camera
 * permission gate of the AR screen. Dispatching runs the handlers before it returns, so the tests
 * read answers and opened screens on the next line without stepping the engine. Check wraps the
 * question about one content, and FixedPermissions replaces the permission service with a chosen
 * camera status. That service is held in a static, so Dispose resets it.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.ARContent;

public sealed class UnlockAndGateTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);

    public void Dispose()
    {
        PermissionManager.ResetStatics();
        app.Dispose();
    }

    /// <summary>
    /// Null means that the callback never ran. Assert.True and Assert.False both reject null, so a
    /// missing answer cannot pass for locked.
    /// </summary>
    private bool? Check(string id)
    {
        bool? answer = null;
        app.Dispatch(EventGlobal.E_CheckContentOpened, new CheckOpenContentModel(id, v => answer = v));
        return answer;
    }

    [Fact]
    public void A_content_reads_locked_until_unlocked_then_for_good_and_the_answer_comes_within_the_dispatch()
    {
        Assert.False(Check("robot"));
        app.Dispatch(EventGlobal.E_UnlockContent, "robot");
        Assert.True(Check("robot"));
        Assert.False(Check("car"));
        Assert.Equal(1, Settings.GetInt("robot_open", 0));
        // Saved at once: a fresh read of the store file has it.
        Assert.Contains("robot_open", File.ReadAllText(Directory.GetFiles(app.DataDir, "*.json", SearchOption.AllDirectories).First(f => File.ReadAllText(f).Contains("robot_open", StringComparison.Ordinal))), StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers an empty name, no data and data that is not a string. An empty name would produce the
    /// bare key \"_open\", which the test looks for.
    /// </summary>
    public static TheoryData<object?> WrongUnlocks => new() { string.Empty, null, 3 };

    [Theory]
    [MemberData(nameof(WrongUnlocks))]
    public void An_unlock_without_a_content_name_stores_nothing(object? data)
    {
        app.Dispatch(EventGlobal.E_UnlockContent, data);
        Assert.False(Settings.HasKey("_open"));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Only data of the wrong type is logged. A model without a callback or with an empty id is
    /// dropped silently, and the throwing callback proves that it is not called.
    /// </summary>
    [Theory]
    [InlineData("no model", true)]
    [InlineData("no callback", false)]
    [InlineData("empty id", false)]
    public void A_check_without_a_usable_model_answers_nothing(string what, bool logs)
    {
        object? data = what switch
        {
            "no model" => "robot",
            "no callback" => new CheckOpenContentModel("robot", null),
            _ => new CheckOpenContentModel(string.Empty, _ => throw new InvalidOperationException("must not be called")),
        };
        app.Dispatch(EventGlobal.E_CheckContentOpened, data);
        Assert.Equal(logs ? ["Check model is null"] : [], app.Errors);
    }

    private sealed class FixedPermissions(PermissionRequestStatus status) : IPermissionService
    {
        public PermissionRequestStatus PermissionStatus(Permission permission) => permission == Permission.CAMERA ? status : PermissionRequestStatus.Allow;

        /// <summary>
        /// Does nothing, so no answer arrives by itself; the test invokes the model's reactions
        /// directly.
        /// </summary>
        public void RequestPermission(PermissionData permissionData)
        {
        }
    }

    [Theory]
    [InlineData(PermissionRequestStatus.Allow, null, false)]
    [InlineData(PermissionRequestStatus.Deny, "Prefabs/UI/UIRequestPermission", true)]
    [InlineData(PermissionRequestStatus.DenyAndNeverAskAgain, "Prefabs/UI/UIPermissionDeny", false)]
    public void The_camera_gate_opens_the_screen_its_status_asks_for(PermissionRequestStatus status, string? screen, bool hasDenyActions)
    {
        PermissionManager.Service = new FixedPermissions(status);
        var opened = new List<ResourcePrefabModel>();
        // Records each request to open a prefab, so the tests see which screen was asked for
        // without loading it.
        app.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), (Action<CardSight.Framework.IEvent>)(e => opened.Add((ResourcePrefabModel)e.data!)));

        app.Dispatch(EventGlobal.E_ARScreenShow);

        if (screen == null)
        {
            Assert.Empty(opened);
            return;
        }
        var request = Assert.Single(opened);
        Assert.Equal(screen, request.PrefabName);
        var model = Assert.IsType<RequestPermissionModel>(request.EventData);
        Assert.Equal(Permission.CAMERA, model.RequestedPermission);
        Assert.NotNull(model.OnSuccessPermission);
        // Only a plain refusal supplies reactions to a further refusal; after a final one both are
        // absent.
        Assert.Equal(hasDenyActions, model.OnDenyPermission != null);
        Assert.Equal(hasDenyActions, model.OnDenyNeverAskAgainPermission != null);
        // Granting the permission must not open another screen, so the count stays at one.
        model.OnSuccessPermission!();
        Assert.Single(opened);
        if (!hasDenyActions) return;

        // Each refusal brings the refused-for-good screen back, with the same reactions.
        model.OnDenyPermission!();
        var deny = Assert.IsType<RequestPermissionModel>(opened[^1].EventData);
        Assert.Equal(UIScreenResourcePath.UIPermissionDeny, opened[^1].PrefabName);
        // The model of the second screen carries its own reaction, so refusing again opens a
        // third: one request from the gate and two from refusals.
        deny.OnDenyNeverAskAgainPermission!();
        Assert.Equal(3, opened.Count);
        Assert.Equal(UIScreenResourcePath.UIPermissionDeny, opened[^1].PrefabName);
    }
}
