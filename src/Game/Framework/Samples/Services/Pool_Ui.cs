using Engine;

namespace Game.Framework.Samples;

/// <summary>
/// The framework's sample pool test: a stack of player objects spawned and returned newest first, and two other
/// pooled objects switched in and out. Objects still out when the screen is left stay out.
/// </summary>
public sealed class Pool_Ui : IBaseUi
{
    /// <summary>Pool-table rows: the player object (pool "Player") and the two others (pool "Fish").</summary>
    public const int PlayerRow = 1001;
    public const int Fish1Row = 1101;
    public const int Fish2Row = 1102;

    public bool bSpawnPlayer;
    public bool bSpawnFish1;
    public bool bSpawnFish2;
    public List<Transform?>? goPlayer;
    public Transform? goFish1;
    public Transform? goFish2;

    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
    }

    protected override void OnEnable() => SampleScreens.AddBack(BtnDidBack);

    protected override void OnDisable() => SampleScreens.RemoveBack(BtnDidBack);

    protected override void Start()
    {
        goPlayer = new List<Transform?>();
        SampleScreens.SetInteractable(this, "Button_DespawnPlayer", false);
    }

    public void BtnSpawnPlayer()
    {
        (goPlayer ??= new List<Transform?>()).Add(BF_PoolManager.Instance.SpawnPlayer(PlayerRow));
        SampleScreens.SetInteractable(this, "Button_DespawnPlayer", true);
    }

    public void DespawnPlayer()
    {
        if (goPlayer is not { Count: > 0 }) return;
        var newest = goPlayer[^1];
        BF_PoolManager.Instance.DeSpawnPlayer(newest, 0f);
        goPlayer.RemoveAt(goPlayer.Count - 1);
        if (goPlayer.Count == 0) SampleScreens.SetInteractable(this, "Button_DespawnPlayer", false);
    }

    public void BtnFish1() => bSpawnFish1 = SwitchFish(bSpawnFish1, ref goFish1, Fish1Row, "Text_Fish1", "Spawn Fish1", "Despawn Fish1");

    public void BtnFish2() => bSpawnFish2 = SwitchFish(bSpawnFish2, ref goFish2, Fish2Row, "Text_Fish2", "Spawn Fish2", "Despawn Fish2");

    /// <summary>Returns the object when it is out, else spawns it; the label names what the next press does. The new state.</summary>
    private bool SwitchFish(bool isOut, ref Transform? fish, int row, string label, string spawnText, string despawnText)
    {
        if (isOut)
        {
            BF_PoolManager.Instance.DeSpawnFish(fish, 0f);
            SampleScreens.SetLabel(this, label, spawnText);
        }
        else
        {
            fish = BF_PoolManager.Instance.SpawnFish(row);
            SampleScreens.SetLabel(this, label, despawnText);
        }
        return !isOut;
    }

    public void BtnBack() => BtnDidBack();

    public void BtnDidBack() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Lobby_Ui);
}
