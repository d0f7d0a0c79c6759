using Engine;
using Engine.Vendors;
using TorvaneGames.Logging;

namespace TorvaneGames.Store;

/// <summary>Asks the store for its in-app review dialog; the store decides whether it shows, and the app learns nothing back.</summary>
public static class StoreReview
{
    private const string Category = "StoreReview";

    // One review-flow client per run, kept by the running engine.
    private sealed class Holder
    {
        public IInAppReviewClient? Client;
    }

    private static Holder Held => EngineContext.Current.Singletons.GetOrCreate(static () => new Holder());

    /// <summary>Starts the review flow and returns at once. A failure of the flow is logged, never thrown at the caller or left unobserved.</summary>
    public static void Request() => Observed(RequestInAppReviewAsync());

    public static async Task RequestInAppReviewAsync()
    {
        var held = Held;
        held.Client ??= EngineContext.Current.Vendors.StoreReview.CreateClient();
        var client = held.Client;
        var (error, info) = await client.RequestFlowAsync();
        if (error != ReviewError.NoError)
        {
            Log.Error(Category, error.ToString());
            return;
        }
        if (info == null)
        {
            Log.Error(Category, "the store answered without review information");
            return;
        }
        var launched = await client.LaunchFlowAsync(info);
        if (launched != ReviewError.NoError) Log.Error(Category, launched.ToString());
    }

    private static async void Observed(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"[{Category}] the review request failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
