/*
 * Numbers the steps of a touch, from Down 0 to Cancel 3.
 */
namespace Web;

public enum TouchStep : byte
{
    Down,
    Move,
    Up,
    Cancel,
}
