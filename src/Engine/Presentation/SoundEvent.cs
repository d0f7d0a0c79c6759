namespace Engine.Presentation;

/// <summary>A sound that started, ended or changed its volume since the previous snapshot.</summary>
public struct SoundEvent
{
    public SoundEventKind Kind;
    public long Serial;
    public string Group;
    public string Clip;
    public string? Bus;
    public float Volume;
    public bool Loop;
}
