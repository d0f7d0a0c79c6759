namespace TorvaneGames.Utility;

/// <summary>
/// The SDK's extension functions: sequences, null-safe calls, colours and rich text, transforms, UI rectangles,
/// components, dictionaries and stacks, tolerant float tests and short time texts.
/// </summary>
public static partial class TessalExtension
{
    private static readonly System.Random rng = new();

    /// <summary>A draw in [0, n) from the shared generator; locked because hosts may run side by side.</summary>
    private static int Next(int n)
    {
        lock (rng) return rng.Next(n);
    }
}
