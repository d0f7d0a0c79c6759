namespace Engine;

/// <summary>A colour setting of particles: one colour or a range between two.</summary>
[Serializable]
public struct MinMaxGradient
{
    public Color color;
    public Color colorMin;
    public Color colorMax;

    public MinMaxGradient(Color color)
    {
        this.color = color;
        colorMin = color;
        colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        color = max;
        colorMin = min;
        colorMax = max;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);
}
