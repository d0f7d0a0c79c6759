using R3;

namespace TorvaneGames.Utility;

/// <summary>Adds up the time its owner feeds it and fires <see cref="onTimeOver"/> when a duration is reached.</summary>
public class ElapsedTimeHelper : IDisposable
{
    /// <summary>The step before the duration that <see cref="SetShortDelay"/> leaves.</summary>
    public const float ShortDelay = 0.2f;

    public ReactiveCommand onTimeOver = new();

    private float _duration;
    private float _elapsedTime;
    private bool _isRepeat;

    public ElapsedTimeHelper() => EngineObservables.Install();

    public void Dispose()
    {
        onTimeOver.Dispose();
        GC.SuppressFinalize(this);
    }

    public ElapsedTimeHelper(float duration, bool repeat)
        : this()
        => Setup(duration, repeat);

    public void Setup(float duration, bool repeat)
    {
        _elapsedTime = 0f;
        _duration = duration;
        _isRepeat = repeat;
    }

    /// <summary>Feeds <paramref name="delta"/> seconds; true (and the command fired) once the duration is reached.</summary>
    public bool Update(float delta)
    {
        _elapsedTime += delta;
        if (_elapsedTime < _duration) return false;
        onTimeOver.Execute(Unit.Default);
        if (_isRepeat) _elapsedTime = 0f;
        return true;
    }

    public void Reset()
    {
        _duration = 0f;
        _elapsedTime = 0f;
    }

    public void ForceEnd() => _elapsedTime = _duration;

    public void SetShortDelay() => _elapsedTime = _duration - ShortDelay;
}
