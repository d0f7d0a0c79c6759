/*
 * Chooses how text too wide for its rectangle behaves; an unset field means Wrap, value 0.
 */
namespace Engine;

public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}
