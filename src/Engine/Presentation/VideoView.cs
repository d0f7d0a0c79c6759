namespace Engine.Presentation;

/// <summary>A video player's state, so a front end can play the same file at the same place.</summary>
public struct VideoView
{
    public int Id;
    public string Name;
    public VideoSource Source;
    public string Url;
    public string? Clip;
    public bool Prepared;
    public bool Playing;
    public bool Paused;
    public bool Looping;
    public double Time;
    public long Frame;
    public ulong FrameCount;
    public float FrameRate;
    public float PlaybackSpeed;

    /// <summary>Its target texture in <see cref="PresentationSnapshot.Textures"/>, or -1.</summary>
    public int TextureIndex;
}
