/*
 * Runs InitCloudMessagingCommand twice on a template resource and checks that the first run
 * creates the object and the second logs an error instead of adding another.
 */
using CardSight.Engine;

namespace CardSight.App.Tests;

public sealed class CloudMessagingTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);

    public void Dispose() => app.Dispose();

    [Fact]
    public void The_messaging_object_is_created_once_and_a_second_request_is_refused()
    {
        app.WriteResource(InitCloudMessagingCommand.PATH + ".json", """{ "name": "Messaging", "components": [ { "type": "FirebaseCloudMessaging" } ] }""");

        app.Run<InitCloudMessagingCommand>();
        app.Run<InitCloudMessagingCommand>();

        // The template calls itself "Messaging", yet the object is found as
        // "FirebaseCloudMessaging", so the command sets the name.
        Assert.NotNull(SceneObject.Find("FirebaseCloudMessaging")?.GetComponent<FirebaseCloudMessaging>());
        Assert.Single(app.Host.Scene.Roots, r => r.Name == "FirebaseCloudMessaging");
        Assert.Equal(["Object FirebaseCloudMessaging is exist"], app.Errors);
    }
}
