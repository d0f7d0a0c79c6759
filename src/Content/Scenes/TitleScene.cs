namespace Content.Scenes;

/// <summary>The title scene; its screen and controller come with the title's own work.</summary>
public static class TitleScene
{
    public const string Name = "Title";

    public static void Build()
    {
    }
}
