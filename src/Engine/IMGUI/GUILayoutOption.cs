/*
 * Pairs a kind of layout hint with one number, fixed at construction, which lets GUILayout hand
 * out the same instance repeatedly.
 */
namespace Engine;

/// <summary>A layout hint of an automatic-layout control.</summary>
public sealed class GUILayoutOption
{
    internal enum Kind
    {
        Width,
        Height,
        ExpandWidth,
        ExpandHeight,
    }

    internal GUILayoutOption(Kind kind, float value)
    {
        OptionKind = kind;
        Value = value;
    }

    internal Kind OptionKind { get; }
    /// <summary>
    /// A length for Width and Height; for the expand kinds a flag, 1 for on and 0 for off.
    /// </summary>
    internal float Value { get; }
}
