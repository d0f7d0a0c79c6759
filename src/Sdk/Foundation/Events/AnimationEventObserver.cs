using System.Collections;
using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Utility;

/// <summary>
/// Receives the animation clips' events (a key text) and calls the handler registered for the key, or ends a
/// wait for it. A wait removes its own handler when it ends, also when it is stopped or cancelled.
/// </summary>
public class AnimationEventObserver : Behaviour
{
    private const string Category = "AnimationEventObserver";

    private readonly Dictionary<string, Action> _eventHandlerDic = new();

    public void Register(string key, Action handler)
    {
        if (!_eventHandlerDic.TryAdd(key, handler)) Log.Verbose(Category, key + "는 이미 등록되어 있는 키 이다");
    }

    public void Unregister(string key)
    {
        if (!_eventHandlerDic.Remove(key)) Log.Verbose(Category, key + "는 등록되지 않은 키이다.");
    }

    /// <summary>Called by the animation events.</summary>
    public void OnAnimationEvent(string key)
    {
        Log.Verbose(Category, "Call Event : " + key);
        if (_eventHandlerDic.TryGetValue(key, out var handler)) handler.CallSafe();
    }

    public Coroutine WaitForEvent(string key) => StartCoroutine(CoWaitForEvent(key));

    public IEnumerator CoWaitForEvent(string key)
    {
        var wait = new EventWait(this, key);
        try
        {
            while (!wait.Arrived) yield return null;
        }
        finally
        {
            wait.Remove();
        }
    }

    public async Task WaitForEventAsync(string key, CancellationToken ct)
    {
        var wait = new EventWait(this, key);
        try
        {
            while (!wait.Arrived)
            {
                await GameTask.EndOfFrame();
                ct.ThrowIfCancellationRequested();
            }
        }
        finally
        {
            wait.Remove();
        }
    }

    /// <summary>One wait's handler. A key that already had a handler keeps it: this wait then never ends by itself.</summary>
    private sealed class EventWait
    {
        private readonly AnimationEventObserver _owner;
        private readonly string _key;
        private readonly Action _handler;

        public EventWait(AnimationEventObserver owner, string key)
        {
            _owner = owner;
            _key = key;
            _handler = () => Arrived = true;
            owner.Register(key, _handler);
        }

        public bool Arrived { get; private set; }

        public void Remove()
        {
            if (_owner._eventHandlerDic.TryGetValue(_key, out var registered) && ReferenceEquals(registered, _handler)) _owner.Unregister(_key);
        }
    }
}
