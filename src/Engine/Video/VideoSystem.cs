/*
 * Holds one engine's registered video players and advances the active ones after Update. Add and
 * Remove edit the live list. AfterUpdate walks a snapshot of it in a reused array, so a player
 * added mid-pass waits for the next pass.
 */
namespace Engine;

/// <summary>Advances the video players of one engine after Update.</summary>
internal sealed class VideoSystem : IFrameSystem
{
    private readonly EngineContext _engine;
    private readonly List<VideoPlayer> _players = new();
    private VideoPlayer[] _work = new VideoPlayer[8];

    private VideoSystem(EngineContext engine) => _engine = engine;

    public static VideoSystem Of(EngineContext engine) => engine.Loop.GetOrAdd(static e => new VideoSystem(e));

    public FrameOrder Order => FrameOrder.Video;

    public FramePhases Phases => FramePhases.AfterUpdate;

    internal int Count => _players.Count;

    internal List<VideoPlayer> Players => _players;

    public void Add(VideoPlayer p)
    {
        // A player listed twice would advance twice per frame.
        foreach (var x in _players)
            if (ReferenceEquals(x, p)) return;
        _players.Add(p);
    }

    public void Remove(VideoPlayer p) => _players.Remove(p);

    public void AfterUpdate()
    {
        var n = _players.Count;
        if (n == 0) return;
        // At least doubles: 9 players grow 8 slots to 16, 20 grow them to 20.
        if (_work.Length < n) _work = new VideoPlayer[Math.Max(n, _work.Length * 2)];
        _players.CopyTo(_work);
        var dt = (double)_engine.Time.unscaledDeltaTime;
        var frame = _engine.Time.frameCount;
        // A copy: event handlers may enable, disable or destroy players.
        for (var i = 0; i < n; i++)
        {
            var p = _work[i];
            // Emptied so the reused array does not keep a removed player alive.
            _work[i] = null!;
            if (p.isActiveAndEnabled) p.Advance(dt, frame);
        }
    }
}
