namespace MapTool;

/// <summary>The cell codes of a map file and how the map rules see them.</summary>
public static class CellCodes
{
    public const byte Empty = 0;
    public const byte Normal = 1;
    public const byte Goal = 2;
    public const byte Ship = 3;
    public const byte Forward = 4;
    public const byte Right = 5;
    public const byte Backward = 6;
    public const byte Left = 7;
    public const byte DoubleForward = 8;
    public const byte RandomForce = 9;
    public const byte Reverse = 10;
    public const byte Jet = 11;
    public const byte GravityUp = 12;
    public const byte GravityDown = 13;
    public const byte TimeUp = 14;
    public const byte TimeDown = 15;
    public const byte SpeedUp = 16;
    public const byte SpeedDown = 17;
    public const byte Heart = 18;
    public const byte Bomb = 19;
    public const byte Crack = 20;

    /// <summary>Highest code a map may use; 21..24 build ship-less goal holes and 25..255 no block type.</summary>
    public const byte MaxUsable = 20;

    private static readonly string[] Names =
    [
        "empty", "normal", "goal", "ship", "forward", "right", "backward", "left", "double-forward", "random",
        "reverse", "jet", "gravity-up", "gravity-down", "time-up", "time-down", "speed-up", "speed-down", "heart",
        "bomb", "crack",
    ];

    public static string Name(byte code) => code switch
    {
        <= MaxUsable => Names[code],
        <= 24 => "goal-hole",
        _ => "unknown",
    };

    /// <summary>
    /// A cell a robot can land on and bounce on without being pushed, slowed into a hazard, or hurt.
    /// Gaps are measured between lines that hold such a cell. Gravity-down and speed-down count: they only
    /// shorten the reach, and the gap limits leave room for the slowest robot.
    /// </summary>
    public static bool IsLanding(byte code) => code switch
    {
        Normal or Goal or Ship or GravityUp or GravityDown or TimeUp or SpeedUp or SpeedDown or Heart or Crack => true,
        _ => false,
    };

    /// <summary>Blocks that set the robot's speeds on contact.</summary>
    public static bool IsPusher(byte code) => code is Forward or Right or Backward or Left or DoubleForward
        or RandomForce or Reverse or Jet;

    /// <summary>Blocks that cost a life or time; they must stand beside the lane, never carry it.</summary>
    public static bool IsHazard(byte code) => code is Bomb or TimeDown or Reverse or Backward;
}
