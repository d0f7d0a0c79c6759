/*
 * Selects the test an AnimatorCondition makes; 0 and 5 name no mode.
 */
namespace Engine;

public enum AnimatorConditionMode
{
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}
