/*
 * Follows a map file from its platform-dependent folder to the loader, and checks the state object
 * shared by the in-game code. The platform is part of the host's device facts, so each test fixes
 * it when the host is created and the static Application and BF_Util calls then answer for that
 * platform. Two tests run a whole stage load through MapFixture, one calls the URL fetch from a
 * coroutine of its own, and the last changes scenes under a live QL_Global.
 */
using System.Collections;
using Game.Tests.Support;

namespace Game.Tests.Gameplay;

/// <summary>Where map files come from on each platform, the URL fetch, and the shared in-game state.</summary>
public sealed class MapLoadPathTests
{
    /// <summary>
    /// The iPhone folder ends in a slash and GetMapFilePath still adds "/Map/", so the expected
    /// path holds a double slash there. Android yields a jar URL instead of a plain path, which is
    /// why its maps go through the URL fetch.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    [InlineData(RuntimePlatform.Android)]
    public void The_streaming_assets_folder_depends_on_the_platform(RuntimePlatform platform)
    {
        using var host = TestHost.Game(device: new DeviceFacts { Platform = platform });
        var expected = platform switch
        {
            RuntimePlatform.IPhonePlayer => Application.dataPath + "/Raw/",
            RuntimePlatform.Android => "jar:file://" + Application.dataPath + "!/assets",
            _ => Application.streamingAssetsPath,
        };
        Assert.Equal(expected, BF_Util.GetPathForStreamingAssets());
        Assert.Equal(expected + "/Map/ROUND07.BIN", QL_MapData.GetMapFilePath(6));
    }

    /// <summary>
    /// The done flag means that the fetch has ended, not that it brought bytes. It is true here
    /// although nothing arrived, so failure has to be read from isMapLoadFailed, while the game
    /// state stays at Wait.
    /// </summary>
    [Fact]
    public void On_a_phone_without_the_package_the_url_fetch_fails_and_the_load_stops_cleanly()
    {
        using var f = new MapFixture(new DeviceFacts { Platform = RuntimePlatform.Android });
        f.Player.SelectStage = 0;
        f.Manager.StartGameMode_Stage();
        f.Host.Step(10);
        Assert.True(f.Manager.isMapLoadFailed);
        Assert.True(BF_App.MapFiles.isMapFileLoadDone);
        Assert.Equal(QL_Enum.eInGameState.Wait, QL_Global.Instance.currentState);
        Assert.True(f.Host.Log.Contains("cannot be fetched"));
        Assert.Equal(0, MapFixture.Blocks.Count);
    }

    /// <summary>
    /// The fixture leaves its StreamingAssets map folder empty, so the load can succeed just from
    /// the Raw folder. The height 9 identifies the file written here.
    /// </summary>
    [Fact]
    public void On_an_iphone_the_maps_are_read_from_the_raw_folder()
    {
        using var f = new MapFixture(new DeviceFacts { Platform = RuntimePlatform.IPhonePlayer });
        var folder = Path.Combine(f.Host.DataPath, "Raw", "Map");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "ROUND01.BIN"), MapBytes.Playable(7, 9));
        f.Player.SelectStage = 0;
        f.Manager.StartGameMode_Stage();
        f.StepUntilReady();
        Assert.Equal(9, Assert.Single(f.Manager.mapData).height);
    }

    /// <summary>
    /// Adds nothing of its own; it gives the test a component on which to start coroutines.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    [Fact]
    public void A_file_url_is_fetched_on_a_later_frame_and_a_missing_one_gives_no_bytes()
    {
        using var host = TestHost.Game();
        var file = Path.Combine(host.DataPath, "map.bin");
        File.WriteAllBytes(file, [1, 2, 3]);
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var results = new List<byte[]?>();
        // Yielding the fetch makes the runner drive it as a nested coroutine; the callback
        // collects the bytes, or null on failure.
        IEnumerator Fetch(string url)
        {
            yield return BF_App.FetchStreamingAsset(url, results.Add);
        }

        runner.StartCoroutine(Fetch(new Uri(file).AbsoluteUri));
        runner.StartCoroutine(Fetch(new Uri(file + ".missing").AbsoluteUri));
        // Starting the coroutines must not call back at once; the results come during the two
        // frames stepped below, in the order of the starts.
        Assert.Empty(results);
        host.Step(2);
        Assert.Equal(2, results.Count);
        Assert.Equal(new byte[] { 1, 2, 3 }, results[0]);
        Assert.Null(results[1]);
    }

    [Fact]
    public void The_shared_state_starts_waiting_with_the_gyroscope_off_and_outlives_scene_loads()
    {
        QL_Player? robot = null;
        using var host = TestHost.Game(e =>
        {
            e.Scenes.Register("InGame", 0, () =>
            {
                // Kept inactive: only the reference matters here, not the robot's own steps.
                var go = new GameObject("Robot");
                go.SetActive(false);
                // The robot belongs to the InGame scene, so loading Title destroys it while the
                // shared state lives on.
                robot = go.AddComponent<QL_Player>();
            });
            e.Scenes.Register("Title", 1, () => { });
        }, firstScene: "InGame");
        host.Step();
        var state = QL_Global.Instance;
        Assert.Equal(QL_Enum.eInGameState.Wait, state.currentState);
        Assert.False(state.isGyro);
        Assert.Null(state.playerObj);

        state.playerObj = robot;
        Assert.NotNull(state.playerObj);
        state.currentState = QL_Enum.eInGameState.Play;
        host.Run(() => Engine.SceneManagement.SceneManager.LoadScene("Title"));
        host.Step(2);
        Assert.Same(state, QL_Global.Instance);
        Assert.Equal(QL_Enum.eInGameState.Play, QL_Global.Instance.currentState);
        // A destroyed engine object equals null through the == operator, whereas Assert.Null would
        // test the bare reference.
        Assert.True(state.playerObj == null);
    }
}
