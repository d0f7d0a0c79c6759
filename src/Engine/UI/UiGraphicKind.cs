namespace Engine;

/// <summary>What a graphic shows, for presentation.</summary>
public enum UiGraphicKind
{
    Other = 0,
    Image = 1,
    RawImage = 2,
    Text = 3,
}
