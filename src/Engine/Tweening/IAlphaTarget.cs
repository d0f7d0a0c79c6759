namespace Engine;

/// <summary>Something with an opacity that fade tweens drive (a canvas group).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
