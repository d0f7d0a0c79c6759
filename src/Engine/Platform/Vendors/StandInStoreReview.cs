namespace Engine.Vendors;

/// <summary>
/// The review stand-in. The desktop has no store, so by default the request answers "store not found";
/// tests script the request and launch results and how many frames each answer takes.
/// </summary>
public sealed class StandInStoreReview : IStoreReview
{
    private readonly EngineContext _engine;

    public StandInStoreReview(EngineContext engine, ReviewError requestResult = ReviewError.PlayStoreNotFound)
    {
        _engine = engine;
        RequestResult = requestResult;
    }

    public ReviewError RequestResult { get; set; }
    public ReviewError LaunchResult { get; set; } = ReviewError.NoError;

    /// <summary>Frames each answer takes (0: the task is already complete).</summary>
    public int AnswerFrames { get; set; } = 1;

    public int ClientsCreated { get; private set; }
    public int Requests { get; private set; }
    public int Launches { get; private set; }

    public IInAppReviewClient CreateClient()
    {
        ClientsCreated++;
        return new Client(this);
    }

    private async Task Answer()
    {
        for (var i = 0; i < AnswerFrames; i++) await new NextFrameAwaitable(_engine.Tasks, false);
    }

    private sealed class Client(StandInStoreReview owner) : IInAppReviewClient
    {
        private int _serial;

        public async Task<(ReviewError Error, ReviewInfo? Info)> RequestFlowAsync()
        {
            owner.Requests++;
            var result = owner.RequestResult;
            await owner.Answer();
            owner._engine.Log.Write(LogType.Log, "[store review] request: " + result);
            return result == ReviewError.NoError ? (result, new ReviewInfo(++_serial)) : (result, null);
        }

        public async Task<ReviewError> LaunchFlowAsync(ReviewInfo info)
        {
            ArgumentNullException.ThrowIfNull(info);
            owner.Launches++;
            var result = owner.LaunchResult;
            await owner.Answer();
            owner._engine.Log.Write(LogType.Log, "[store review] launch: " + result);
            return result;
        }
    }
}
