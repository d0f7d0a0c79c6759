/*
 * Represents being signed out with a shared Nobody value, using empty strings, not nulls.
 */
namespace Engine.Vendors;

public sealed record LocalPlayer(string Id, string Name, string ImageUrl, bool IsAuthenticated)
{
    public static LocalPlayer Nobody { get; } = new("", "", "", false);
}
