/*
 * Entry in IGameServices.Friends, compared by value.
 */
namespace Engine.Vendors;

public sealed record Friend(string Id, string Name);
