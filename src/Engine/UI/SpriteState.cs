/*
 * Groups four optional sprites, one for each control state, into a serializable value that
 * compares by the identity of its sprites, so that a change of any slot can be detected with == or
 * !=.
 */
namespace Engine;

/// <summary>The sprites of the sprite-swap transition (none keeps the image's own sprite).</summary>
[Serializable]
public struct SpriteState : IEquatable<SpriteState>
{
    [SerializeField] private Sprite? _highlightedSprite;
    [SerializeField] private Sprite? _pressedSprite;
    [SerializeField] private Sprite? _selectedSprite;
    [SerializeField] private Sprite? _disabledSprite;

    public Sprite? highlightedSprite
    {
        readonly get => _highlightedSprite;
        set => _highlightedSprite = value;
    }

    public Sprite? pressedSprite
    {
        readonly get => _pressedSprite;
        set => _pressedSprite = value;
    }

    public Sprite? selectedSprite
    {
        readonly get => _selectedSprite;
        set => _selectedSprite = value;
    }

    public Sprite? disabledSprite
    {
        readonly get => _disabledSprite;
        set => _disabledSprite = value;
    }

    /// <summary>
    /// Compares references, not content: two separate sprites with the same picture differ, while
    /// two empty slots match, so two default values are equal.
    /// </summary>
    public readonly bool Equals(SpriteState other)
        => ReferenceEquals(_highlightedSprite, other._highlightedSprite) && ReferenceEquals(_pressedSprite, other._pressedSprite)
           && ReferenceEquals(_selectedSprite, other._selectedSprite) && ReferenceEquals(_disabledSprite, other._disabledSprite);

    public override readonly bool Equals(object? obj) => obj is SpriteState s && Equals(s);

    /// <summary>
    /// Built from the same four fields as Equals, so equal values hash alike; a field added to one
    /// must be added to the other.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(_highlightedSprite, _pressedSprite, _selectedSprite, _disabledSprite);

    public static bool operator ==(SpriteState a, SpriteState b) => a.Equals(b);

    public static bool operator !=(SpriteState a, SpriteState b) => !a.Equals(b);
}
