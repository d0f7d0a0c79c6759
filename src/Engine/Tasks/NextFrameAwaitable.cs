/*
 * Suspends an async method and hands its continuation to the TaskPump, which resumes it in the
 * next frame's pump or, with the flag set, in the end-of-frame phase.
 */
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Awaits the next frame's task pump (allocation-free for a long-lived async loop).</summary>
public readonly struct NextFrameAwaitable
{
    private readonly TaskPump _pump;
    private readonly bool _endOfFrame;

    internal NextFrameAwaitable(TaskPump pump, bool endOfFrame)
    {
        _pump = pump;
        _endOfFrame = endOfFrame;
    }

    public Awaiter GetAwaiter() => new(_pump, _endOfFrame);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly TaskPump _pump;
        private readonly bool _endOfFrame;

        internal Awaiter(TaskPump pump, bool endOfFrame)
        {
            _pump = pump;
            _endOfFrame = endOfFrame;
        }

        /// <summary>
        /// Never complete, so each await suspends and reaches Schedule, even on the main thread.
        /// </summary>
        public bool IsCompleted => false;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation) => Schedule(continuation);

        public void UnsafeOnCompleted(Action continuation) => Schedule(continuation);

        private void Schedule(Action continuation)
        {
            // The pump's frame lists take no lock, so other threads use the locked posted queue,
            // whichever phase was asked for.
            if (!_pump.IsMainThread)
            {
                _pump.Enqueue(static s => ((Action)s!)(), continuation);
                return;
            }
            // Queued during the end-of-frame run, a continuation lands in the swapped-in list and
            // waits for the next one.
            if (_endOfFrame) _pump.EnqueueEndOfFrame(continuation);
            else _pump.EnqueueNextFrame(continuation);
        }
    }
}
