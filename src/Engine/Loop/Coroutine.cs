using System.Collections;

namespace Engine;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait
    {
        Frame,
        ScaledTime,
        Custom,
        Operation,
        Child,
        EndOfFrame,
        FixedStep,
        Task,
    }

    internal Behaviour? Owner;
    internal IEnumerator? Root;
    // The running enumerator, and the ones it is nested in (made only when a routine nests).
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;

    internal void Push(IEnumerator e)
    {
        if (Top != null) (Outer ??= new Stack<IEnumerator>(2)).Push(Top);
        Top = e;
    }

    internal IEnumerator? Pop()
    {
        var popped = Top;
        Top = Outer is { Count: > 0 } ? Outer.Pop() : null;
        return popped;
    }
    internal string? MethodName;
    internal bool Done;
    // Started without a handle for the caller: taken back by the scheduler once it has ended.
    internal bool Pooled;
    internal Wait WaitKind;
    internal int ResumeFrame;
    internal double ResumeTime;
    internal CustomYieldInstruction? CustomWait;
    internal AsyncOperation? OperationWait;
    internal Coroutine? ChildWait;
    internal Task? TaskWait;
    internal int FixedStepWait;
    internal int EndFrame;

    internal Coroutine()
    {
    }

    internal static Coroutine Finished() => new() { Done = true };

    internal void Clear()
    {
        Owner = null;
        Root = null;
        Top = null;
        Outer?.Clear();
        MethodName = null;
        Done = false;
        WaitKind = Wait.Frame;
        ResumeFrame = 0;
        ResumeTime = 0;
        CustomWait = null;
        OperationWait = null;
        ChildWait = null;
        TaskWait = null;
        FixedStepWait = 0;
        EndFrame = 0;
    }

    public bool IsDone => Done;
}
