namespace Engine;

/// <summary>One clip of a sound group: its name and its length in seconds at pitch 1.</summary>
public readonly record struct SoundClipInfo(string Name, float Length);
