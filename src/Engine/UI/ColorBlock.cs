/*
 * Groups five state tints with a multiplier and a fade time into one value that compares by
 * content. Because it is a struct, reading it from a property yields a copy: to change one colour,
 * edit the copy and assign the whole block back. Start from defaultColorBlock, since
 * default(ColorBlock) has a zero multiplier and no fade time.
 */
namespace Engine;

/// <summary>The tint of each selection state, a multiplier and the fade time between them.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    [SerializeField] private Color _normalColor;
    [SerializeField] private Color _highlightedColor;
    [SerializeField] private Color _pressedColor;
    [SerializeField] private Color _selectedColor;
    [SerializeField] private Color _disabledColor;
    [SerializeField] private float _colorMultiplier;
    [SerializeField] private float _fadeDuration;

    public Color normalColor
    {
        readonly get => _normalColor;
        set => _normalColor = value;
    }

    public Color highlightedColor
    {
        readonly get => _highlightedColor;
        set => _highlightedColor = value;
    }

    public Color pressedColor
    {
        readonly get => _pressedColor;
        set => _pressedColor = value;
    }

    public Color selectedColor
    {
        readonly get => _selectedColor;
        set => _selectedColor = value;
    }

    public Color disabledColor
    {
        readonly get => _disabledColor;
        set => _disabledColor = value;
    }

    /// <summary>Each state's colour is multiplied by this (1 to 5).</summary>
    public float colorMultiplier
    {
        readonly get => _colorMultiplier;
        set => _colorMultiplier = value;
    }

    /// <summary>Seconds of unscaled time that a state change takes.</summary>
    public float fadeDuration
    {
        readonly get => _fadeDuration;
        // Button also holds its pressed look this long after a submit; at zero or less its wait
        // loop does not run.
        set => _fadeDuration = value;
    }

    /// <summary>
    /// Built anew on each read, so editing the result does not alter the defaults. The disabled
    /// tint differs from the pressed one only in its alpha, 128 of 255, about half opaque.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        _normalColor = new Color32(255, 255, 255, 255),
        _highlightedColor = new Color32(245, 245, 245, 255),
        _pressedColor = new Color32(200, 200, 200, 255),
        _selectedColor = new Color32(245, 245, 245, 255),
        _disabledColor = new Color32(200, 200, 200, 128),
        _colorMultiplier = 1f,
        _fadeDuration = 0.1f,
    };

    /// <summary>
    /// Colours are compared with Color's own operator and the two floats exactly, so a block whose
    /// multiplier is NaN does not even equal itself.
    /// </summary>
    public readonly bool Equals(ColorBlock other)
        => _normalColor == other._normalColor && _highlightedColor == other._highlightedColor && _pressedColor == other._pressedColor
           && _selectedColor == other._selectedColor && _disabledColor == other._disabledColor
           && _colorMultiplier == other._colorMultiplier && _fadeDuration == other._fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock b && Equals(b);

    /// <summary>
    /// Combines the same seven fields that Equals compares; a field added to the struct belongs in
    /// both.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(_normalColor, _highlightedColor, _pressedColor, _selectedColor, _disabledColor, _colorMultiplier, _fadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
