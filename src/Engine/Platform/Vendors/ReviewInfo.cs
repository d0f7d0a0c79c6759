namespace Engine.Vendors;

/// <summary>What a review-flow request hands to the launch.</summary>
public sealed record ReviewInfo(int Serial);
