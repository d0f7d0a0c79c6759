/*
 * Checks a keyed handler registry that animation events call into, the async and coroutine waits
 * built on it, and a manager that disposes objects grouped by owner. The observer tests share one
 * host, one verbose log scope and one observer component, and judge the registry by the handlers
 * called and the lines logged. Waits need frames to progress, so those tests alternate Fire or
 * Cancel with Step before looking at the result.
 */
using Engine;
using TorvaneGames.Logging;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Events;

public sealed class AnimationEventObserverTests : IDisposable
{
    private readonly TestHost _host = TestHost.Sdk();
    /// <summary>
    /// Expected lines carry the [V] tag, and IsFree counts them, so both depend on verbose logging
    /// staying on.
    /// </summary>
    private readonly LogLevelScope _level = new(Log.LogLevel.Verbose);
    private readonly AnimationEventObserver _observer;

    public AnimationEventObserverTests() => _observer = _host.Run(() => new GameObject("Animated").AddComponent<AnimationEventObserver>());

    public void Dispose()
    {
        _level.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Reaches the handler by method name, through the game object, so renaming OnAnimationEvent on
    /// the observer breaks these tests without a compile error.
    /// </summary>
    private void Fire(string key) => _host.Run(() => _observer.gameObject.SendMessage("OnAnimationEvent", key));

    /// <summary>Whether the key is free: a fresh handler registers without the "already" line.</summary>
    private bool IsFree(string key)
    {
        var before = _host.Lines(LogType.Log).Count();
        _observer.Register(key, () => { });
        var free = _host.Lines(LogType.Log).Count() == before;
        // Only the probe's own handler is taken out again; unregistering a taken key would remove
        // the handler under test.
        if (free) _observer.Unregister(key);
        return free;
    }

    [Fact]
    public void Handlers_are_called_by_key_the_first_one_kept_and_unknown_keys_only_logged()
    {
        var calls = new List<string>();
        _observer.Register("hit", () => calls.Add("first"));
        _observer.Register("hit", () => calls.Add("second"));
        Fire("hit");
        Fire("nobody");
        _observer.Unregister("hit");
        _observer.Unregister("hit");
        Fire("hit");
        Assert.Equal(["first"], calls);
        // The lines in order: the second Register refused, "hit" fired, "nobody" fired, the second
        // Unregister finding nothing, and "hit" fired with no handler left. A call is logged
        // whether or not a handler exists.
        Assert.Equal(
            ["[V] [AnimationEventObserver] hit는 이미 등록되어 있는 키 이다", "[V] [AnimationEventObserver] Call Event : hit", "[V] [AnimationEventObserver] Call Event : nobody", "[V] [AnimationEventObserver] hit는 등록되지 않은 키이다.", "[V] [AnimationEventObserver] Call Event : hit"],
            _host.Lines(LogType.Log));
    }

    [Fact]
    public void An_awaited_event_ends_the_wait_in_its_frame_and_frees_the_key()
    {
        var wait = _host.Run(() => _observer.WaitForEventAsync("land", CancellationToken.None));
        _host.Step(30);
        Assert.False(wait.IsCompleted);
        Fire("land");
        _host.Step();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(IsFree("land"));
    }

    [Fact]
    public void A_cancelled_or_stopped_wait_removes_its_handler_so_later_waits_work()
    {
        using var cts = new CancellationTokenSource();
        var cancelled = _host.Run(() => _observer.WaitForEventAsync("land", cts.Token));
        _host.Step(2);
        cts.Cancel();
        _host.Step();
        Assert.True(cancelled.IsCanceled);
        Assert.True(IsFree("land"));

        var routine = _host.Run(() => _observer.WaitForEvent("land"));
        _host.Step(2);
        // A stopped coroutine does not run on to its end, so the key must be freed by the stop
        // itself.
        _host.Run(() => _observer.StopCoroutine(routine));
        Assert.True(IsFree("land"));

        var again = _host.Run(() => _observer.WaitForEvent("land"));
        _host.Step(2);
        Fire("land");
        _host.Step(2);
        Assert.True(again.IsDone);
        Assert.True(IsFree("land"));
    }

    [Fact]
    public void A_wait_on_a_key_with_a_handler_keeps_that_handler()
    {
        var calls = 0;
        _observer.Register("land", () => calls++);
        using var cts = new CancellationTokenSource();
        // The key is taken, so the wait cannot hook in: firing reaches only the counter, and
        // cancellation is what ends the wait.
        var wait = _host.Run(() => _observer.WaitForEventAsync("land", cts.Token));
        Fire("land");
        _host.Step(3);
        Assert.False(wait.IsCompleted);
        cts.Cancel();
        _host.Step();
        Assert.True(wait.IsCanceled);
        Fire("land");
        // One call before the cancel and one after; a cancelled wait that unregistered the key
        // would leave this at 1.
        Assert.Equal(2, calls);
    }
}

public sealed class DisposableManagerTests
{
    private sealed class Probe : IDisposable
    {
        public int Disposed;

        public void Dispose() => Disposed++;
    }

    [Fact]
    public void An_owner_s_disposables_are_disposed_together_each_time_it_is_asked()
    {
        var manager = new DisposableManager();
        var owner = new object();
        var a = new Probe();
        var b = new Probe();
        manager.Add(owner, a);
        manager.Add(owner, null);
        manager.Disposable(owner);
        manager.Add(owner, b);
        manager.Disposable(owner);
        manager.Disposable(new object());
        // Disposing does not empty the owner's list: a is disposed by both calls, b only by the
        // second since it was added between them. The null entry and the unknown owner pass
        // without an exception.
        Assert.Equal((2, 1), (a.Disposed, b.Disposed));
    }

    [Fact]
    public void Each_host_has_its_own_default_manager()
    {
        using var one = TestHost.Sdk();
        using var two = TestHost.Sdk();
        Assert.NotSame(one.Run(() => DisposableManager.Default), two.Run(() => DisposableManager.Default));
        Assert.Same(one.Run(() => DisposableManager.Default), one.Run(() => DisposableManager.Default));
    }
}
