using LittleWheels.Engine.Services;

namespace LittleWheels.Game.Tests;

/// <summary>Reading the analytics events a game recorded: its wins, and one parameter of an event as text.</summary>
public static class RecordedEvents
{
    /// <summary>How many "level_finish" events report a win.</summary>
    public static int Wins(RecordingAnalytics events) =>
        events.Events.Count(e => e.Name == "level_finish" && Param(e, "result") == "win");

    public static string Param(RecordedEvent e, string key) => e.Parameters.First(p => p.Key == key).Value.ToString()!;
}
