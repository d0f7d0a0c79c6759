using Engine;
using Engine.Vendors;
using TorvaneGames.Logging;
using TorvaneGames.Store;

namespace Sdk.Tests.Services.Store;

public sealed class StoreReviewTests : IDisposable
{
    private readonly ServiceRig _rig = new();
    private readonly LogLevelScope _level = new(Log.LogLevel.Error);

    public void Dispose()
    {
        _level.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void Without_a_store_the_request_logs_one_error_and_launches_nothing()
    {
        _rig.Run(StoreReview.Request);
        Assert.Equal(1, _rig.Review.Requests);
        // The store has been asked, but its answer is handled in a later frame, so no error is
        // logged yet.
        Assert.Empty(_rig.Host.Lines(LogType.Error));
        _rig.Step(3);
        Assert.Equal(["[E] [StoreReview] PlayStoreNotFound"], _rig.Host.Lines(LogType.Error));
        Assert.Equal(0, _rig.Review.Launches);
    }

    [Fact]
    public void With_a_store_the_flow_is_launched_and_one_client_serves_every_request()
    {
        _rig.Review.RequestResult = ReviewError.NoError;
        // The launch is made to fail so that it leaves a log line that can be counted, one for
        // each of the two requests.
        _rig.Review.LaunchResult = ReviewError.ErrorLaunchingFlow;
        _rig.Run(() =>
        {
            StoreReview.Request();
            StoreReview.Request();
        });
        _rig.Step(4);
        Assert.Equal((1, 2, 2), (_rig.Review.ClientsCreated, _rig.Review.Requests, _rig.Review.Launches));
        Assert.Equal(2, _rig.Host.Lines(LogType.Error).Count(l => l == "[E] [StoreReview] ErrorLaunchingFlow"));
    }

    [Fact]
    public void A_review_flow_that_throws_is_logged_and_never_reaches_the_caller()
    {
        _rig.Host.Engine.Vendors = new VendorServices
        {
            AdNetwork = _rig.Ads,
            GameServices = _rig.Games,
            Analytics = _rig.Analytics,
            Notifications = _rig.Notifications,
            StoreReview = new BrokenStore(),
        };
        _rig.Run(StoreReview.Request);
        _rig.Step(2);
        Assert.Contains(_rig.Warnings, w => w == "[StoreReview] the review request failed: InvalidOperationException: store gone");
        // The failure has to end as a warning; an exception entry would mean that it escaped the
        // request.
        Assert.DoesNotContain(_rig.Host.Log.Entries, e => e.Type == LogType.Exception);
    }

    /// <summary>
    /// One object plays both store and client, which is why CreateClient can return itself.
    /// </summary>
    private sealed class BrokenStore : IStoreReview, IInAppReviewClient
    {
        public IInAppReviewClient CreateClient() => this;

        public async Task<(ReviewError Error, ReviewInfo? Info)> RequestFlowAsync()
        {
            // Yielding first hands the caller an unfinished task, so the exception arrives later
            // and not during the call.
            await Task.Yield();
            throw new InvalidOperationException("store gone");
        }

        public Task<ReviewError> LaunchFlowAsync(ReviewInfo info) => Task.FromResult(ReviewError.NoError);
    }
}
