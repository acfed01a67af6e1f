using System.Numerics;
using CardSight.App;
using CardSight.Engine;

namespace CardSight.EndToEnd.Tests.Screens;

/// <summary>
/// Where a screen element lies on a window of a given size: the shipped template is laid out in a
/// headless host of that size, so scripts tap what a user would see, whatever the layout becomes.
/// </summary>
public static class ScreenPoints
{
    private static readonly Dictionary<(string, string, int, int), Vector2> Cache = [];

    // The screens' components must be known to the template reader, which only meets loaded assemblies.
    private static void RegisterScreenComponents()
    {
        foreach (var asm in new[] { typeof(UIARHUDView).Assembly, typeof(CardSight.Localization.LocalizedText).Assembly })
            foreach (var t in asm.GetTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition) ComponentRegistry.Register(t);
    }

    public static Vector2 Centre(string template, string element, int width, int height)
    {
        if (Cache.TryGetValue((template, element, width, height), out var c)) return c;
        RegisterScreenComponents();
        var previous = EngineHost.Current;
        using (var log = new LogCapture())
        using (var host = new EngineHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height }))
        {
            var t = host.Resources.LoadAsset<Template>(template) ?? throw new InvalidOperationException($"no template {template} under {host.Resources.Root}: {string.Join("; ", log.Messages)}");
            var so = t.Instantiate();
            host.Run(2);
            var rect = so.Transform.Find(element) as RectTransform ?? throw new InvalidOperationException($"{template} has no element {element}");
            c = rect.GetScreenRect().Center;
        }
        Cache[(template, element, width, height)] = c;
        return c;
    }
}
