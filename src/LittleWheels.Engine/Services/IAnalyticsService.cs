namespace LittleWheels.Engine.Services;

/// <summary>The analytics service: an event name with an ordered parameter map.</summary>
public interface IAnalyticsService
{
    void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, EventValue>> parameters);
}
