/*
 * Travels with FailedToLoad events, whose handlers must also accept null instead.
 */
namespace Engine.Vendors;

public sealed record AdLoadError(int Code, string Message = "");
