namespace Engine.Vendors;

/// <summary>An analytics SDK: started with the game's key and secret, then named design events.</summary>
public interface IAnalyticsSdk
{
    /// <summary>The key and secret are credentials: the SDK keeps them and nobody logs them.</summary>
    void Initialize(string gameKey, string secretKey);

    void SendDesignEvent(string eventId);

    void SendDesignEvent(string eventId, float value);
}
