using Engine;

namespace Game.Screens;

/// <summary>The loading cover: swallows touches while shown; whoever opened it returns it to the pool.</summary>
public sealed class Popup_Loading : Behaviour
{
    public Image? imageLoading;

    public void Open(bool isViewLoadingImage)
    {
        if (imageLoading != null) imageLoading.gameObject.SetActive(isViewLoadingImage);
    }
}
