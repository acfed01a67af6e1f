using System.Security;
using CardSight.Analytics;
using CardSight.Framework;

namespace CardSight.App.Tests;

/// <summary>Language tables, single commands and the analytics hand-over for the start-up tests.</summary>
internal static class StartUpHelpers
{
    /// <summary>The package settings (one sheet "Texts", the given codes) and one table per (code, entries).</summary>
    public static void WriteLanguages(this AppHarness app, string[] codes, params (string Code, (string Key, string Text)[] Entries)[] tables)
    {
        app.WriteResource("Languages/LanguageSettings.json", $$"""{ "sheets": ["Texts"], "languages": [{{string.Join(", ", codes.Select(c => "\"" + c + "\""))}}] }""");
        foreach (var (code, entries) in tables)
        {
            var body = string.Concat(entries.Select(e => $"  <entry name=\"{SecurityElement.Escape(e.Key)}\">{SecurityElement.Escape(e.Text)}</entry>\n"));
            app.WriteResource($"Languages/{code}_Texts.xml", $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<texts>\n{body}</texts>\n");
        }
    }

    /// <summary>Runs one command class as the bus would, with <paramref name="data"/> as its payload.</summary>
    public static void Run<T>(this AppHarness app, object? data = null) where T : Command, new()
    {
        var key = "test:" + typeof(T).Name;
        app.Context.commandBinder.Bind(key).To<T>();
        app.Dispatcher.Dispatch(key, data);
        app.Context.commandBinder.Unbind(key);
    }

    /// <summary>
    /// Waits (in real time, without stepping) until the SDK's readiness answer is in the hand-over queue,
    /// so that the next frame takes it (or was taken already in a frame stepped meanwhile).
    /// </summary>
    public static void WaitForAnalyticsAnswer()
    {
        Assert.True(AnalyticsRuntime.Client.CheckAndFixDependenciesAsync().Wait(TimeSpan.FromSeconds(10)), "the readiness check answers");
        Assert.True(
            SpinWait.SpinUntil(() => !InitFirebaseCommand.concurrentQueue.IsEmpty || MainContextRoot.isFirebaseInit || MainContextRoot.isFirebaseFail, TimeSpan.FromSeconds(10)),
            "the answer reaches the queue");
    }

    /// <summary>For tests without the start-up: the SDK open and the ready flag set by hand.</summary>
    public static void MakeAnalyticsReady()
    {
        Assert.Equal(AnalyticsStatus.Available, AnalyticsRuntime.Client.CheckAndFixDependenciesAsync().Result);
        MainContextRoot.isFirebaseInit = true;
    }

    public static IReadOnlyList<AnalyticsEvent> Outbox() => AnalyticsRuntime.Client.Outbox.ReadAll();

    public static string[] OutboxNames() => Outbox().Select(e => e.Name).ToArray();

    public static IEventTracking Tracking(this AppHarness app) => app.Context.injectionBinder.GetInstance<IEventTracking>();

    /// <summary>The contents asked about from now on; the application's own unlock command answers them.</summary>
    public static List<string> RecordUnlockQueries(this AppHarness app)
    {
        var asked = new List<string>();
        app.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_CheckContentOpened), (IEvent e) =>
        {
            if (e.data is CheckOpenContentModel model) asked.Add(model.ContentId);
        });
        return asked;
    }
}
