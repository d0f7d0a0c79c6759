/*
 * Chosen through AdLoadOutcome's factories, where only Fail takes a code.
 */
namespace Engine.Vendors;

public enum AdLoadKind
{
    Fill,
    Fail,
    FailWithoutError,
    NoAnswer,
}
