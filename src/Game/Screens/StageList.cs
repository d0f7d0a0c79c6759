using Engine;

namespace Game.Screens;

/// <summary>One row of the stage list: five cells, row r showing the stages 5r to 5r + 4.</summary>
public sealed class StageList : Behaviour
{
    public StageListItem?[] items = [];

    public void onUpdateItem(int index)
    {
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item != null) item.SetData(index * 5 + i);
        }
    }
}
