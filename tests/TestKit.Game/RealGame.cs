using Autopilot;
using Content;
using Engine;
using Engine.Hosting;
using Engine.SceneManagement;
using Game.Framework.App;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Gameplay;

namespace TestKit;

/// <summary>
/// The real game in the headless host: the real content, booted from the entry scene to the title, with a run
/// driver. A game that logged an exception failed, whatever else it did.
/// </summary>
public sealed class RealGame : IDisposable
{
    /// <param name="server">The game server's address (none: no server is configured, as a phone out of reach).</param>
    public RealGame(RunOptions? options = null, string? data = null, string? persistent = null, bool tutorialSeen = false,
        Engine.Vendors.StandInProfile? standIns = null, bool unlockAll = true, DeviceFacts? device = null, string? server = null)
    {
        _host = new TestHost(
            engine =>
            {
                GameContent.Install(engine);
                if (server != null) TorvaneGames.ServerSettings.For(engine).BaseUrl = server;
            },
            persistent: persistent, data: data, device: device, standIns: standIns);
        Host.Engine.Scenes.sceneLoaded += (scene, _) => Scenes.Add(scene.name);
        Host.Run(() => SceneManager.LoadScene(0));
        // Tests start any stage from a fresh record: the developer switch opens it through the stage list.
        Driver = new RunDriver(Host, options) { UnlockAll = unlockAll };
        Assert.True(Driver.WaitForTitle(), "the title did not come up");
        if (tutorialSeen) Host.Run(() => BF_PlayerPrefs.SetBool(QL_Constant.KEY_TUTORIAL, false));
    }

    private readonly TestHost _host;

    public ListLogSink Log => _host.Log;
    public HeadlessHost Host => _host.Host;
    public RunDriver Driver { get; }

    /// <summary>Scenes loaded, in order.</summary>
    public List<string> Scenes { get; } = new();

    public QL_Player Robot => QL_Global.Instance.playerObj!;

    public InGame_Ui Ui => (InGame_Ui)BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui)!;

    public BF_DataManager Data => BF_DataManager.Instance;

    public T Get<T>(Func<T> read)
    {
        var value = default(T)!;
        Host.Run(() => value = read());
        return value;
    }

    public void Run(Action action) => Host.Run(action);

    /// <inheritdoc cref="TestHost.PressKey"/>
    public void PressKey(KeyCode key) => _host.PressKey(key);

    /// <summary>Frames until the condition holds; false when it did not within the simulated seconds.</summary>
    public bool Until(Func<bool> condition, float seconds) => Host.RunUntil(condition, seconds);

    public int ActiveBlocks => SpawnPools.Get("Block")!.Count;

    public void Dispose()
    {
        var exceptions = Log.Entries.Where(e => e.Type == LogType.Exception).Select(e => e.Message).ToList();
        _host.Dispose();
        Assert.Empty(exceptions);
    }

    /// <summary>
    /// A data folder like the one beside the program (the packed resources and the map files), with some maps
    /// replaced; removed when disposed.
    /// </summary>
    public sealed class MapFolder : IDisposable
    {
        public MapFolder(params (int Stage, byte[] Bytes)[] replaced)
        {
            Path = Directory.CreateTempSubdirectory("robobounce-data-").FullName;
            Copy(System.IO.Path.Combine(AppContext.BaseDirectory, "Data"), Path);
            var map = System.IO.Path.Combine(Path, "StreamingAssets", "Map");
            foreach (var (stage, bytes) in replaced)
                File.WriteAllBytes(System.IO.Path.Combine(map, $"ROUND{stage:00}.BIN"), bytes);
        }

        private static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)));
            foreach (var dir in Directory.GetDirectories(from)) Copy(dir, System.IO.Path.Combine(to, System.IO.Path.GetFileName(dir)));
        }

        public string Path { get; }

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Map bytes: width 11, the time limit in seconds, lines from the start line on, one character per cell:
    /// '.' empty, '#' normal, 'G' goal, 'S' ship, 'J' jet, 'v' speed-down, other cells by their code as a hex digit.
    /// </summary>
    public static byte[] MapBytes(int seconds, params string[] lines)
    {
        const int width = 11;
        var bytes = new byte[10 + width * lines.Length];
        BitConverter.TryWriteBytes(bytes.AsSpan(0), (short)width);
        BitConverter.TryWriteBytes(bytes.AsSpan(2), (short)lines.Length);
        BitConverter.TryWriteBytes(bytes.AsSpan(4), (short)(seconds * 30));
        bytes[6] = bytes[7] = bytes[8] = bytes[9] = 255;
        for (var l = 0; l < lines.Length; l++)
            for (var c = 0; c < width; c++)
                bytes[10 + l * width + c] = lines[l][c] switch
                {
                    '.' => 0,
                    '#' => 1,
                    'G' => 2,
                    'S' => 3,
                    'J' => 11,
                    'v' => 17,
                    var h => Convert.ToByte(h.ToString(), 16),
                };
        return bytes;
    }
}
