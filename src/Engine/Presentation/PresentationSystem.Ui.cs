/*
 * Fills the UI part of the snapshot as one step of PresentationSystem.Capture. UiSystem collects
 * its draw list into a reused buffer, and each item becomes one UiNodeView in that same order. The
 * item supplies values such as rectangles, clipping and order, while its graphic supplies those of
 * its type: text layout, image fill or raw texture. Textures and material values go into the
 * snapshot's shared lists; the node holds only an index, or a start and a count.
 */
namespace Engine.Presentation;

public sealed partial class PresentationSystem
{
    private readonly List<UiDrawItem> _drawList = new(256);

    private void CaptureUi(PresentationSnapshot s)
    {
        _drawList.Clear();
        UiSystem.Of(_engine).CollectDrawList(_drawList);
        for (var i = 0; i < _drawList.Count; i++)
        {
            var item = _drawList[i];
            var g = item.graphic;
            var go = g.gameObject;
            ref var v = ref s.AddUi();
            v.Id = item.id;
            var parent = go.transform.parent;
            // A root object gets 0; otherwise this is the id of the parent's game object, whether
            // or not that parent is itself in the draw list.
            v.ParentId = parent is null ? 0 : parent.gameObject.GetInstanceID();
            v.DrawOrder = item.drawOrder;
            v.Kind = KindOf(go, item.kind);
            v.ScreenRect = item.worldRect;
            v.Name = go.name;
            v.Text = item.text;
            v.Color = item.color;
            v.Sprite = item.spriteName;
            v.Fill = item.fillAmount;
            v.Interactable = item.interactable;
            v.Active = go.activeInHierarchy;
            v.Drawn = item.drawn;
            v.RaycastTarget = item.raycastTarget;
            v.SortingOrder = item.sortingOrder;
            v.RenderMode = item.renderMode;
            v.LocalRect = item.localRect;
            v.Matrix = item.matrix;
            v.Rotation = item.matrix.rotation;
            v.ScaleOnScreen = item.matrix.scale;
            v.Clipped = item.clipped;
            v.ClipRect = item.clipRect;
            v.ImageType = item.imageType;
            // AddUi hands out a zeroed entry, and 0 would point at the first texture, so "none"
            // has to be written out. It stays -1 unless an image or raw image below yields a live
            // texture.
            v.TextureIndex = -1;
            v.UvRect = new Rect(0f, 0f, 1f, 1f);
            var material = g.material;
            v.MaterialName = material is null ? null : material.name;
            v.MaterialStart = s.AddMaterialValues(material, out v.MaterialCount);
            switch (g)
            {
                case Text t:
                    var layout = t.GetTextLayout();
                    v.TextLayout = layout;
                    v.FontSize = layout.FontSize;
                    v.Alignment = t.alignment;
                    v.FontStyle = t.fontStyle;
                    v.LineSpacing = t.lineSpacing;
                    v.RichText = t.supportRichText;
                    v.HorizontalOverflow = t.horizontalOverflow;
                    v.VerticalOverflow = t.verticalOverflow;
                    break;
                case Image image:
                    v.FillMethod = image.fillMethod;
                    v.FillOrigin = image.fillOrigin;
                    v.FillClockwise = image.fillClockwise;
                    v.PreserveAspect = image.preserveAspect;
                    var sprite = image.overrideSprite;
                    // Without a live sprite the rectangle and border stay zero and the texture
                    // index stays -1.
                    if (sprite is not null && !sprite._destroyed)
                    {
                        v.SpriteRect = sprite.rect;
                        v.SpriteBorder = sprite.border;
                        v.TextureIndex = s.TextureOf(sprite.texture);
                    }
                    break;
                case RawImage raw:
                    v.UvRect = raw.uvRect;
                    v.TextureIndex = s.TextureOf(raw.texture);
                    break;
            }
        }
    }

    /// <summary>
    /// The first control found decides, ahead of the graphic's own kind: an Image on an object with
    /// a Button is reported as Button, even if a Toggle is there too. The kind from the draw list
    /// counts only when none of these controls is present.
    /// </summary>
    private static UiKind KindOf(GameObject go, UiGraphicKind kind)
    {
        if (go.GetComponent<Button>() is not null) return UiKind.Button;
        if (go.GetComponent<Toggle>() is not null) return UiKind.Toggle;
        if (go.GetComponent<Slider>() is not null) return UiKind.Slider;
        if (go.GetComponent<InputField>() is not null) return UiKind.InputField;
        if (go.GetComponent<ScrollRect>() is not null) return UiKind.ScrollView;
        return kind switch
        {
            UiGraphicKind.Image => UiKind.Image,
            UiGraphicKind.RawImage => UiKind.RawImage,
            UiGraphicKind.Text => UiKind.Text,
            _ => UiKind.Panel,
        };
    }
}
