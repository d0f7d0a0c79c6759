/*
 * Equality compares TestDeviceIds with the list's own Equals, usually by reference.
 */
namespace Engine.Vendors;

public sealed record AdRequestConfiguration(ChildDirectedTreatment ChildDirected, IReadOnlyList<string> TestDeviceIds);
