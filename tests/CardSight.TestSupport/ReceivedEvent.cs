namespace CardSight.TestSupport;

/// <summary>One event of a received batch; <see cref="Parameters"/> is the raw JSON object.</summary>
public sealed record ReceivedEvent(Guid Id, string Name, string Time, string Parameters);
