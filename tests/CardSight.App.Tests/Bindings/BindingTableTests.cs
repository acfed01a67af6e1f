using CardSight.App;
using CardSight.Framework;

namespace CardSight.App.Tests.Bindings;

/// <summary>The context's wiring as a table: which command each event runs (pooled or not), the shared services.</summary>
public sealed class BindingTableTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);

    public void Dispose() => app.Dispose();

    public static TheoryData<EventGlobal, Type, bool> Commands => new()
    {
        { EventGlobal.E_EasyARImageTargetFound, typeof(EasyARLoadARContentCommand), true },
        { EventGlobal.E_RestartARContent, typeof(EasyARRestartARContentCommand), true },
        { EventGlobal.E_InstantiateResourcePrefabCommand, typeof(InstantiateResoursePrefabCommand), true },
        { EventGlobal.E_DestroyResourcePrefabCommand, typeof(DestroyResoursePrefabCommand), true },
        { EventGlobal.E_CheckContentOpened, typeof(CheckContentOpenedCommand), true },
        { EventGlobal.E_UnlockContent, typeof(UnlockContentCommand), true },
        { EventGlobal.E_FirebaseLogEvent, typeof(LogEventCommand), true },
        { EventGlobal.E_FirebaseSetScreen, typeof(LogScreenCommand), true },
        { EventGlobal.E_ARScreenShow, typeof(ARScreenShowCommand), true },
        { EventGlobal.E_ScreenOrientationPortrait, typeof(ScreenOrientationPortraitCommand), true },
        { EventGlobal.E_ScreenOrientationAuto, typeof(ScreenOrientationAutoCommand), true },
        { EventGlobal.E_ScreenOrientationLandscape, typeof(ScreenOrientationLandscapeCommand), true },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void An_event_runs_its_one_command_class_pooled_as_bound(EventGlobal e, Type command, bool pooled)
    {
        var (commands, isPooled) = ((CommandBinder)app.Context.commandBinder).BindingOf(EventKey.Boxed(e));
        Assert.Equal([command], commands);
        Assert.Equal(pooled, isPooled);
    }

    [Theory]
    [InlineData(EventGlobal.E_VFTrackableARMarkerTargetsLost)]
    [InlineData(EventGlobal.E_EasyARImageTargetLost)]
    [InlineData(EventGlobal.E_ClearARContent)]
    [InlineData(EventGlobal.E_SetHintTarget)]
    [InlineData(EventGlobal.E_RemoveHintTarget)]
    public void Events_heard_only_by_listeners_have_no_command(EventGlobal e) =>
        Assert.Empty(((CommandBinder)app.Context.commandBinder).BindingOf(EventKey.Boxed(e)).Commands);
}
