using System.Net.Sockets;
using System.Runtime.Versioning;
using CardSight.Desktop;
using CardSight.Engine;

namespace CardSight.Links;

/// <summary>
/// Ties a running window to the rest of the desktop each frame: links handed over by a second
/// instance become the platform's deep-link notification, a request to come forward raises the
/// window, and the window's focus and minimised state become the platform's focus and pause notifications.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class InstanceLink
{
    private readonly InstanceChannel? channel;
    private readonly DesktopPlatform platform;
    private readonly DesktopBackend? window;

    private InstanceLink(InstanceChannel? channel, DesktopPlatform platform, DesktopBackend? window, EngineHost host)
    {
        this.channel = channel;
        this.platform = platform;
        this.window = window;
        host.AddFrameHook(FramePhase.EarlyUpdate, Poll);
    }

    /// <summary>
    /// Joins the one-window-per-data-folder rule: the first window instance listens; a later one hands
    /// over its link (or asks the first to come forward) and answers true, and the caller then exits.
    /// </summary>
    public static bool HandOverToRunning(string dataDir, string? deepLink, out InstanceChannel? listening)
    {
        listening = null;
        try
        {
            listening = InstanceChannel.TryListen(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SocketException)
        {
            Log.Warning($"Not checking for another running window: {e.Message}");
            return false;
        }
        if (listening != null) return false;
        var message = deepLink != null ? InstanceChannel.LinkPrefix + deepLink : InstanceChannel.FocusMessage;
        if (InstanceChannel.Forward(dataDir, message, TimeSpan.FromSeconds(1)))
        {
            Console.Out.WriteLine(deepLink != null ? "Handed the link to the CardSight window already running" : "CardSight is already running; asked its window to come forward");
            return true;
        }
        Log.Warning("Another CardSight window holds this data folder but did not answer; starting anyway");
        return false;
    }

    public static InstanceLink Install(EngineHost host, DesktopPlatform platform, DesktopBackend? window, InstanceChannel? channel) =>
        new(channel, platform, window, host);

    private void Poll()
    {
        if (window != null) platform.UpdateWindowState(window.HasFocus, window.IsMinimised);
        if (channel == null) return;
        while (channel.TryReceive(out var message))
        {
            if (message == InstanceChannel.FocusMessage) window?.BringToFront();
            else if (message.StartsWith(InstanceChannel.LinkPrefix, StringComparison.Ordinal))
            {
                var link = message[InstanceChannel.LinkPrefix.Length..];
                Log.Info("Deep link from another instance: " + link);
                window?.BringToFront();
                platform.DeliverDeepLink(link);
            }
        }
    }
}
