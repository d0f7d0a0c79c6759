namespace Content.Tests.Support;

/// <summary>Where the tests leave the pictures they draw: beside the test build (one folder per checkout), to be looked at after a run.</summary>
internal static class Shots
{
    public static string PathOf(string name, string? folder = null)
    {
        var dir = folder == null ? Path.Combine(AppContext.BaseDirectory, "shots") : Path.Combine(AppContext.BaseDirectory, "shots", folder);
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }
}
