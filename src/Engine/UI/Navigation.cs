/*
 * Stores how focus may move from one selectable to others: a mode, a wrap flag and four
 * directional links. It is a mutable struct, so a value read from a property is a copy that must
 * be assigned back after a change. The setters only store; they neither check the value nor notify
 * anyone.
 */
namespace Engine;

/// <summary>
/// Keyboard and controller navigation between selectables. Kept as data: only explicit links are followed;
/// there is no automatic search and no move events.
/// </summary>
[Serializable]
public struct Navigation : IEquatable<Navigation>
{
    [Flags]
    public enum Mode
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        /// <summary>
        /// Equals Horizontal | Vertical (1 | 2 = 3), so a flag test for either direction also
        /// matches it; Explicit has a bit of its own.
        /// </summary>
        Automatic = 3,
        Explicit = 4,
    }

    [SerializeField] private Mode _mode;
    [SerializeField] private bool _wrapAround;
    [SerializeField] private Selectable? _selectOnUp;
    [SerializeField] private Selectable? _selectOnDown;
    [SerializeField] private Selectable? _selectOnLeft;
    [SerializeField] private Selectable? _selectOnRight;

    public Mode mode
    {
        readonly get => _mode;
        set => _mode = value;
    }

    public bool wrapAround
    {
        readonly get => _wrapAround;
        set => _wrapAround = value;
    }

    public Selectable? selectOnUp
    {
        readonly get => _selectOnUp;
        set => _selectOnUp = value;
    }

    public Selectable? selectOnDown
    {
        readonly get => _selectOnDown;
        set => _selectOnDown = value;
    }

    public Selectable? selectOnLeft
    {
        readonly get => _selectOnLeft;
        set => _selectOnLeft = value;
    }

    public Selectable? selectOnRight
    {
        readonly get => _selectOnRight;
        set => _selectOnRight = value;
    }

    /// <summary>
    /// Differs from default(Navigation), whose mode is None.
    /// </summary>
    public static Navigation defaultNavigation => new() { _mode = Mode.Automatic };

    /// <summary>
    /// Links are compared by reference, so two links match only when they hold the same instance or
    /// are both null.
    /// </summary>
    public readonly bool Equals(Navigation other)
        => _mode == other._mode && _wrapAround == other._wrapAround && ReferenceEquals(_selectOnUp, other._selectOnUp)
           && ReferenceEquals(_selectOnDown, other._selectOnDown) && ReferenceEquals(_selectOnLeft, other._selectOnLeft)
           && ReferenceEquals(_selectOnRight, other._selectOnRight);

    public override readonly bool Equals(object? obj) => obj is Navigation n && Equals(n);

    /// <summary>
    /// Combines the same six fields as Equals; a field added to one belongs in the other.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(_mode, _wrapAround, _selectOnUp, _selectOnDown, _selectOnLeft, _selectOnRight);

    public static bool operator ==(Navigation a, Navigation b) => a.Equals(b);

    public static bool operator !=(Navigation a, Navigation b) => !a.Equals(b);
}
