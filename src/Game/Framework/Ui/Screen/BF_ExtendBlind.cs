using Engine;

namespace Game.Framework.Ui;

/// <summary>Stretches its image "Blind" to the size of the UI root when first started.</summary>
public class BF_ExtendBlind : IBaseUi
{
    protected override void Awake() => InitInternalSprite();

    protected override void Start()
    {
        if (BF_UiManager.IsDestroyed || Sprites == null || !Sprites.TryGetValue("Blind", out var blind)) return;
        BF_UiManager.Instance.ExtendScreenFullSize(blind);
    }
}
