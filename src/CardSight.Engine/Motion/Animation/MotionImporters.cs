namespace CardSight.Engine;

/// <summary>Clips and state machines as resource files (JSON) and inline in templates.</summary>
internal static class MotionImporters
{
    public static void Register(ResourceLoader loader)
    {
        loader.Register<AnimationClip>([".json"], (file, path) => Wrap(() => AnimationJson.ReadClipFile(file, path, loader)));
        loader.Register<AnimationStateMachine>([".json"], (file, path) => Wrap(() => AnimationJson.ReadStateMachineFile(file, path, loader)));
        loader.RegisterInline((node, where) => AnimationJson.ReadClip(node, where, loader));
        loader.RegisterInline((node, where) => AnimationJson.ReadStateMachine(node, where, loader));
    }

    // The loader reports unreadable data as such; a malformed document is unreadable data.
    private static T Wrap<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (FormatException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }
}
