/*
 * Steps R3 work items once per AfterUpdate and drops those that are finished. Add only puts an
 * item in a locked waiting list; the next pass moves it into the main list, which is then walked
 * without the lock, so MoveNext may register further items.
 */
using Engine;
using R3;

namespace TorvaneGames.Utility;

/// <summary>One engine's R3 work items, stepped after Update. Items added while stepping wait for the next frame.</summary>
internal sealed class ReactiveFrameRunner : IFrameSystem
{
    private readonly EngineContext _engine;
    private readonly object _gate = new();
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();

    public ReactiveFrameRunner(EngineContext engine)
    {
        _engine = engine;
        EngineObservables.Install();
    }

    public FrameOrder Order => FrameOrder.Timed;

    public FramePhases Phases => FramePhases.AfterUpdate;

    internal int Count => _items.Count + _added.Count;

    public void Add(IFrameRunnerWorkItem item)
    {
        lock (_gate) _added.Add(item);
    }

    public void AfterUpdate()
    {
        lock (_gate)
        {
            if (_added.Count > 0)
            {
                _items.AddRange(_added);
                _added.Clear();
            }
        }
        if (_items.Count == 0) return;
        long frame = _engine.Time.frameCount;
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                // An item that throws is reported and dropped, and the rest still run.
                keep = false;
                ObservableSystem.GetUnhandledExceptionHandler()(e);
            }
            // Survivors slide down in order: if B of A, B, C ends, C moves to slot 1 and the tail
            // from 2 is cut.
            if (keep) _items[kept++] = item;
        }
        if (kept < _items.Count) _items.RemoveRange(kept, _items.Count - kept);
    }
}
