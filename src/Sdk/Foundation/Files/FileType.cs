namespace TorvaneGames.Utility;

/// <summary>How <see cref="EasyFile"/> writes an object. Both forms are JSON: the old binary form is no longer read or written.</summary>
public enum FileType
{
    Json = 0,
    Binary = 1,
}
