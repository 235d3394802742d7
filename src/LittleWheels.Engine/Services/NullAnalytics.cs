/*
 * Accepts analytics events and drops them, so callers need no null check.
 */
namespace LittleWheels.Engine.Services;

internal sealed class NullAnalytics : IAnalyticsService
{
    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, EventValue>> parameters) { }
}
