using Engine;

namespace Game.Screens;

/// <summary>The life row: one slot per kind of life, four shown.</summary>
public sealed class Title_LifeInfo : Behaviour
{
    public Title_Life?[] titleLife = [];
    public Title_Ui? _titleUi;
    public int viewCount;

    public void Init(Title_Ui titleUi)
    {
        _titleUi = titleUi;
        Reset();
    }

    // Not the engine's editor callback: the row is rebuilt only when the screen asks.
    public new void Reset()
    {
        viewCount = 4;
        for (var i = 0; i < titleLife.Length; i++)
        {
            var slot = titleLife[i];
            if (slot == null) continue;
            slot.SetActive(i < viewCount);
            if (i < viewCount) slot.SetData(this, i);
        }
    }
}
