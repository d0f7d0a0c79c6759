using Engine;

namespace TorvaneGames.UI;

/// <summary>A button and its atlas image, paired for the editor.</summary>
public class ButtonAtlasImagePair : Behaviour
{
    [SerializeField] public Button? button;
    [SerializeField] public AtlasImage? image;
}
