/*
 * Severity of a log message, which Log.Prefix turns into its tag.
 */
namespace CardSight.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
