namespace Tarn.Sdk;

/// <summary>The application analytics SDK ("A"): application start and stop, exception reports, named events.</summary>
public interface IAppAnalytics
{
    void OnAppStart(string appId, string channel);

    void EnableExceptionReporting(bool enabled);

    void OnEvent(string eventId);

    void OnAppStop();
}

/// <summary>The advert analytics SDK ("B"): initialised with its key and channel; told of every advert shown.</summary>
public interface IAdAnalytics
{
    void Init(string appKey, string channel);

    void ReportAdShow(string placementId, string configuredPlacementId, bool success);
}
