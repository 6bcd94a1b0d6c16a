namespace Quarn;

/// <summary>The analytics service: named events without parameters.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name);
}
