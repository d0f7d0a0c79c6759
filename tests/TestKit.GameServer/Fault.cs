/*
 * Describes one faulty reply as a kind plus the values that kind needs. The factory methods fill
 * in only those and leave the rest at their defaults, so Delayed carries a delay with status 200
 * and an empty body.
 */
namespace TestKit;

/// <summary>One scripted misbehaviour of a route.</summary>
public sealed record Fault(FaultKind Kind, int Status = 200, string Body = "", TimeSpan Delay = default, long Bytes = 0)
{
    public static Fault WithStatus(int status, string body = "") => new(FaultKind.Status, Status: status, Body: body);
    public static Fault Empty() => new(FaultKind.EmptyBody);
    public static Fault NotJson() => new(FaultKind.NotJson);
    public static Fault DataNull() => new(FaultKind.DataNull);
    /// <summary>
    /// The text travels in Body, which for this kind holds the error message and not a raw reply.
    /// </summary>
    public static Fault Error(string text) => new(FaultKind.ErrorText, Body: text);
    public static Fault WrongType() => new(FaultKind.WrongType);
    public static Fault Delayed(TimeSpan delay) => new(FaultKind.Delay, Delay: delay);
    public static Fault ResetConnection() => new(FaultKind.Reset);
    public static Fault CloseWithoutReply() => new(FaultKind.Close);
    public static Fault HangUntilCancelled() => new(FaultKind.Hang);
    public static Fault Oversize(long bytes) => new(FaultKind.Oversized, Bytes: bytes);
}
