namespace LittleWheels.Engine.Services;

/// <summary>One analytics event as it was reported.</summary>
public sealed record RecordedEvent(string Name, IReadOnlyList<KeyValuePair<string, EventValue>> Parameters, double Time);
