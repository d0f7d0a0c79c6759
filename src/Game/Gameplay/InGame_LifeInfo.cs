using Engine;

namespace Game.Gameplay;

/// <summary>The life icons: one slot per life of the run, a heart in each slot whose life remains.</summary>
public sealed class InGame_LifeInfo : Behaviour
{
    /// <summary>The life slots, in order.</summary>
    public GameObject?[] lifeObj = Array.Empty<GameObject?>();

    /// <summary>The heart of each slot, same order.</summary>
    public Image?[] imageLife = Array.Empty<Image?>();

    /// <summary>Slots in use for this run.</summary>
    public int maxLife;

    public void Init(int lifeCount)
    {
        maxLife = lifeCount;
        for (var i = 0; i < lifeObj.Length; i++)
        {
            var on = i < lifeCount;
            var slot = lifeObj[i];
            if (slot != null) slot.SetActive(on);
            if (i < imageLife.Length && imageLife[i] != null) imageLife[i]!.gameObject.SetActive(on);
        }
    }

    /// <summary>Fills the first hearts of the used slots; slots beyond the art's count are skipped.</summary>
    public void SetLife(int lifeCount)
    {
        var n = Math.Min(maxLife, imageLife.Length);
        for (var i = 0; i < n; i++)
        {
            var heart = imageLife[i];
            if (heart != null) heart.gameObject.SetActive(i < lifeCount);
        }
    }
}
