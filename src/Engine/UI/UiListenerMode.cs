namespace Engine;

/// <summary>What a persistent listener passes to its method.</summary>
public enum UiListenerMode
{
    /// <summary>The event's own argument.</summary>
    EventDefined = 0,

    /// <summary>No argument.</summary>
    Void = 1,
    Object = 2,
    Int = 3,
    Float = 4,
    String = 5,
    Bool = 6,
}
