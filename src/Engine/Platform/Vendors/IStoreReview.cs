namespace Engine.Vendors;

/// <summary>A store's in-app review flow: request it, then launch it with what the request gave.</summary>
public interface IStoreReview
{
    IInAppReviewClient CreateClient();
}
