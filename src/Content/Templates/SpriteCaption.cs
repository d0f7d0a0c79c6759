using Engine;
using Game.Framework.Services;

namespace Content.Templates;

/// <summary>
/// The words of a picture made without one: a label showing the in-game text of the image's sprite name
/// (<see cref="BF_Localization.GetTextInGame"/>), in the current language, from the frame the sprite is set. The
/// item-block text art is drawn this way.
/// </summary>
public sealed class SpriteCaption : Behaviour
{
    public Image? image;
    public Text? label;

    private Sprite? _shown;

    public void Set(Image image, Text label)
    {
        this.image = image;
        this.label = label;
    }

    protected override void LateUpdate()
    {
        if (image == null || label == null) return;
        var sprite = image.sprite;
        if (ReferenceEquals(sprite, _shown)) return;
        _shown = sprite;
        // The text's term is kept, so a change of picture during play allocates nothing.
        label.text = sprite == null ? "" : BF_Localization.Instance.GetTextInGame(sprite.name);
    }
}
