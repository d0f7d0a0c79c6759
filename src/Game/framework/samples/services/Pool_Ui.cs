/*
 * Button handlers take objects from BF_PoolManager and keep the Transforms needed to hand them
 * back. Player objects are added at the end of goPlayer and removed from that same end, while each
 * fish has a single Transform plus a flag that decides what its next press does. The player
 * despawn button follows the list: off at Start, on after a spawn, off again once the list is
 * empty.
 */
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
        // The pattern fails for a null list as well as an empty one, so the index from the end
        // below is always in range.
        if (goPlayer is not { Count: > 0 }) return;
        var newest = goPlayer[^1];
        BF_PoolManager.Instance.DeSpawnPlayer(newest, 0f);
        goPlayer.RemoveAt(goPlayer.Count - 1);
        // With two objects out, the first press leaves a count of 1 and the button on; the second
        // reaches 0 and turns it off.
        if (goPlayer.Count == 0) SampleScreens.SetInteractable(this, "Button_DespawnPlayer", false);
    }

    public void BtnFish1()
    {
        if (bSpawnFish1)
        {
            BF_PoolManager.Instance.DeSpawnFish(goFish1, 0f);
            // The label names what the next press will do, not the present state.
            SampleScreens.SetLabel(this, "Text_Fish1", "Spawn Fish1");
        }
        else
        {
            goFish1 = BF_PoolManager.Instance.SpawnFish(Fish1Row);
            SampleScreens.SetLabel(this, "Text_Fish1", "Despawn Fish1");
        }
        // Flipped only after the branch has read it, so presses alternate between spawn and
        // despawn.
        bSpawnFish1 = !bSpawnFish1;
    }

    /// <summary>
    /// Uses its own flag, Transform and label, so both fish can be out at once.
    /// </summary>
    public void BtnFish2()
    {
        if (bSpawnFish2)
        {
            BF_PoolManager.Instance.DeSpawnFish(goFish2, 0f);
            SampleScreens.SetLabel(this, "Text_Fish2", "Spawn Fish2");
        }
        else
        {
            goFish2 = BF_PoolManager.Instance.SpawnFish(Fish2Row);
            SampleScreens.SetLabel(this, "Text_Fish2", "Despawn Fish2");
        }
        bSpawnFish2 = !bSpawnFish2;
    }

    public void BtnBack() => BtnDidBack();

    public void BtnDidBack() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Lobby_Ui);
}
