namespace Engine;

/// <summary>A video asset: how many frames it has and how fast they go.</summary>
public sealed class VideoClip : Object
{
    /// <summary>Frames per second assumed for a video file named by URL whose header gives none (it is not decoded).</summary>
    public const float DefaultFileFrameRate = 30f;

    /// <summary>Frames assumed for such a file: ten seconds at the default rate.</summary>
    public const ulong DefaultFileFrameCount = 300;

    public VideoClip()
    {
    }

    public VideoClip(string name, ulong frameCount, float frameRate)
    {
        this.name = name;
        this.frameCount = frameCount;
        this.frameRate = frameRate;
    }

    public ulong frameCount { get; set; }

    public float frameRate { get; set; }

    /// <summary>Seconds; 0 when the frame rate is not above 0.</summary>
    public double length => frameRate > 0f ? frameCount / (double)frameRate : 0.0;

    public string originalPath { get; set; } = "";

    public uint width { get; set; }

    public uint height { get; set; }
}
