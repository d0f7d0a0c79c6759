/*
 * Names two choices for vertical overflow; Truncate is zero, hence the default.
 */
namespace Engine;

public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}
