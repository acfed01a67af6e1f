using System.Globalization;

namespace CardSight.Engine;

/// <summary>
/// The engine log: one line per message on standard output as "[info] …", "[warning] …" or "[error] …".
/// The message texts are part of the system's behaviour (support reads them, tests assert them), so
/// they are written exactly as given, with no decoration inside the brackets' text.
/// </summary>
public static class Log
{
    // Outputs belong to a flow of control (a test, the application's main thread) and the tasks and
    // threads it starts; a flow that never set any writes to standard output alone.
    private static readonly AsyncLocal<Outputs?> Flow = new();

    /// <summary>Where console lines go in this flow; null silences the console (tests use captures instead).</summary>
    public static TextWriter? ConsoleWriter
    {
        get
        {
            var o = Flow.Value;
            if (o == null) return Console.Out;
            lock (o) return o.Console;
        }
        set
        {
            var o = BindFlow();
            lock (o) o.Console = value;
        }
    }

    public static void Info(object? message) => Write(LogLevel.Info, message);

    public static void Warning(object? message) => Write(LogLevel.Warning, message);

    public static void Error(object? message) => Write(LogLevel.Error, message);

    /// <summary>An exception caught at an engine boundary (a component hook, a routine step).</summary>
    public static void Exception(Exception exception, string context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, string.Create(CultureInfo.InvariantCulture, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}"));
    }

    public static void Write(LogLevel level, object? message)
    {
        var text = Convert.ToString(message, CultureInfo.InvariantCulture) ?? "Null";
        var frame = Time.FrameCountOrZero;
        var entry = new LogEntry(level, text, frame);
        var o = Flow.Value;
        if (o == null)
        {
            WriteConsole(Console.Out, level, text);
            return;
        }
        lock (o)
        {
            if (o.Console != null) WriteConsole(o.Console, level, text);
            for (var i = 0; i < o.Sinks.Count; i++)
                o.Sinks[i].Receive(entry);
        }
    }

    private static void WriteConsole(TextWriter console, LogLevel level, string text)
    {
        lock (console)
        {
            console.Write(Prefix(level));
            console.WriteLine(text);
            console.Flush();
        }
    }

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        _ => "[error] ",
    };

    /// <summary>Sends this flow's messages (and those of the tasks and threads it starts from now on) to the sink too.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var o = BindFlow();
        lock (o) o.Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        var o = Flow.Value;
        if (o == null) return;
        lock (o) o.Sinks.Remove(sink);
    }

    /// <summary>
    /// Gives this flow outputs of its own, if it has none yet, and returns them. Work started after
    /// this shares them, so a sink added later still hears the threads started before it.
    /// </summary>
    internal static Outputs BindFlow()
    {
        if (Flow.Value is { } o) return o;
        o = new Outputs();
        Flow.Value = o;
        return o;
    }

    internal sealed class Outputs
    {
        public TextWriter? Console { get; set; } = System.Console.Out;

        public List<ILogSink> Sinks { get; } = [];
    }
}
