using System.Collections;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// The "InGame" scene's controller: sets up the in-game screen, the map root, the robot, the camera pivot and
/// the joystick, plays the stage intro (4.5 s from the far end of the map back to the start line, the tutorial
/// first on the first play), starts the endless mode at once, and lets the map manager stream maps while the
/// game state is Ready or Play.
/// </summary>
/// <remarks>
/// When the scene goes, the controller hands back what is not the scene's to lose: the map blocks and the ship
/// return to their pools and the pivot to the Object pool, which also puts the persistent camera rig back at the
/// top of the persistent objects. The scene's builder makes this controller the scene's first object, so its
/// teardown runs before the robot's character, which holds the pivot, is destroyed.
/// </remarks>
public sealed class InGame_SceneMain : IBaseSceneMain
{
    private const float PollSeconds = 0.01f;
    private const float IntroSeconds = 4.5f;
    /// <summary>The character-table row of the robot.</summary>
    public const int RobotCharacterRow = 8;

    /// <summary>Pool-table row of the camera pivot in the Object pool.</summary>
    public const int CamPivotRow = 1402;
    private const string PivotDespawnLog = "%%%%%%%%%%% CamPivot DeSpawn %%%%%%%%%%%%%%%%%%%%";

    /// <summary>The in-game screen shown by <see cref="Init"/>.</summary>
    public InGame_Ui? inGameUi;

    /// <summary>Seconds since the stage intro started.</summary>
    public float startDrumTime;

    /// <summary>Intro ticks that have run their first-tick work: 0 before, 1 after.</summary>
    public int startDrumCount;

    private readonly WaitForSeconds _poll = new(PollSeconds);
    private Action? _introTick;
    private Action? _introEnd;
    private Action<string>? _onMapLoadFailed;
    private QL_MapManager3? _maps;
    private QL_MapManager3 Maps => _maps != null ? _maps : QL_MapManager3.Instance;

    protected override void Start() => StartCoroutine(WaitForApp());

    private IEnumerator WaitForApp()
    {
        while (true)
        {
            var app = BF_App.IsDestroyed ? null : BF_App.Instance;
            if (app != null && app.bInit) break;
            yield return _poll;
        }
        Init();
    }

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        QL_Global.Instance.currentState = QL_Enum.eInGameState.Wait;
        var screens = BF_UiManager.Instance;
        screens.ChangeUI(BF_Enum.eGameUi.InGame_Ui);
        inGameUi = screens.ActiveUI(BF_Enum.eGameUi.InGame_Ui) as InGame_Ui;
        if (inGameUi != null) inGameUi.Init();
        _maps = QL_MapManager3.Instance;
        _onMapLoadFailed ??= OnMapLoadFailed;
        _maps.MapLoadFailed -= _onMapLoadFailed;
        _maps.MapLoadFailed += _onMapLoadFailed;
        _maps.Init(new GameObject("Map"));
        Spawn();
        Invoke(nameof(SetBlackBlind), 0.5f);
    }

    /// <summary>The map load of the selected mode, the robot, the camera pivot and rig, and the joystick.</summary>
    public void Spawn()
    {
        var global = QL_Global.Instance;
        var maps = Maps;
        switch (BF_DataManager.Instance.playerData.selectGameMode)
        {
            case QL_Enum.ePlayMode.Infinity:
                maps.StartGameMode_Infinity();
                break;
            case QL_Enum.ePlayMode.Stage:
                maps.StartGameMode_Stage();
                break;
        }

        if (BF_Table.Instance.UnplayableFault(RobotCharacterRow) is { } fault) Debug.LogError($"The robot cannot be built: {fault}.");
        var character = BF_CharacterManager.Instance.CharacterLoad(RobotCharacterRow, "");
        var robot = character.GetComponentInChildren<QL_Player>();
        global.playerObj = robot;

        var pools = BF_PoolManager.Instance;
        if (global.camPivot != null)
        {
            Debug.Log(PivotDespawnLog);
            pools.DeSpawnObject(global.camPivot.transform, 0f);
        }
        var spawned = pools.SpawnObject(CamPivotRow);
        var pivot = spawned == null ? null : spawned.GetComponent<QL_CamPivot>();
        global.camPivot = pivot;

        var camera = BF_Camera.Instance;
        var anchorObj = pivot == null ? null : BF_Util.FindObject(pivot.gameObject, "CamAnchor", false);
        var anchor = anchorObj == null ? null : anchorObj.transform;
        if (camera.cameraController != null) camera.cameraController.anchor = anchor;
        var look = camera.LookAtCam;
        if (look != null) look.target = anchor;
        var view = BF_Table.Instance.GetTblCameraAni(BF_Camera.PlayViewPreset);
        camera.transform.position = new Vector3(0f, view.cameraPosY, view.cameraPosZ);
        if (look != null && look.target != null) look.target.position = new Vector3(0f, view.ancherPosY, view.ancherPosZ);

        if (robot != null) robot.SetVpad(BF_UiManager.Instance._joystick);
    }

    /// <summary>Hides the screen's black cover, 0.5 s after the set-up.</summary>
    public void SetBlackBlind()
    {
        if (inGameUi != null) inGameUi.SetActivBlackBlind(false);
    }

    /// <summary>Returns an object to the Object pool at once; nothing calls it.</summary>
    public void Despawn(Transform? trans) => BF_PoolManager.Instance.DeSpawnObject(trans, 0f);

    /// <summary>Nothing calls it.</summary>
    public void AllDespawn()
    {
    }

    // ---- per frame -----------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!BF_App.MapFiles.isMapFileLoadDone) return;
        var global = QL_Global.Instance;
        var state = global.currentState;
        var robot = global.playerObj;
        if (state == QL_Enum.eInGameState.Ready)
        {
            if (BF_DataManager.Instance.playerData.selectGameMode != QL_Enum.ePlayMode.Stage)
            {
                StartEndless(global, robot);
                return;
            }
            if (robot != null && !robot.transform.IsTweening()) StartIntro(robot);
        }
        else if (state != QL_Enum.eInGameState.Play)
        {
            return;
        }
        if (robot != null)
        {
            var p = robot.transform.position;
            Maps.UpdateMap(p.x, p.y, p.z);
        }
    }

    private void StartEndless(QL_Global global, QL_Player? robot)
    {
        if (robot != null) robot.gameObject.SetActive(false);
        if (inGameUi != null) inGameUi.SetActiveModeUi(true, 0f, 0f);
        global.currentState = QL_Enum.eInGameState.Play;
        if (robot == null) return;
        robot.PlayerState = QL_Enum.ePlayerState.StartAni;
        robot.gameObject.SetActive(true);
    }

    /// <summary>The hidden robot goes to the far end of the map and travels back to the start line in 4.5 s.</summary>
    private void StartIntro(QL_Player robot)
    {
        robot.PlayerState = QL_Enum.ePlayerState.Wait;
        robot.gameObject.SetActive(false);
        var map = Maps.GetCurrentMapData(false);
        var t = robot.transform;
        var p = t.position;
        t.position = new Vector3(p.x, p.y, QL_Constant.cBlockSize * map.height);
        startDrumTime = 0f;
        startDrumCount = 0;
        var pivot = QL_Global.Instance.camPivot;
        if (pivot != null) pivot.DrawTextInit();
        _introTick ??= IntroTick;
        _introEnd ??= IntroEnd;
        t.TweenMoveZ(0f, IntroSeconds).OnUpdate(_introTick).OnComplete(_introEnd);
    }

    /// <summary>Each frame of the intro: the banner and the start sound first, the ready texts once in their window.</summary>
    private void IntroTick()
    {
        startDrumTime += Time.deltaTime;
        if (startDrumCount == 0)
        {
            if (inGameUi != null) inGameUi.SetActiveMapName(true);
            BF_Sound.Instance.PlayEffect(nameof(QL_Enum.eSoundType.Start));
            startDrumCount = 1;
        }
        var t = startDrumTime;
        if (t >= 0.2f && t <= 1.5f) return;
        if (t >= 1.8f && t <= 3.1f)
        {
            if (inGameUi != null && !inGameUi.isReadyAni)
            {
                inGameUi.isReadyAni = true;
                inGameUi.PlayReadyAni();
            }
            return;
        }
        var pivot = QL_Global.Instance.camPivot;
        if (pivot != null) pivot.DrawTextInit();
    }

    /// <summary>The intro's end: the mode panel, play, and the robot's start, or first the tutorial on the first play.</summary>
    private void IntroEnd()
    {
        var robot = QL_Global.Instance.playerObj;
        var maps = Maps;
        if (inGameUi != null) inGameUi.SetActiveModeUi(true, maps.GetGoalPos(), robot != null ? robot.MapStartTime : 0f);
        QL_Global.Instance.currentState = QL_Enum.eInGameState.Play;
        if (inGameUi != null) inGameUi.RewindReadyAni();
        if (BF_PlayerPrefs.GetBool(QL_Constant.KEY_TUTORIAL, true))
        {
            BF_PlayerPrefs.SetBool(QL_Constant.KEY_TUTORIAL, false);
            BF_Sound.Instance.StopEffect(nameof(QL_Enum.eSoundType.Start));
            Time.timeScale = 0f;
            BF_PopupManager.Instance.OpenTutorial(true);
            return;
        }
        if (robot == null) return;
        robot.PlayerState = QL_Enum.ePlayerState.StartAni;
        robot.gameObject.SetActive(true);
    }

    /// <summary>
    /// A map could not be loaded: before play the run cannot start, and in play the endless stream has no next
    /// map for the robot to run onto, so either way the match ends back on the title.
    /// </summary>
    private void OnMapLoadFailed(string reason)
    {
        if (inGameUi != null) inGameUi.FailAndGoTitle();
        else SkillzGameController.Instance.EndMatch(0, 0);
    }

    // ---- leaving the scene ---------------------------------------------------------------------------------------

    protected override void OnDestroy()
    {
        var maps = _maps;
        if (maps != null)
        {
            if (_onMapLoadFailed != null) maps.MapLoadFailed -= _onMapLoadFailed;
            if (isInit) maps.LeaveScene();
        }
        if (!isInit) return;
        var global = QL_Global.Instance;
        var pivot = global.camPivot;
        if (pivot == null) return;
        // Back in the pool the pivot lets go of the camera rig (see QL_CamPivot).
        BF_PoolManager.Instance.DeSpawnObject(pivot.transform, 0f);
        pivot.ReleaseRig();
    }
}
