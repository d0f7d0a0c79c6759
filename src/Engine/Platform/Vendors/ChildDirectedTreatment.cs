/*
 * Unspecified is zero, so an unset value claims neither treatment.
 */
namespace Engine.Vendors;

public enum ChildDirectedTreatment
{
    Unspecified,
    ChildDirected,
    NotChildDirected,
}
