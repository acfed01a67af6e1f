using System.Globalization;

namespace CardSight.Engine;

/// <summary>
/// The engine log: one line per message on standard output as "[info] …", "[warning] …" or "[error] …".
/// The message texts are part of the system's behaviour (support reads them, tests assert them), so
/// they are written exactly as given, with no decoration inside the brackets' text.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<ILogSink> Sinks = [];
    private static TextWriter? console = Console.Out;

    /// <summary>Where console lines go; null silences the console (tests use captures instead).</summary>
    public static TextWriter? ConsoleWriter
    {
        get { lock (Gate) return console; }
        set { lock (Gate) console = value; }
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
        lock (Gate)
        {
            if (console != null)
            {
                console.Write(Prefix(level));
                console.WriteLine(text);
                console.Flush();
            }
            for (var i = 0; i < Sinks.Count; i++)
                Sinks[i].Receive(entry);
        }
    }

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        _ => "[error] ",
    };

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }
}
