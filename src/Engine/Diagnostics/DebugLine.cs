namespace Engine;

/// <summary>One straight line of editor or debug drawing, in world space.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color);
