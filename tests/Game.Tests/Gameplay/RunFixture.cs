using Game.Screens;
using Game.Tests.Support;

namespace Game.Tests.Gameplay;

/// <summary>
/// A run on a hand-made map: a game host with block, ship, effect and screen templates of its own, pools built
/// from a pool table, the UI root with its joystick, the in-game screen, the robot (character row 8) and the live
/// map manager. <see cref="Load"/> writes the map file and loads it as the stage; <see cref="Play"/> starts play
/// as the scene controller does after the intro. Sound groups of every game sound are held, so plays can be counted.
/// </summary>
public sealed class RunFixture : IDisposable
{
    public const float SeatHeight = MapTemplates.SeatHeight;

    private static readonly string[] FxRows = ["1901", "1902", "1905", "1906", "1907", "1908", "1909"];

    public RunFixture(tbl_character? row = null)
    {
        Host = TestHost.Game(RegisterTemplates);
        var rows = new System.Text.StringBuilder("h\nh\n");
        rows.Append("1003\tUi\tPrefabs/Ui/\tInGame_Ui\t0\t0\t0\t0\tUIRoot\n");
        rows.Append("1004\tUi\tPrefabs/Ui/\tAddTimeInfo\t0\t0\t0\t0\tUIRoot\n");
        MapTemplates.AddPoolRows(rows, blockPreload: 0);
        foreach (var fx in FxRows) rows.Append(fx).Append("\tFX\tPrefabs/FX/\tFX_").Append(fx).Append("\t0\t0\t0\t0\tFXPool\n");
        Host.WriteResource("TableData/tbl_pool.txt", rows.ToString());
        Host.Run(() =>
        {
            BF_Table.Instance.InitTblPool("TableData/tbl_pool.txt");
            BF_Table.Instance.m_tblCharacter[8] = row ?? Row8;
            BF_PoolManager.Instance.Init();
            BF_DataManager.Instance.Init();
            AddSoundGroups();

            var ui = new GameObject("UIRoot", typeof(RectTransform));
            Joystick = new GameObject("Joystick", typeof(RectTransform)).AddComponent<VirtualJoystick>();
            Joystick.transform.SetParent(ui.transform, false);
            var gyro = new GameObject("Gyro").AddComponent<GyroscopeInput>();
            gyro.transform.SetParent(ui.transform, false);
            gyro.gameObject.SetActive(false);
            var manager = ui.AddComponent<BF_UiManager>();
            manager._joystick = Joystick;
            manager.ChangeUI(BF_Enum.eGameUi.InGame_Ui);
            Ui = (InGame_Ui)manager.ActiveUI(BF_Enum.eGameUi.InGame_Ui)!;
            Ui.Init();

            Robot = BuildRobot();
            QL_Global.Instance.playerObj = Robot;
            Robot.SetVpad(Joystick);

            Root = new GameObject("Map");
            Manager = QL_MapManager3.Instance;
            Manager.Init(Root);
        });
        MapFolder = Path.Combine(Host.DataPath, "StreamingAssets", "Map");
        Directory.CreateDirectory(MapFolder);
        Host.Engine.Scenes.Register("Title", 1, () => { });
    }

    /// <summary>The shipped tuning of the robot.</summary>
    public static tbl_character Row8 => QL_Player.DefaultCharacterRow with { index = 8, name = "Robot" };

    public TestHost Host { get; }
    public string MapFolder { get; }
    public VirtualJoystick Joystick { get; private set; } = null!;
    public InGame_Ui Ui { get; private set; } = null!;
    public QL_Player Robot { get; private set; } = null!;
    public GameObject Root { get; private set; } = null!;
    public QL_MapManager3 Manager { get; private set; } = null!;

    public BF_DataManager Data => BF_DataManager.Instance;
    public PlayerData Player => Data.playerData;
    public QL_MapData Map => Manager.mapData[0];
    public Rigidbody Body => Robot.Capsule != null ? Robot.Capsule : Robot.GetComponent<Rigidbody>()!;
    public Vector3 Position => Robot.transform.position;
    public InputState Input => Host.Engine.Input();

    /// <summary>Writes the map as stage 1 (startTime in thirtieths of a second) and loads it; the robot stands 4 units above the start cell.</summary>
    public void Load(short startTime, params string[] lines)
    {
        File.WriteAllBytes(Path.Combine(MapFolder, "ROUND01.BIN"), MapBytes.Make(startTime, lines));
        Host.Run(() =>
        {
            Player.SelectStage = 0;
            Manager.StartGameMode_Stage();
        });
        for (var i = 0; i < 20 && QL_Global.Instance.currentState != QL_Enum.eInGameState.Ready; i++) Host.Step();
        Assert.Equal(QL_Enum.eInGameState.Ready, QL_Global.Instance.currentState);
    }

    /// <summary>The end of the intro: the mode panel with the goal line and the time limit, then the robot's start step.</summary>
    public void Play()
    {
        Host.Run(() =>
        {
            Ui.SetActiveModeUi(true, Manager.GetGoalPos(), Robot.MapStartTime);
            QL_Global.Instance.currentState = QL_Enum.eInGameState.Play;
            Robot.PlayerState = QL_Enum.ePlayerState.StartAni;
        });
        Host.Step();
    }

    /// <summary>Steps until the robot's vertical speed jumps up (a bounce); the number of steps taken, or -1.</summary>
    public int StepsToBounce(int max = 400)
    {
        var before = Body.velocity.y;
        for (var i = 1; i <= max; i++)
        {
            Host.Step();
            var now = Body.velocity.y;
            if (now > before + 1f) return i;
            before = now;
        }
        return -1;
    }

    /// <summary>Steps until the condition holds; false when it never did within the frames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    /// <summary>The block component at a cell of the loaded map, or none.</summary>
    public QL_Block2? BlockAt(int column, int line)
    {
        var obj = Map.blockObj[line * Map.width + column];
        return obj == null ? null : obj.GetComponentInChildren<QL_Block2>();
    }

    /// <summary>Puts the robot just inside the contact window above a cell, with no speed, ready for a contact.</summary>
    public void PlaceForContact(int column, int line, float y = 0.4f)
    {
        Host.Run(() =>
        {
            Robot.transform.position = new Vector3(column * 2f, y, line * 2f);
            Body.velocity = Vector3.zero;
            Robot.Doing = false;
        });
    }

    /// <summary>Voices of a game sound started since the host began (sounds last 1000 s).</summary>
    public static int Plays(QL_Enum.eSoundType sound) => AudioManager.Mixer.GetVoiceCount(sound.ToString());

    /// <summary>An exception in a callback is logged and the frame goes on; a run that logged one failed.</summary>
    public void Dispose()
    {
        var exceptions = Host.Log.Entries.Where(e => e.Type == LogType.Exception).Select(e => e.Message).ToList();
        Host.Dispose();
        Assert.Empty(exceptions);
    }

    // ---- the robot ------------------------------------------------------------------------------------------------

    private static QL_Player BuildRobot()
    {
        var character = new GameObject("Robot");
        var c = character.AddComponent<BF_Character>();
        c.tblCharacter = BF_Table.Instance.GetTblCharacter(8);
        var body = new GameObject("RobotBody");
        body.transform.SetParent(character.transform, false);
        body.AddComponent<Rigidbody>();
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1f;
        capsule.center = new Vector3(0f, 0.5f, 0f);
        body.AddComponent<Animator>().runtimeAnimatorController = RobotController();
        var jet = new GameObject("O_JetAccel");
        jet.transform.SetParent(body.transform, false);
        new GameObject("Dummy_Bottom").transform.SetParent(body.transform, false);
        new GameObject("Dummy_Center").transform.SetParent(body.transform, false);
        var shadow = new GameObject("Shadow");
        shadow.transform.SetParent(body.transform, false);
        var robot = body.AddComponent<QL_Player>();
        robot.charShadow = shadow.AddComponent<Projector>();
        return robot;
    }

    /// <summary>States reached on "PlayerState": 17 holds "JetAccel_Start", 23 holds "Goal"; everything else idles.</summary>
    public static AnimatorController RobotController()
    {
        var c = new AnimatorController("Robot");
        c.AddParameter("PlayerState", AnimatorControllerParameterType.Int);
        c.AddParameter("Jump", AnimatorControllerParameterType.Bool);
        var m = c.AddLayer("Base Layer").stateMachine;
        var idle = m.AddState("Idle", 1f, loop: true);
        var jet = m.AddState("JetAccel_Start", 0.5f);
        var goal = m.AddState("Goal", 1f);
        m.AddAnyStateTransition(jet).AddCondition(AnimatorConditionMode.Equals, 17f, "PlayerState").canTransitionToSelf = false;
        m.AddAnyStateTransition(goal).AddCondition(AnimatorConditionMode.Equals, 23f, "PlayerState").canTransitionToSelf = false;
        jet.AddTransition(idle).AddCondition(AnimatorConditionMode.NotEqual, 17f, "PlayerState");
        return c;
    }

    private static void AddSoundGroups()
    {
        foreach (var bus in new[] { "BusBgm", "BusEffect", "BusVoice" }) AudioManager.AddBus(bus);
        var clip = new[] { new SoundClipInfo("clip", 1000f) };
        for (var s = 0; s < (int)QL_Enum.eSoundType.BusBgm; s++)
            AudioManager.AddSoundGroup(((QL_Enum.eSoundType)s).ToString(), null, clip, voicesLimit: 1000);
        AudioManager.AddSoundGroup("Button", null, clip, voicesLimit: 1000);
    }

    // ---- templates ------------------------------------------------------------------------------------------------

    private static void RegisterTemplates(EngineContext e)
    {
        e.Resources.RegisterTemplate("Prefabs/Block/Block_None", () => MapTemplates.Block("Block_None", hasOverlay: true, hasBox: true));
        for (var t = 0; t < 21; t++)
        {
            var name = "Block_" + (QL_Enum.eBlockType)t;
            e.Resources.RegisterTemplate("Prefabs/Block/" + name, () => MapTemplates.Block(name, hasOverlay: true, hasBox: true));
        }
        e.Resources.RegisterTemplate("Prefabs/Object/Ship", () => MapTemplates.Ship(Vector3.one, new Vector3(0f, SeatHeight + 0.5f, 0f)));
        foreach (var fx in FxRows) e.Resources.RegisterTemplate("Prefabs/FX/FX_" + fx, () => Effect("FX_" + fx, fx is "1902" or "1907" or "1909"));
        foreach (var art in Enum.GetNames<QL_Enum.eItemBlockTextEffect>())
            e.Resources.RegisterAsset("Ui/" + art, () => new Sprite { name = art, rect = new Rect(0f, 0f, 200f, 60f) });
        e.Resources.RegisterTemplate("Prefabs/Ui/InGame_Ui", HudFixture.Screen);
        e.Resources.RegisterTemplate("Prefabs/Ui/AddTimeInfo", HudFixture.AddTimeInfo);
    }

    /// <summary>An effect of 1 s that goes back to its pool by itself, or one that loops until it is returned.</summary>
    private static GameObject Effect(string name, bool loop)
    {
        var go = new GameObject(name);
        var main = go.AddComponent<ParticleSystem>().main;
        main.loop = loop;
        main.duration = 1f;
        return go;
    }
}
