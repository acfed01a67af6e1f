namespace CardSight.Engine;

/// <summary>One line of the engine log, as a test or a support tool sees it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);
