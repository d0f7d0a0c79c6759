using Engine;

namespace Game.Screens;

/// <summary>The stage strip: the group of five stages that holds the next one.</summary>
public sealed class Title_StageInfo : Behaviour
{
    public Title_StageItem?[] stageItems = [];

    public void Init()
    {
        var next = BF_DataManager.Instance.playerData.GetNextStageIndex();
        var first = next - next % 5;
        for (var i = 0; i < stageItems.Length; i++)
        {
            var item = stageItems[i];
            if (item == null) continue;
            var stage = first + i;
            // A layout with more cells than the group must not address stages past the last.
            item.gameObject.SetActive(stage < QL_Constant.MAX_STAGE);
            if (stage < QL_Constant.MAX_STAGE) item.SetData(stage, false, null);
        }
    }
}
