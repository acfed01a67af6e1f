/*
 * Exercises InstanceChannel, through which a second start of the app passes its link to the one
 * already running. TryListen makes the caller the listener for a data folder or returns null when
 * there is one, Forward sends a message to that listener, and Take polls for what arrived. Each
 * test gets its own runtime folder for the sockets, so it cannot meet a running app. The last test
 * uses Python processes under another user id as the far end.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;
using CardSight.Links;

namespace CardSight.EndToEnd.Tests;

[UnsupportedOSPlatform("windows")]
public sealed class InstanceChannelTests : IDisposable
{
    private readonly string runtime = Directory.CreateTempSubdirectory("cardsight-runtime-").FullName;
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-data-").FullName;

    public void Dispose()
    {
        Directory.Delete(runtime, true);
        Directory.Delete(data, true);
    }

    /// <summary>
    /// Polls every 10 ms and returns null once the time is up. Tests that expect silence wait out
    /// the whole span, so they pass a short one.
    /// </summary>
    private static string? Take(InstanceChannel channel, TimeSpan within)
    {
        var end = DateTime.UtcNow + within;
        while (DateTime.UtcNow < end)
        {
            if (channel.TryReceive(out var m)) return m;
            Thread.Sleep(10);
        }
        return null;
    }

    [Fact]
    public void The_first_instance_listens_and_a_second_hands_its_link_over()
    {
        using var first = InstanceChannel.TryListen(data, runtime);
        Assert.NotNull(first);
        // The first channel is still open here, so the same data folder cannot get a second
        // listener.
        Assert.Null(InstanceChannel.TryListen(data, runtime));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.SocketPath));

        Assert.True(InstanceChannel.Forward(data, "link cardsight://claim?A&B&C", TimeSpan.FromSeconds(1), runtime));
        Assert.Equal("link cardsight://claim?A&B&C", Take(first, TimeSpan.FromSeconds(2)));
        Assert.True(InstanceChannel.Forward(data, InstanceChannel.FocusMessage, TimeSpan.FromSeconds(1), runtime));
        Assert.Equal("focus", Take(first, TimeSpan.FromSeconds(2)));
    }

    [Fact]
    public void Another_data_folder_is_another_instance_and_nothing_running_means_no_hand_over()
    {
        using var first = InstanceChannel.TryListen(data, runtime);
        var other = Path.Combine(data, "other");
        using var second = InstanceChannel.TryListen(other, runtime);
        Assert.NotNull(second);
        // Closes the listener for the other folder while the first keeps running; Forward must not
        // fall back on that one.
        second!.Dispose();
        var watch = Stopwatch.StartNew();
        Assert.False(InstanceChannel.Forward(other, "focus", TimeSpan.FromMilliseconds(300), runtime));
        // Forward has to keep trying for about its 300 ms before it gives up. The lower bound
        // leaves a little slack for timing, the upper one a lot for a busy machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.25, 5);
    }

    [Fact]
    public void A_lock_left_by_a_dead_instance_is_taken_over()
    {
        var first = InstanceChannel.TryListen(data, runtime)!;
        // Ends the first listener, so that only the leftover file written next is in the way.
        first.Dispose();
        // A socket file left behind (the instance was killed) does not stop the next one.
        File.WriteAllText(Path.Combine(runtime, InstanceChannel.NameFor(data) + ".sock"), "stale");
        using var next = InstanceChannel.TryListen(data, runtime);
        Assert.NotNull(next);
        Assert.True(InstanceChannel.Forward(data, "focus", TimeSpan.FromSeconds(1), runtime));
    }

    [Fact]
    public void Messages_that_are_not_ours_are_ignored()
    {
        using var first = InstanceChannel.TryListen(data, runtime)!;
        using (var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            s.Connect(new UnixDomainSocketEndPoint(first.SocketPath));
            // Ends in a line break like a complete message, but is neither a link nor the focus
            // word.
            s.Send(Encoding.UTF8.GetBytes("rm -rf /\n"));
        }
        Assert.Null(Take(first, TimeSpan.FromMilliseconds(300)));
    }

    [AnotherUserFact]
    public void A_socket_of_another_user_gets_no_link_and_a_client_of_another_user_is_not_heard()
    {
        Directory.CreateDirectory(runtime);
        // 0x1FF is octal 777: the other user needs write access to create a socket in this folder.
        File.SetUnixFileMode(runtime, (UnixFileMode)0x1FF);
        var socketPath = Path.Combine(runtime, InstanceChannel.NameFor(data) + ".sock");
        // The script listens at the path where Forward looks, prints "up", accepts one connection
        // and prints what it received, or "none" after two seconds of silence or an error.
        var listen = $"import socket,os,time\ns=socket.socket(socket.AF_UNIX)\ns.bind('{socketPath}')\ns.listen(1)\nprint('up',flush=True)\nc,_=s.accept()\nc.settimeout(2)\ntry:\n  print('got',c.recv(100),flush=True)\nexcept Exception:\n  print('none',flush=True)\n";
        using (var stranger = AsNobody(listen))
        {
            // Waiting for "up" makes sure the socket is listening, so a false from Forward is not
            // simply due to nobody being there.
            Assert.Equal("up", stranger.StandardOutput.ReadLine());
            Assert.False(InstanceChannel.Forward(data, "link cardsight://claim?secret", TimeSpan.FromSeconds(1), runtime));
            // The stranger hears the connection close, and never the link.
            Assert.DoesNotContain("secret", stranger.StandardOutput.ReadLine() ?? string.Empty, StringComparison.Ordinal);
            stranger.WaitForExit();
        }
        // Clears the stranger's socket away, as the real listener uses the same path next.
        File.Delete(socketPath);

        using var first = InstanceChannel.TryListen(data, runtime)!;
        // 0x1B6 is octal 666. With the file open to everyone the other user can connect, so the
        // file mode is not what keeps the message out.
        File.SetUnixFileMode(first.SocketPath, (UnixFileMode)0x1B6);
        var send = $"import socket\ns=socket.socket(socket.AF_UNIX)\ns.connect('{first.SocketPath}')\ns.send(b'link cardsight://claim?evil\\n')\ns.settimeout(2)\ntry:\n  print('answer',s.recv(10),flush=True)\nexcept Exception:\n  print('none',flush=True)\n";
        using (var client = AsNobody(send))
        {
            // The client has finished before Take starts, so the null below does not come from
            // looking too early.
            client.WaitForExit();
        }
        Assert.Null(Take(first, TimeSpan.FromMilliseconds(300)));
    }

    /// <summary>
    /// Starts Python under user and group id 65534 without root's supplementary groups. Changing
    /// ids needs root, which AnotherUserFact checks for. The caller disposes the process.
    /// </summary>
    private static Process AsNobody(string script)
    {
        var psi = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "/usr/bin/python3", "-c", script }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
