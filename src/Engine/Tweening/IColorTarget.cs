namespace Engine;

/// <summary>Something with a tint that colour and fade tweens drive (a UI graphic).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
