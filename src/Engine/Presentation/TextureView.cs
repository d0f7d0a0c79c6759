namespace Engine.Presentation;

/// <summary>
/// A texture the frame shows. <see cref="Version"/> changes whenever its pixels or size change, so a front end
/// uploads it again only then; <see cref="PresentationSnapshot.PixelsOf"/> gives the pixels of a texture in memory.
/// A render texture that a video player draws into names that player (<see cref="VideoPlayerId"/>).
/// </summary>
public struct TextureView
{
    public int Id;
    public int Version;
    public int Width;
    public int Height;
    public string Name;
    public TextureKind Kind;
    public bool HasPixels;
    public int VideoPlayerId;
}
