/*
 * Offers the helper functions of BF.TessalExtension to code in this namespace by forwarding each
 * call with its arguments. No logic or state lives here, so behaviour on null, empty or
 * out-of-range input is decided by the class called. The one changed argument is in GetValue,
 * which passes false for logging whatever the caller gave. The BF prefix is needed in every body:
 * without it the name would mean this class and the call would recurse without end.
 */
using Engine;

namespace Harrowby;

/// <summary>The twin extension functions: the framework's own, except that <see cref="GetValue{T,TR}"/> never logs.</summary>
public static class TessalExtension
{
    /// <summary>
    /// An extension call is a static call, so a null action does not throw at the call site; it
    /// arrives here and is passed on. The overloads below take the same null receiver with one to
    /// four arguments, and a delegate with more parameters has no match.
    /// </summary>
    public static void CallSafe(this Action? action) => BF.TessalExtension.CallSafe(action);
    public static void CallSafe<T1>(this Action<T1>? action, T1 a1) => BF.TessalExtension.CallSafe(action, a1);
    public static void CallSafe<T1, T2>(this Action<T1, T2>? action, T1 a1, T2 a2) => BF.TessalExtension.CallSafe(action, a1, a2);
    public static void CallSafe<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 a1, T2 a2, T3 a3) => BF.TessalExtension.CallSafe(action, a1, a2, a3);
    public static void CallSafe<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? action, T1 a1, T2 a2, T3 a3, T4 a4) => BF.TessalExtension.CallSafe(action, a1, a2, a3, a4);
    public static void DisposeSafe(this IDisposable? disposable) => BF.TessalExtension.DisposeSafe(disposable);
    /// <summary>
    /// The routine may be null, but the owner is declared non-null and has to be supplied by the
    /// caller.
    /// </summary>
    public static void StopRoutineSafe(this Coroutine? routine, Behaviour owner) => BF.TessalExtension.StopRoutineSafe(routine, owner);
    public static string ToRGBHex(this Color c) => BF.TessalExtension.ToRGBHex(c);
    public static byte ToByte(this float f) => BF.TessalExtension.ToByte(f);
    public static Transform SetLocalPositionX(this Transform t, float x) => BF.TessalExtension.SetLocalPositionX(t, x);
    /// <summary>
    /// Chosen over the Transform overload when the static type is RectTransform, so the result
    /// keeps that type. The Y and Z setters have no such overload: after
    /// rect.SetLocalPositionX(1f).SetLocalPositionY(2f) the chain continues as a plain Transform.
    /// </summary>
    public static RectTransform SetLocalPositionX(this RectTransform t, float x) => BF.TessalExtension.SetLocalPositionX(t, x);
    public static Transform SetLocalPositionY(this Transform t, float y) => BF.TessalExtension.SetLocalPositionY(t, y);
    public static Transform SetLocalPositionZ(this Transform t, float z) => BF.TessalExtension.SetLocalPositionZ(t, z);
    public static Transform SetParentLocalReset(this Transform t, Transform? parent) => BF.TessalExtension.SetParentLocalReset(t, parent);
    public static Vector2 FilterXY(this Vector3 v) => BF.TessalExtension.FilterXY(v);
    public static Vector2 FilterXZ(this Vector3 v) => BF.TessalExtension.FilterXZ(v);
    public static Vector2 FilterYZ(this Vector3 v) => BF.TessalExtension.FilterYZ(v);
    public static void SetAlpha(this Image image, float alpha) => BF.TessalExtension.SetAlpha(image, alpha);
    public static void AddTrigger(this EventTrigger trigger, EventTriggerType type, Action<BaseEventData> callback) => BF.TessalExtension.AddTrigger(trigger, type, callback);
    public static Vector2 GetCanvasSize(this RectTransform rect) => BF.TessalExtension.GetCanvasSize(rect);
    public static Canvas? GetCanvas(this RectTransform rect) => BF.TessalExtension.GetCanvas(rect);
    public static bool IsEmpty(this System.Collections.ICollection collection) => BF.TessalExtension.IsEmpty(collection);
    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? source) => BF.TessalExtension.IsNullOrEmpty(source);
    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action) => BF.TessalExtension.ForEach(source, action);
    /// <summary>
    /// Has no "this" parameter, so it is reached only through the class name; seqA.Zip(seqB, func)
    /// does not bind to it. Both sequences may be null by signature.
    /// </summary>
    public static IEnumerable<TResult> Zip<TA, TB, TResult>(IEnumerable<TA>? seqA, IEnumerable<TB>? seqB, Func<TA, TB, TResult> func) => BF.TessalExtension.Zip(seqA, seqB, func);
    /// <summary>
    /// Takes a factory, which is handed on without being run here, whereas SetOrAdd takes a
    /// finished value that the caller has already computed.
    /// </summary>
    public static TR GetOrAdd<T, TR>(this IDictionary<T, TR> dictionary, T key, Func<TR> defaultValue) => BF.TessalExtension.GetOrAdd(dictionary, key, defaultValue);
    public static void SetOrAdd<T, TR>(this IDictionary<T, TR> dictionary, T key, TR value) => BF.TessalExtension.SetOrAdd(dictionary, key, value);

    /// <summary>The value under the key, else the default; silent either way.</summary>
    public static TR GetValue<T, TR>(this IDictionary<T, TR> dictionary, T key, TR defaultValue, bool logWarning) => BF.TessalExtension.GetValue(dictionary, key, defaultValue, false);

    public static bool IsBetween<T>(this T x, T a, T b) where T : IComparable<T> => BF.TessalExtension.IsBetween(x, a, b);
    public static bool IsBetweenThan<T>(this T x, T a, T b) where T : IComparable<T> => BF.TessalExtension.IsBetweenThan(x, a, b);
    public static T CheckNotNull<T>(this Component component, T value) => BF.TessalExtension.CheckNotNull(component, value);
    /// <summary>
    /// T appears in no parameter, so the compiler cannot infer it and callers must write it out.
    /// This one starts from a component, while AddOrGetComponent below starts from a game object.
    /// </summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component => BF.TessalExtension.GetOrAddComponent<T>(component);
    public static T AddOrGetComponent<T>(this GameObject go) where T : Component => BF.TessalExtension.AddOrGetComponent<T>(go);
    /// <summary>
    /// A plain static method like Zip, called through the class name; the shuffled order is in the
    /// returned list, so use the result.
    /// </summary>
    public static List<T> Shuffle<T>(IEnumerable<T> source) => BF.TessalExtension.Shuffle(source);
}
