using Engine;
using R3;

namespace TorvaneGames.Utility;

/// <summary>
/// Counts a whole number of seconds down to zero on the engine's frames and publishes the remaining time,
/// stepped to a period, then 0, then completes. Pause, resume, a time scale and added time.
/// </summary>
public class RxCountDownTimer : IDisposable
{
    private ConnectableObservable<float>? _observable;
    private readonly Subject<float> _addTimeObservable = new();
    private IDisposable? _disposable;
    private bool _isPaused;
    private float _leftTime;
    private float _prevTime;
    private CancellationTokenSource? _cts;

    public RxCountDownTimer() => EngineObservables.Install();

    public RxCountDownTimer(int countTime, float period)
        : this()
        => Create(countTime, period);

    public float TimeScale { get; set; } = 1f;

    public float LeftTime => _leftTime;

    /// <summary>Cancelled when the count is over or stopped.</summary>
    public CancellationToken CancellationToken => _cts?.Token ?? default;

    /// <summary>Subscribe before <see cref="Start"/> to see the first value.</summary>
    public Observable<float> Observable => _observable ?? R3.Observable.Empty<float>();

    public Observable<float> AddTimeObservable => _addTimeObservable;

    public virtual void Create(int countTime, float period)
    {
        _leftTime = countTime;
        _observable = R3.Observable.Create<float, (RxCountDownTimer timer, float period)>(
            (this, period),
            static (observer, s) => s.timer.Run(observer, s.period)).Publish();
    }

    public virtual void Start(CancellationToken cancellationToken)
    {
        if (_observable == null) return;
        // A second start replaces the running count instead of running two side by side.
        _disposable?.Dispose();
        _disposable = null;
        if (_cts != null)
        {
            _cts.Cancel();
            _cts.Dispose();
        }
        _cts = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        _disposable = _observable.Connect();
    }

    public void Stop()
    {
        _disposable?.Dispose();
        _disposable = null;
        _cts?.Cancel();
    }

    /// <summary>Stops the count and ends the added-time stream.</summary>
    public void Dispose()
    {
        Stop();
        _cts?.Dispose();
        _cts = null;
        _addTimeObservable.Dispose();
        GC.SuppressFinalize(this);
    }

    public void Pause() => _isPaused = true;

    public void Resume() => _isPaused = false;

    public void AddTime(float seconds)
    {
        _leftTime += seconds;
        _addTimeObservable.OnNext(seconds);
    }

    private IDisposable Run(Observer<float> observer, float period)
    {
        _prevTime = _leftTime;
        observer.OnNext(_leftTime);
        if (_leftTime <= 0f)
        {
            Finish(observer);
            return Disposable.Empty;
        }
        var step = new CountStep(this, observer, period);
        EngineFrameProvider.Update.Register(step);
        return step;
    }

    private void Finish(Observer<float> observer)
    {
        observer.OnNext(0f);
        observer.OnCompleted();
        _cts?.Cancel();
    }

    /// <summary>One frame of the count; true while it goes on.</summary>
    private bool Step(Observer<float> observer, float period)
    {
        if (!_isPaused) _leftTime = MathF.Max(0f, _leftTime - Time.deltaTime * TimeScale);
        // The step that reaches zero is published like any other (0) before the final 0.
        if (_prevTime - _leftTime > period)
        {
            _prevTime = _leftTime;
            observer.OnNext(period * MathF.Ceiling(_leftTime / period));
        }
        if (_leftTime > 0f) return true;
        Finish(observer);
        return false;
    }

    private sealed class CountStep(RxCountDownTimer timer, Observer<float> observer, float period) : IFrameRunnerWorkItem, IDisposable
    {
        private bool _stopped;

        public bool MoveNext(long frameCount)
        {
            if (_stopped) return false;
            if (timer.Step(observer, period)) return true;
            _stopped = true;
            return false;
        }

        public void Dispose() => _stopped = true;
    }
}
