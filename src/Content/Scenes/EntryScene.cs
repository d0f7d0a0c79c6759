namespace Content.Scenes;

/// <summary>The entry scene.</summary>
public static class EntryScene
{
    public static void Build()
    {
    }
}
