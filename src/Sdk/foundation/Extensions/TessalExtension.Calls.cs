/*
 * Extension methods that take the null or no-change test off the caller: delegates, disposables
 * and coroutines that are null are skipped, and the last three methods tell apart the ways an
 * engine object can be missing. They keep no state; only StartCoroutineSafe writes to a variable
 * of the caller.
 */
using System.Collections;
using Engine;

namespace TorvaneGames.Utility;

public static partial class TessalExtension
{
    /// <summary>
    /// The parameter is a copy of the reference, so a field cleared between test and call does no
    /// harm. Exceptions from the action still reach the caller.
    /// </summary>
    public static void CallSafe(this Action? action)
    {
        if (action is not null) action();
    }

    public static void CallSafe<T1>(this Action<T1>? action, T1 a1)
    {
        if (action is not null) action(a1);
    }

    public static void CallSafe<T1, T2>(this Action<T1, T2>? action, T1 a1, T2 a2)
    {
        if (action is not null) action(a1, a2);
    }

    public static void CallSafe<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 a1, T2 a2, T3 a3)
    {
        if (action is not null) action(a1, a2, a3);
    }

    public static void CallSafe<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? action, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (action is not null) action(a1, a2, a3, a4);
    }

    /// <summary>
    /// A null func gives the default of TResult, so with int a result of 0 may mean either no func
    /// or a func that returned 0.
    /// </summary>
    public static TResult? CallSafe<TResult>(this Func<TResult>? func) => func is not null ? func() : default;

    public static TResult? CallSafe<T1, TResult>(this Func<T1, TResult>? func, T1 a1) => func is not null ? func(a1) : default;

    public static TResult? CallSafe<T1, T2, TResult>(this Func<T1, T2, TResult>? func, T1 a1, T2 a2) => func is not null ? func(a1, a2) : default;

    public static TResult? CallSafe<T1, T2, T3, TResult>(this Func<T1, T2, T3, TResult>? func, T1 a1, T2 a2, T3 a3)
        => func is not null ? func(a1, a2, a3) : default;

    public static void DisposeSafe(this IDisposable? disposable) => disposable?.Dispose();

    public static void StopCoroutineSafe(this Behaviour mono, Coroutine? routine)
    {
        if (routine is not null) mono.StopCoroutine(routine);
    }

    /// <summary>Stops the routine in the slot, if any, then starts the new one there.</summary>
    public static Coroutine StartCoroutineSafe(this Behaviour mono, ref Coroutine? slot, IEnumerator routine)
    {
        // The slot is not cleared when a routine ends, so this may be handed a finished one.
        if (slot is not null) mono.StopCoroutine(slot);
        slot = mono.StartCoroutine(routine);
        return slot;
    }

    public static void SetActiveSafe(this GameObject go, bool active)
    {
        if (go.activeSelf != active) go.SetActive(active);
    }

    /// <summary>
    /// The component only provides the call syntax. The ?? operator tests the plain reference, so a
    /// destroyed engine object passes.
    /// </summary>
    public static T CheckNotNull<T>(this Component component, T value)
        where T : class
        => value ?? throw new ArgumentNullException(nameof(value));

    /// <summary>A plain null reference.</summary>
    public static bool IsNull(this Object? obj) => ReferenceEquals(obj, null);

    /// <summary>A reference to an object that has been destroyed.</summary>
    public static bool IsFakeNull(this Object? obj) => !ReferenceEquals(obj, null) && obj == null;

    /// <summary>
    /// Uses the engine's own comparison, so it is false for both IsNull and IsFakeNull objects.
    /// </summary>
    public static bool IsAssigned(this Object? obj) => obj != null;
}
