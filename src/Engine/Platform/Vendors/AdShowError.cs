/*
 * Travels with FailedToShow events, whose handlers must also accept null.
 */
namespace Engine.Vendors;

public sealed record AdShowError(int Code, string Message = "");
