namespace Cli;

/// <summary>The machine's clock set to another time: it reads the given moment when made and runs on from there, in the machine's zone.</summary>
internal sealed class SetClock : TimeProvider
{
    private readonly TimeSpan _shift;

    public SetClock(DateTimeOffset start) => _shift = start - base.GetUtcNow();

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + _shift;
}
