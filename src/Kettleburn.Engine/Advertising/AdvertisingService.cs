namespace Kettleburn.Engine;

/// <summary>How a shown video ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What the advertising service tells the game; every call arrives on the main thread.</summary>
public interface IAdvertisingListener
{
    void OnAdReady(string placementId);
    void OnAdError(string message);
    void OnAdStarted(string placementId);
    void OnAdFinished(string placementId, ShowResult result);
}

/// <summary>The platform's service of rewarded videos.</summary>
public interface IAdvertisingService
{
    bool IsReady(string placementId);
    void AddListener(IAdvertisingListener listener);
    void RemoveListener(IAdvertisingListener listener);
    void Initialize(string gameId, bool testMode);
    void Show(string placementId);
}
