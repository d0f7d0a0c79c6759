namespace Engine;

/// <summary>Called back once with the advertising identifier (empty when there is none) and an error text.</summary>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg);
