/*
 * Draws a texture, or the part of it chosen by a UV rectangle, and can size itself to that part's
 * pixels.
 */
namespace Engine;

/// <summary>A texture drawn through a UV rectangle.</summary>
public class RawImage : Graphic
{
    [SerializeField] private Texture? _texture;
    [SerializeField] private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public override UiGraphicKind kind => UiGraphicKind.RawImage;

    public Texture? texture
    {
        get => _texture;
        set => _texture = value;
    }

    public Texture? mainTexture => _texture;

    public Rect uvRect
    {
        get => _uvRect;
        set => _uvRect = value;
    }

    public override void SetNativeSize()
    {
        if (!_texture) return;
        var rt = rectTransform;
        // With both anchors on one point, sizeDelta is the full size: a 256 by 128 texture with a
        // UV width of 0.5 gives 128 by 128.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_texture!.width * _uvRect.width, _texture.height * _uvRect.height);
        SetAllDirty();
    }
}
