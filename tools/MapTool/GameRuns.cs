using System.Collections.Concurrent;
using Autopilot;
using Engine.Hosting;
using Engine.SceneManagement;
using Game.Framework.Data;
using Game.Gameplay;

namespace MapTool;

/// <summary>
/// Plays maps in the real game: the game's content booted in the headless host to the title, the map in place
/// of its stage's file, and a run driver with the full pilot or the pilot with a player's limits. Each run has
/// a host of its own, seeded, so a run replays exactly and runs may go side by side on several threads.
/// </summary>
public static class GameRuns
{
    private static readonly ConcurrentBag<string> Folders = new();
    [ThreadStatic] private static string? t_data;

    static GameRuns() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var folder in Folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    };

    /// <summary>Plays a map as the given stage (1 to 90); seed drives the game's random draws and the limited pilot's aim.</summary>
    public static RunRecord Play(MapFile map, int stage, bool limited, int seed = 1)
    {
        var data = DataFolder();
        File.WriteAllBytes(Path.Combine(data, "StreamingAssets", "Map", StageRules.FileName(stage)), map.ToBytes());
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = Content.GameContent.Install,
            DataPath = data,
            Seed = seed,
            LogSink = new Engine.ListLogSink(),
            LogIgnoresSwitch = true,
        });
        host.Run(() => SceneManager.LoadScene(0));
        var driver = new RunDriver(host, new RunOptions { Limited = limited, PilotSeed = seed, ProgressEvery = 0f, UnlockAll = true });
        if (!driver.WaitForTitle()) throw new InvalidOperationException("the game did not come up to its title");
        host.Run(() => BF_PlayerPrefs.SetBool(QL_Constant.KEY_TUTORIAL, false));
        var run = driver.StartStage(stage);
        // The intro, the landing and the result come on top of the time limit.
        driver.Run(map.TimeLimitSeconds + 30f);
        return run;
    }

    /// <summary>This thread's copy of the game's data folder, made once: its map files are overwritten run by run.</summary>
    private static string DataFolder()
    {
        if (t_data != null) return t_data;
        var from = Path.Combine(AppContext.BaseDirectory, "Data");
        if (!Directory.Exists(from)) throw new InvalidOperationException($"no game data beside the map tool ({from})");
        var to = Directory.CreateTempSubdirectory("maptool-game-").FullName;
        Folders.Add(to);
        Copy(from, to);
        t_data = to;
        return to;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
