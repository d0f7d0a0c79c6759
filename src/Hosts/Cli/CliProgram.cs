using System.Globalization;
using Content;
using Engine;
using Engine.Hosting;
using Engine.SceneManagement;
using Autopilot;
using Game.Framework.Tables;
using TorvaneGames;

namespace Cli;

/// <summary>The headless command-line host: runs the game at full speed on simulated time and prints what happens.</summary>
public static class CliProgram
{
    // Made when asked for: building the option help costs every run's start the whole syntax a second time.
    public static string Usage => UsageTemplate.Replace("{OPTIONS}", CliOptions.OptionHelp());

    private const string UsageTemplate = """
        robobounce: runs the game headless, at full speed, on simulated time.

        Usage:
          robobounce run [--seconds S] [options]   run the app from its first scene for S simulated seconds
                                                    (default 10) or until it quits
          robobounce play --stage N [options]      boot, start stage N (1 to 90) with the title's controls, play it
                                                    to its end and print the run as it goes
          robobounce play --endless [--minutes M]  the same with the endless mode, for M simulated minutes
                                                    of play (default 1) or until the run ends
          robobounce --help                         show this text

        {OPTIONS}

        A play run closes the first-play tutorial with the back key, declines continue offers (unless
        --continue) and submits the result. Exit code 0 when the stage is cleared or the endless run
        lasts its minutes, 1 otherwise (also when a signal stops the run or the tables cannot build the
        robot), 2 for a command line or a folder the host cannot use, or a locked stage (see --unlock-all).
        """;

    public static int Execute(string[] args, TextWriter stdout, TextWriter stderr, StopSignal? stop = null)
    {
        if (args.Length == 0 || args.Contains("--help") || args.Contains("-h"))
        {
            stdout.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        CliOptions options;
        try
        {
            options = CliOptions.Parse(args);
            options.CheckPaths();
        }
        catch (FormatException e)
        {
            stderr.WriteLine("robobounce: " + e.Message);
            stderr.WriteLine("Try 'robobounce --help'.");
            return 2;
        }
        // Folders of earlier runs that were killed before they could clean up.
        HeadlessHost.SweepStaleFolders();
        Timeline.Mark(stdout, "options read");
        return options.Command switch
        {
            "run" => Run(options, stdout, stop),
            _ => Play(options, stdout, stderr, stop),
        };
    }

    /// <summary>Why the loaded tables cannot build the robot (naming the table), once they are loaded; else null.</summary>
    private static string? Unplayable(HeadlessHost host)
    {
        string? fault = null;
        host.Run(() =>
        {
            if (BF_Table.Instance.IsTableComplete()) fault = BF_Table.Instance.UnplayableFault(Game.Gameplay.InGame_SceneMain.RobotCharacterRow);
        });
        return fault;
    }

    /// <summary>After the host started: follows a stop signal, and says so when the saved game was not ours.</summary>
    private static void Started(HeadlessHost host, TextWriter stdout, StopSignal? stop)
    {
        stop?.Attach(host);
        if (host.Engine.Prefs.KeptAside is { } kept)
            stdout.WriteLine($"[{Stamp(host)}s] save: the saved game could not be read; kept as '{kept}', starting fresh");
    }

    /// <summary>The last save before exit, and a clear line when saving failed or a signal stopped the run.</summary>
    private static int Finished(HeadlessHost host, TextWriter stdout, StopSignal? stop, int code)
    {
        Timeline.Mark(stdout, "finishing");
        if (!host.StopRequested) LeaveAsAPhoneWould(host, stdout);
        host.Run(() => host.Engine.Prefs.Save());
        if (host.Engine.Prefs.LastSaveError is { } error)
            stdout.WriteLine($"[{Stamp(host)}s] save: failed ({error}); this run's progress was not stored");
        if (host.StopRequested)
        {
            stdout.WriteLine($"[{Stamp(host)}s] stopped by {stop?.Name ?? "request"}");
            return 1;
        }
        return code;
    }

    /// <summary>
    /// Ends the run as a phone ends an app: it loses focus, then quits, so what the game does on the way out
    /// (the daily notifications) happens here too. An app that quit by itself already had its quit.
    /// </summary>
    private static void LeaveAsAPhoneWould(HeadlessHost host, TextWriter stdout)
    {
        if (host.HasQuit) return;
        host.SetFocus(false);
        host.Step();
        stdout.WriteLine($"[{Stamp(host)}s] app: focus lost");
        host.Run(Application.Quit);
        host.Step();
        stdout.WriteLine($"[{Stamp(host)}s] app: quit");
    }

    private static int Run(CliOptions o, TextWriter stdout, StopSignal? stop)
    {
        using var server = ServerLink.Open(o, stdout);
        var sink = o.QuietLog ? null : new TimedConsoleSink(stdout);
        var device = DeviceFacts.Desktop();
        if (o.Offline) device.InternetReachability = NetworkReachability.NotReachable;
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            FrameStep = o.FrameStep,
            Seed = o.Seed,
            DataPath = o.DataPath,
            PersistentDataPath = o.SavePath,
            FirstScene = null,
            Setup = engine =>
            {
                GameContent.Install(engine);
                server.Apply(engine);
                Timeline.Follow(engine, stdout);
            },
            LogSink = sink,
            LogIgnoresSwitch = true,
            Device = device,
            StandIns = o.StandIns,
            // A person's run: the first reply of a busy machine may take more than the tests' second.
            NetworkGrace = NetworkGrace,
        });
        Timeline.Mark(stdout, "host started");
        sink?.Attach(host.Engine);
        Started(host, stdout, stop);
        server.Announce(host);
        host.Engine.Scenes.sceneLoaded += (scene, _) =>
            stdout.WriteLine($"[{host.SimulatedSeconds.ToString("F2", CultureInfo.InvariantCulture)}s] scene: {scene.name}");
        host.Run(() => SceneManager.LoadScene(0));

        var frames = (int)Math.Ceiling(o.Seconds / host.FrameStep - 1e-6);
        var before = host.Engine.Time.frameCount;
        var watch = WallClock.StartNew();
        var servicesStarted = false;
        if (o.Offline) stdout.WriteLine($"[{Stamp(host)}s] network: unreachable");
        for (var i = 0; i <= frames && !host.HasQuit; i++)
        {
            if (o.OnlineAt is { } at && device.InternetReachability == NetworkReachability.NotReachable && host.SimulatedSeconds >= at - 1e-6)
            {
                device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
                stdout.WriteLine($"[{Stamp(host)}s] network: reachable");
            }
            host.Step(1);
            server.AfterFrame(host);
            if (!servicesStarted && TorvaneService.Existing(host.Engine) is { } hub && hub.IsInit())
            {
                servicesStarted = true;
                stdout.WriteLine($"[{Stamp(host)}s] platform services: started");
            }
        }
        var ran = host.Engine.Time.frameCount - before;
        if (host.Engine.Application.HasQuit) stdout.WriteLine($"[{host.SimulatedSeconds.ToString("F2", CultureInfo.InvariantCulture)}s] the app quit");
        stdout.WriteLine($"ran {ran} frames, {host.SimulatedSeconds.ToString("F2", CultureInfo.InvariantCulture)} simulated seconds");
        if (o.Bench)
        {
            var wall = Math.Max(watch.ElapsedSeconds, 1e-9);
            stdout.WriteLine($"bench: {(ran / wall).ToString("F0", CultureInfo.InvariantCulture)} frames per wall second, " +
                             $"{(host.SimulatedSeconds / wall).ToString("F1", CultureInfo.InvariantCulture)} simulated seconds per wall second");
        }
        if (Unplayable(host) is { } fault)
        {
            stdout.WriteLine($"[{Stamp(host)}s] error: the game cannot be played: {fault}");
            return Finished(host, stdout, stop, 1);
        }
        return Finished(host, stdout, stop, 0);
    }

    private static int Play(CliOptions o, TextWriter stdout, TextWriter stderr, StopSignal? stop)
    {
        using var server = ServerLink.Open(o, stdout);
        var sink = o.QuietLog ? null : new TimedConsoleSink(stdout);
        var device = DeviceFacts.Desktop();
        if (o.Offline) device.InternetReachability = NetworkReachability.NotReachable;
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            FrameStep = o.FrameStep,
            Seed = o.Seed,
            DataPath = o.DataPath,
            PersistentDataPath = o.SavePath,
            FirstScene = null,
            Setup = engine =>
            {
                GameContent.Install(engine);
                server.Apply(engine);
                Timeline.Follow(engine, stdout);
            },
            LogSink = sink,
            LogIgnoresSwitch = true,
            Device = device,
            StandIns = o.StandIns,
            // A person's run: the first reply of a busy machine may take more than the tests' second.
            NetworkGrace = NetworkGrace,
        });
        Timeline.Mark(stdout, "host started");
        sink?.Attach(host.Engine);
        Started(host, stdout, stop);
        server.Announce(host);
        host.Engine.Scenes.sceneLoaded += (scene, _) => stdout.WriteLine($"[{Stamp(host)}s] scene: {scene.name}");
        host.Run(() => SceneManager.LoadScene(0));
        Timeline.Mark(stdout, "first scene loaded; the bench's clock starts");

        var watch = WallClock.StartNew();
        var framesBefore = host.Engine.Time.frameCount;
        var driver = new RunDriver(host, new RunOptions
        {
            Pilot = o.Autopilot,
            Keys = o.Script,
            Report = stdout.WriteLine,
            ProgressEvery = o.Progress,
            MeasureAllocations = o.Bench,
            Continue = o.TakeContinues ? ContinuePolicy.Accept : ContinuePolicy.Decline,
            UnlockAll = o.UnlockAll,
        });
        var minutes = o.Minutes ?? 1f;
        var limit = o.SecondsGiven ? o.Seconds : o.Endless ? minutes * 60f + 120f : 300f;
        if (!driver.WaitForTitle(limit))
        {
            if (host.StopRequested) return Finished(host, stdout, stop, 1);
            stdout.WriteLine($"[{Stamp(host)}s] the title did not come up within {limit.ToString("F0", CultureInfo.InvariantCulture)} simulated seconds");
            return Finished(host, stdout, stop, 1);
        }
        if (Unplayable(host) is { } fault)
        {
            stdout.WriteLine($"[{Stamp(host)}s] error: the game cannot be played: {fault}");
            return Finished(host, stdout, stop, 1);
        }
        var left = (float)Math.Max(0.0, limit - host.SimulatedSeconds);
        RunRecord run;
        if (o.Endless)
        {
            driver.StartEndless();
            run = driver.RunForPlay(minutes * 60.0, left);
        }
        else
        {
            try
            {
                driver.StartStage(o.Stage!.Value);
            }
            catch (StageLockedException locked)
            {
                stdout.WriteLine($"[{Stamp(host)}s] {locked.Message}");
                stderr.WriteLine("error: " + locked.Message);
                return Finished(host, stdout, stop, 2);
            }
            run = driver.Run(left);
        }
        var lasted = o.Endless && run.Outcome == RunOutcome.Stopped && run.PlaySeconds >= minutes * 60.0 - 1e-3;
        var ok = run.Outcome == RunOutcome.Cleared || lasted;
        Timeline.Mark(stdout, "run ended");
        Timeline.Totals(stdout);
        if (o.Bench)
        {
            var wall = Math.Max(watch.ElapsedSeconds, 1e-9);
            var frames = host.Engine.Time.frameCount - framesBefore;
            var perFrame = run.PlayFrames > 0 ? (double)run.PlayBytes / run.PlayFrames : 0.0;
            var inv = CultureInfo.InvariantCulture;
            stdout.WriteLine($"bench: {(frames / wall).ToString("F0", inv)} frames per wall second, " +
                             $"{(host.SimulatedSeconds / wall).ToString("F1", inv)} simulated seconds per wall second");
            stdout.WriteLine($"bench: {host.Engine.Loop.PhysicsSteps.ToString(inv)} physics steps, " +
                             $"{perFrame.ToString("F1", inv)} bytes allocated per frame during play ({run.PlayFrames.ToString(inv)} frames)");
            stdout.WriteLine($"bench: peak memory {(Environment.WorkingSet / 1048576.0).ToString("F0", inv)} MiB working set now, " +
                             $"{(System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0).ToString("F0", inv)} MiB at peak");
        }
        return Finished(host, stdout, stop, ok ? 0 : 1);
    }

    /// <summary>Real time a run waits for replies in flight before simulated time goes on without them.</summary>
    private static readonly TimeSpan NetworkGrace = TimeSpan.FromSeconds(10);

    private static string Stamp(HeadlessHost host) => host.SimulatedSeconds.ToString("F2", CultureInfo.InvariantCulture);

    private sealed class TimedConsoleSink : ILogSink
    {
        private readonly TextWriter _out;
        private EngineContext? _engine;

        public TimedConsoleSink(TextWriter output) => _out = output;

        public void Attach(EngineContext engine) => _engine = engine;

        public void Write(in LogEntry entry)
        {
            var t = _engine == null ? 0 : _engine.Time.unscaledTimeAsDouble;
            var tag = entry.Type switch
            {
                LogType.Error => "error",
                LogType.Exception => "exception",
                LogType.Warning => "warning",
                LogType.Assert => "assert",
                _ => "log",
            };
            _out.WriteLine($"[{t.ToString("F2", CultureInfo.InvariantCulture)}s] {tag}: {entry.Message}");
        }
    }
}
