namespace Orchard.Game;

/// <summary>Where the local analytics services put their events, one record each, in the order sent.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);
}
