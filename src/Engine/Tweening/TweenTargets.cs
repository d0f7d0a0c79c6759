namespace Engine;

/// <summary>Something with an opacity that fade tweens drive (a canvas group).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}

/// <summary>Something with a tint that colour and fade tweens drive (a UI graphic).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
