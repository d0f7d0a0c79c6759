using Engine;

namespace TorvaneGames.UI;

/// <summary>An image that changes its sprite by name from a sprite atlas.</summary>
public class AtlasImage : Image
{
    [SerializeField] public SpriteAtlas? m_Atlas;

    public void ChangeSprite(string spriteName, bool isNativeSize)
    {
        if (m_Atlas == null) return;
        sprite = m_Atlas.GetSprite(spriteName);
        if (isNativeSize) SetNativeSize();
    }
}
