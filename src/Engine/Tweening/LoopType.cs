namespace Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Odd loops run back from the end value to the start value.</summary>
    Yoyo,

    /// <summary>Each loop goes on from where the last one ended by the same change.</summary>
    Incremental,
}
