namespace Web;

/// <summary>A message for the page; a frame carries its tick (a Stopwatch timestamp) for <see cref="FrameTiming"/>, others 0.</summary>
public readonly record struct OutgoingMessage(byte[] Bytes, long Tick = 0);
