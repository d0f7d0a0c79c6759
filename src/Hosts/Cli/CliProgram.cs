/*
 * Runs one command of the game from its arguments to an exit code. ExecuteAsync reads the options,
 * checks the folders, takes the save folder's lock, opens the server and then a Session, which
 * owns the headless host; nested using blocks release them in reverse. Run steps a counted number
 * of frames, while Play hands the title, the start and the run to a RunDriver. Both load scene 0
 * themselves and end in Session.Finish, which saves and may replace their code. Between frames the
 * Session's callback prints held log lines and brings the network back when it is due.
 */
using System.Globalization;
using Autopilot;
using Content;
using Engine;
using Engine.Hosting;
using Engine.SceneManagement;
using Game.Framework.Tables;
using Game.Gameplay;
using HostKit;
using TorvaneGames;

namespace Cli;

/// <summary>The headless command-line host: runs the game at full speed on simulated time and prints what happens.</summary>
public static class CliProgram
{
    // Made when asked for: building the option help costs every run's start the whole syntax a second time.
    public static string Usage => UsageTemplate.Replace("{OPTIONS}", CliOptions.OptionHelp()).Replace("{STAGES}", QL_Constant.MAX_STAGE.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A plain raw string, not an interpolated one, so {OPTIONS} and {STAGES} stay literal until
    /// Usage replaces them. A marker renamed here must be renamed there too, or it shows up in the
    /// help.
    /// </summary>
    private const string UsageTemplate = """
        robobounce: runs the game headless, at full speed, on simulated time.

        Usage:
          robobounce run [--seconds S] [options]   run the app from its first scene for S simulated seconds
                                                   (default 10) or until it quits
          robobounce play --stage N [options]      boot, start stage N (1 to {STAGES}) with the title's controls, play it
                                                   to its end and print the run as it goes
          robobounce play --endless [--minutes M]  the same with the endless mode, for M simulated minutes
                                                   of play (default 1) or until the run ends
          robobounce --help                        show this text

        Options:
        {OPTIONS}

        A play run closes the first-play tutorial with the back key, declines continue offers (unless
        --continue) and submits the result. A run with --save holds its folder until it ends (the system's
        lock on it; robobounce.lock names the run); a second run on the same folder is refused, and what a
        killed run left half written there (NAME.GUID.part) is removed. Every file the game reads from --data
        must be a regular file of at most 4 MiB.

        Exit codes:
          0  the run did what was asked (play: the stage cleared, or the endless run lasted its minutes)
          1  not cleared, stopped by a signal (SIGTERM, Ctrl-C, SIGHUP), the tables cannot build the robot,
             the game server it starts (--with-server) cannot read its data folder or write its
             match-report store, or the run was otherwise done but its standard output could not be
             written (closed, a full disk, a pipe whose reader left): its report is incomplete
          2  a command line, a folder or a locked stage the host cannot use (see --unlock-all; also the
             temporary folder, TMPDIR), a save folder another run holds, or a file in it that cannot be
             opened (the run stops before it changes anything there); or a system other than Linux
          3  the title could not start the run (something covers it, such as the update request when the
             game server lists a newer version)
          4  the last save failed: this run's progress was not stored (whatever the run's outcome)
        """;

    /// <summary>
    /// Returns the exit code instead of ending the process. Refusals before the session opens only
    /// write to stderr and return, so nothing has to be saved for them; a null stop runs without a
    /// signal to listen to.
    /// </summary>
    public static async Task<int> ExecuteAsync(string[] args, TextWriter stdout, TextWriter stderr, StopSignal? stop = null)
    {
        // Looked for anywhere in the line and before parsing, so "play --bogus --help" prints the
        // help rather than a complaint about --bogus.
        if (args.Length == 0 || args.Contains("--help") || args.Contains("-h"))
        {
            stdout.WriteLine(Usage);
            // The same text has two results: asked for, it is a success; printed because no
            // command was given, it counts as a refused command line.
            return args.Length == 0 ? ExitCode.Refused : ExitCode.Done;
        }
        CliOptions options;
        try
        {
            options = CliOptions.Parse(args);
            // Throws the same exception type as Parse, so a bad folder and a bad option share one
            // report and one exit code.
            options.CheckPaths();
        }
        catch (FormatException e)
        {
            stderr.WriteLine("robobounce: " + e.Message);
            stderr.WriteLine("Try 'robobounce --help'.");
            return ExitCode.Refused;
        }
        // Every run keeps its cache there, and its save too without --save.
        if (Folders.TemporaryProblem() is { } temporary)
        {
            stderr.WriteLine("robobounce: " + temporary);
            return ExitCode.Refused;
        }
        // Stays null without --save; the using below accepts null, and Start tests for it before
        // reporting on the lock.
        FolderLock? held = null;
        if (options.SavePath is { } save)
        {
            try
            {
                // Taken before the session opens the saved files, so a folder held by another run
                // is refused before the host starts on it.
                held = FolderLock.Acquire(save);
            }
            catch (FolderInUseException e)
            {
                stderr.WriteLine("robobounce: " + Folders.InUse("save", save, e.HolderProcessId));
                return ExitCode.Refused;
            }
            catch (UnusableFileException e)
            {
                stderr.WriteLine("robobounce: " + Folders.Unusable("--save", save, e.Message));
                return ExitCode.Refused;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine("robobounce: " + Folders.Unusable("--save", save, Folders.Why(e)));
                return ExitCode.Refused;
            }
        }
        // The outermost block, so the lock is let go only after the session and the server have
        // been disposed, when nothing here writes to the folder any more.
        using (held)
        {
            // Folders of earlier runs that were killed before they could clean up.
            HeadlessHost.SweepStaleFolders();
            Timeline.Mark(stdout, "options read");
            ServerLink server;
            try
            {
                // Opened ahead of the session, because the session applies it to the engine during
                // the host's setup and calls it after frames.
                server = ServerLink.Open(options, stdout);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // As the web host says it of the server it starts: its data folder, its store, its address.
                stderr.WriteLine("robobounce: the game server cannot start: " + (ListenAddress.WhyNotListening(e) ?? e.Message));
                return ExitCode.NotDone;
            }
            // Disposed after the session inside it, so the server outlives the host that was
            // pointed at it.
            await using (server.ConfigureAwait(false))
            {
                Session session;
                try
                {
                    // The session reports through stdout from here on. The lock is passed in only
                    // so that what it took over or removed can be told; this method still owns it.
                    session = Session.Open(options, server, stdout, stop, held);
                }
                catch (UnusableFileException e)
                {
                    stderr.WriteLine(options.SavePath is { } folder
                        ? $"robobounce: {Folders.Unusable("--save", folder, e.Message)}; nothing in it was changed"
                        : "robobounce: " + e.Message);
                    return ExitCode.Refused;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Its folders (the save, the cache) were checked; the runtime's text names what failed since.
                    stderr.WriteLine("robobounce: the game cannot start: " + e.Message);
                    return ExitCode.Refused;
                }
                using (session)
                {
                    // The command has already gone through Session.Finish when its code is
                    // returned, so the last save precedes the disposals.
                    return options.Command == "run" ? Run(options, session, stdout) : Play(options, session, stdout, stderr);
                }
            }
        }
    }

    /// <summary>Why the loaded tables cannot build the robot (naming the table), once they are loaded; else null.</summary>
    private static string? Unplayable(HeadlessHost host)
    {
        // Set from inside the lambda, as host.Run is used here without a result. Null has two
        // meanings: no fault was found, or the tables are not complete yet, so callers ask only
        // after the game has had frames to load them.
        string? fault = null;
        host.Run(() =>
        {
            if (BF_Table.Instance.IsTableComplete()) fault = BF_Table.Instance.UnplayableFault(Game.Gameplay.InGame_SceneMain.RobotCharacterRow);
        });
        return fault;
    }

    /// <summary>
    /// Steps the app for the frames that --seconds asks for, or until it quits, and then prints
    /// totals. Quitting early is not a failure: only a table fault gives NotDone here, and Finish
    /// may still change the code.
    /// </summary>
    private static int Run(CliOptions o, Session session, TextWriter stdout)
    {
        var host = session.Host;
        host.Run(() => SceneManager.LoadScene(0));

        // Rounds up so that a partial frame is still run: 1 s at 0.03 gives 33.3, hence 34 frames.
        // The small subtraction absorbs rounding noise: a quotient of 500.0000005 becomes
        // 499.9999995 and gives 500, not 501.
        var frames = (int)Math.Ceiling(o.Seconds / host.FrameStep - 1e-6);
        // Frames and time are measured as differences from here, so whatever passed before the
        // loop is left out of the report.
        var framesBefore = host.Engine.Time.frameCount;
        var secondsBefore = host.SimulatedSeconds;
        var watch = WallClock.StartNew();
        for (var i = 0; i < frames && !host.HasQuit; i++) host.Step();
        // Read from the engine and not from the loop's bound, so a run that quits early reports
        // the frames it really had.
        var ran = host.Engine.Time.frameCount - framesBefore;
        var seconds = host.SimulatedSeconds - secondsBefore;
        var inv = CultureInfo.InvariantCulture;
        if (host.Engine.Application.HasQuit) stdout.WriteLine($"[{Stamp(host)}s] the app quit");
        stdout.WriteLine($"ran {ran.ToString(inv)} frames, {seconds.ToString("F2", inv)} simulated seconds");
        Timeline.Totals(stdout);
        if (o.Bench)
        {
            // The floor keeps the divisions below from dividing by zero when a run is too short
            // for the clock to measure.
            var wall = Math.Max(watch.ElapsedSeconds, 1e-9);
            stdout.WriteLine($"bench: {(ran / wall).ToString("F0", inv)} frames per wall second, " +
                             $"{(seconds / wall).ToString("F1", inv)} simulated seconds per wall second");
        }
        // Asked after the loop because the tables load while the app runs; asked before it, the
        // answer would be null for tables not yet complete.
        if (Unplayable(host) is { } fault)
        {
            stdout.WriteLine($"[{Stamp(host)}s] error: the game cannot be played: {fault}");
            return session.Finish(ExitCode.NotDone);
        }
        return session.Finish(ExitCode.Done);
    }

    /// <summary>
    /// Boots to the title, checks the tables, starts the stage or the endless mode, runs it and
    /// reports. Each way out goes through session.Finish, directly or by NotStarted, so a failed
    /// start also saves and leaves the app in order.
    /// </summary>
    private static int Play(CliOptions o, Session session, TextWriter stdout, TextWriter stderr)
    {
        var host = session.Host;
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
        // Matters only for --endless. CliOptions.Limit repeats the same default of 1, so the two
        // must change together.
        var minutes = o.Minutes ?? 1f;
        // Covers the whole command, boot included. Without --seconds a stage gets 300 s, and
        // --endless --minutes 2 gets 2 * 60 + 120 = 240 s, which leaves 120 s beyond the play
        // itself.
        var limit = o.Limit;
        if (!driver.WaitForTitle(limit))
        {
            // A stop also ends the wait, and must not be reported as a title that never came up.
            if (host.StopRequested) return session.Finish(ExitCode.NotDone);
            return NotStarted(session, stdout, stderr, $"the title did not come up within {limit.ToString("F0", CultureInfo.InvariantCulture)} simulated seconds");
        }
        // Comes before the start, so broken tables are named as the cause and give NotDone instead
        // of surfacing as a failed start.
        if (Unplayable(host) is { } fault)
        {
            stdout.WriteLine($"[{Stamp(host)}s] error: the game cannot be played: {fault}");
            return session.Finish(ExitCode.NotDone);
        }
        // Takes off what the boot used: with a limit of 300 and 12.5 s gone, 287.5 remain. Clamped
        // at zero in case the wait used up the limit.
        var left = (float)Math.Max(0.0, limit - host.SimulatedSeconds);
        try
        {
            // Stage cannot be null in the else branch: Parse accepts play only with exactly one of
            // --stage and --endless.
            if (o.Endless) driver.StartEndless();
            else driver.StartStage(o.Stage!.Value);
        }
        catch (RunStartException) when (host.StopRequested)
        {
            // This filtered catch stands first so that a start broken off by a stop request ends
            // as NotDone; the unfiltered one below would call it NotStarted.
            return session.Finish(ExitCode.NotDone);
        }
        catch (StageLockedException locked)
        {
            // Told on both streams: the report gets the simulated time, the error stream the bare
            // reason.
            stdout.WriteLine($"[{Stamp(host)}s] {locked.Message}");
            stderr.WriteLine("error: " + locked.Message);
            return session.Finish(ExitCode.Refused);
        }
        catch (RunStartException e)
        {
            return NotStarted(session, stdout, stderr, e.Message + session.Server.UpdateNote());
        }
        var run = o.Endless ? driver.RunForPlay(minutes * 60.0, left) : driver.Run(left);
        // An endless run succeeds by being stopped at its time. The tolerance allows for summed
        // frame times: for one minute, 59.999 s of play is enough. Ending with another outcome
        // does not count as lasting.
        var lasted = o.Endless && run.Outcome == RunOutcome.Stopped && run.PlaySeconds >= minutes * 60.0 - 1e-3;
        var ok = run.Outcome == RunOutcome.Cleared || lasted;
        Timeline.Mark(stdout, "run ended");
        Timeline.Totals(stdout);
        if (o.Bench)
        {
            var wall = Math.Max(watch.ElapsedSeconds, 1e-9);
            // Includes the frames spent reaching the title, to match the watch, which was started
            // before the driver as well.
            var frames = host.Engine.Time.frameCount - framesBefore;
            // The cast keeps the fraction that a whole-number division would drop, and a run
            // without play frames reports 0 instead of dividing by zero.
            var perFrame = run.PlayFrames > 0 ? (double)run.PlayBytes / run.PlayFrames : 0.0;
            var inv = CultureInfo.InvariantCulture;
            stdout.WriteLine($"bench: {(frames / wall).ToString("F0", inv)} frames per wall second, " +
                             $"{(host.SimulatedSeconds / wall).ToString("F1", inv)} simulated seconds per wall second");
            stdout.WriteLine($"bench: {host.Engine.Loop.PhysicsSteps.ToString(inv)} physics steps, " +
                             $"{perFrame.ToString("F1", inv)} bytes allocated per frame during play ({run.PlayFrames.ToString(inv)} frames)");
            stdout.WriteLine($"bench: peak memory {(Environment.WorkingSet / 1048576.0).ToString("F0", inv)} MiB working set now, " +
                             $"{(System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0).ToString("F0", inv)} MiB at peak");
        }
        return session.Finish(ok ? ExitCode.Done : ExitCode.NotDone);
    }

    /// <summary>The run never started: one line saying why, and the app still leaves as a phone's would.</summary>
    private static int NotStarted(Session session, TextWriter stdout, TextWriter stderr, string why)
    {
        stdout.WriteLine($"[{Stamp(session.Host)}s] the run cannot start: {why}");
        stderr.WriteLine("error: the run cannot start: " + why);
        return session.Finish(ExitCode.NotStarted);
    }

    /// <summary>
    /// Simulated time, not wall time, with a point as decimal mark whatever the machine's culture:
    /// 12.3456 prints as 12.35.
    /// </summary>
    private static string Stamp(HeadlessHost host) => host.SimulatedSeconds.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>
    /// One host as both commands set it up: the game's content, its server, the device and its network, the engine
    /// log, and between frames the lines of the server, the network coming back and the services starting.
    /// </summary>
    private sealed class Session : IDisposable
    {
        /// <summary>Real time a run waits for replies in flight before simulated time goes on without them.</summary>
        private static readonly TimeSpan NetworkGrace = TimeSpan.FromSeconds(10);

        private readonly CliOptions _options;
        private readonly TextWriter _out;
        private readonly StopSignal? _stop;
        /// <summary>
        /// Null with --quiet-log, hence the null-conditional calls; the session's own lines go
        /// straight to _out and still appear.
        /// </summary>
        private readonly TimedConsoleSink? _sink;
        /// <summary>
        /// Kept after the start because NetworkBack changes its reachability while the game runs.
        /// </summary>
        private readonly DeviceFacts _device;
        private bool _servicesStarted;

        /// <summary>
        /// Leaves Host unset; Open is the way in, as it calls Start before handing the session out.
        /// </summary>
        private Session(CliOptions options, ServerLink server, TextWriter output, StopSignal? stop)
        {
            _options = options;
            _out = output;
            _stop = stop;
            Server = server;
            _sink = options.QuietLog ? null : new TimedConsoleSink(output, options.Verbose);
            _device = DeviceFacts.Desktop();
            // Set before the host starts, so the game finds no network from its first look at the
            // device.
            if (options.Offline) _device.InternetReachability = NetworkReachability.NotReachable;
        }

        /// <summary>
        /// Null until HeadlessHost.Start has returned. Code that runs during the start, such as
        /// Setup, must use the engine it is given.
        /// </summary>
        public HeadlessHost Host { get; private set; } = null!;

        public ServerLink Server { get; }

        /// <summary>Starts the host; throws <see cref="UnusableFileException"/> when a saved file cannot be opened.</summary>
        public static Session Open(CliOptions o, ServerLink server, TextWriter stdout, StopSignal? stop, FolderLock? held)
        {
            var session = new Session(o, server, stdout, stop);
            session.Start(held);
            return session;
        }

        private void Start(FolderLock? held)
        {
            var o = _options;
            // FirstScene is null because Run and Play load scene 0 themselves, after this method
            // has subscribed its scene handlers; a scene loaded during the start would go
            // unreported.
            Host = HeadlessHost.Start(new HeadlessOptions
            {
                FrameStep = o.FrameStep,
                Seed = o.Seed,
                DataPath = o.DataPath,
                PersistentDataPath = o.SavePath,
                FirstScene = null,
                Setup = engine =>
                {
                    GameContent.Install(engine);
                    Server.Apply(engine);
                    Timeline.Follow(engine, _out);
                },
                LogSink = _sink,
                LogIgnoresSwitch = true,
                Device = _device,
                Clock = o.ClockStart is { } start ? new SetClock(start) : null,
                StandIns = o.StandIns,
                // A person's run: the first reply of a busy machine may take more than the tests' second.
                NetworkGrace = NetworkGrace,
                AfterFrame = AfterFrame,
                OpenSavedFilesFirst = true,
            });
            Timeline.Mark(_out, "host started");
            // Log lines written before this point carry the time 0.00, since the sink has no
            // engine to read a clock from.
            _sink?.Attach(Host.Engine);
            _stop?.Attach(Host);
            if (held?.TakenOver is { } staleLock)
                _out.WriteLine($"[{Stamp(Host)}s] save: took over the folder's stale lock '{FolderLock.FileName}': {staleLock}");
            // The pattern matches only a list with at least one entry, so neither a null nor an
            // empty one prints a line. Names are shown relative to the folder that holds the lock
            // file.
            if (held?.RemovedWrites is [_, ..] removed)
                _out.WriteLine($"[{Stamp(Host)}s] save: removed what a run killed mid-write left unfinished: {string.Join(", ", removed.Select(f => $"'{Path.GetRelativePath(Path.GetDirectoryName(held.Path)!, f)}'"))}");
            if (Host.Engine.Prefs.KeptAside is { } kept)
                _out.WriteLine($"[{Stamp(Host)}s] save: the saved game could not be read; kept as '{kept}', starting fresh");
            Server.Announce(Host);
            Host.Engine.Scenes.sceneLoaded += (scene, _) => _out.WriteLine($"[{Stamp(Host)}s] scene: {scene.name}");
            Host.Engine.Scenes.sceneLoaded += TellKeptRecord;
            if (o.Offline) _out.WriteLine($"[{Stamp(Host)}s] network: unreachable");
            // Called once before any command steps the host, so --online-at 0 has the network back
            // ahead of the first scene.
            NetworkBack();
        }

        /// <summary>Once the game has read its player record: a record it had to keep aside is said, as a damaged store is.</summary>
        private void TellKeptRecord(Scene scene, LoadSceneMode mode)
        {
            // Returns still subscribed while the player data is missing or not initialised, so the
            // next scene load tries again.
            if (Game.Framework.Data.BF_DataManager.Existing is not { bInit: true } data) return;
            // Unsubscribes before looking at the result, so the question is settled once, whether
            // or not a record was kept aside.
            Host.Engine.Scenes.sceneLoaded -= TellKeptRecord;
            if (data.RecordKeptAside is { } why)
                _out.WriteLine($"[{Stamp(Host)}s] save: the saved player record {why}; its text is kept in the save under \"{Game.Framework.Data.BF_DataManager.KEY_PLAYER_LOCAL_DATA_BAD}\"");
        }

        private void AfterFrame(HeadlessHost host)
        {
            // Flushed first, so a scheduling held back during this frame is printed ahead of the
            // lines the calls below may add.
            _sink?.Flush();
            NetworkBack();
            Server.AfterFrame(host);
            if (!_servicesStarted && TorvaneService.Existing(host.Engine) is { } hub && hub.IsInit())
            {
                _servicesStarted = true;
                _out.WriteLine($"[{Stamp(host)}s] platform services: started");
            }
        }

        private void NetworkBack()
        {
            // Does nothing without --online-at, once the network is back, or before the time is
            // reached. The tolerance accepts a clock that summed to just under it: 4.9999995
            // counts as 5.
            if (_options.OnlineAt is not { } at || _device.InternetReachability != NetworkReachability.NotReachable || Host.SimulatedSeconds < at - 1e-6) return;
            // This change also makes later calls return early, so the line below is printed once.
            _device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            _out.WriteLine($"[{Stamp(Host)}s] network: reachable");
        }

        /// <summary>The last save, and the run's code: its own, or that of a failed save or a stop.</summary>
        public int Finish(int code)
        {
            Timeline.Mark(_out, "finishing");
            // A stop request skips the orderly exit and goes straight to the save.
            if (!Host.StopRequested) LeaveAsAPhoneWould();
            // Saves after the exit steps, so that what the game stores while losing focus and
            // quitting is written too.
            Host.Run(() => Host.Engine.Prefs.Save());
            // Quitting or saving may have left a scheduling held in the sink, and no further frame
            // will flush it.
            _sink?.Flush();
            // Read again rather than remembered, so a stop that arrives during the exit steps also
            // turns the code into NotDone.
            if (Host.StopRequested)
            {
                _out.WriteLine($"[{Stamp(Host)}s] stopped by {_stop?.Name ?? "request"}");
                code = ExitCode.NotDone;
            }
            // Tested last so that it wins over the caller's code and over a stop: lost progress is
            // reported whatever else happened.
            if (Host.Engine.Prefs.LastSaveError is { } error)
            {
                _out.WriteLine($"[{Stamp(Host)}s] save: failed ({error}); this run's progress was not stored");
                code = ExitCode.SaveFailed;
            }
            return code;
        }

        /// <summary>
        /// Ends the run as a phone ends an app: it loses focus, then quits, so what the game does on the way out
        /// (the daily notifications) happens here too. An app that quit by itself already had its quit.
        /// </summary>
        private void LeaveAsAPhoneWould()
        {
            if (Host.HasQuit) return;
            Host.SetFocus(false);
            // Gives the game a frame with the focus lost before the quit is requested; the step
            // after Quit does the same for the quit. Both add to the simulated time, as the stamps
            // show.
            Host.Step();
            _out.WriteLine($"[{Stamp(Host)}s] app: focus lost");
            Host.Run(Application.Quit);
            Host.Step();
            _out.WriteLine($"[{Stamp(Host)}s] app: quit");
        }

        /// <summary>
        /// Ends the host only; the server and the folder lock belong to ExecuteAsync.
        /// </summary>
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The engine log with each line's time. A scheduling of the daily notifications is one line (how many, the
    /// first and the last) unless verbose asks for every one.
    /// </summary>
    private sealed class TimedConsoleSink : ILogSink
    {
        /// <summary>
        /// Serves both to recognise an entry and to begin the summary line, so it must match the
        /// logged text exactly; only what follows it is stored.
        /// </summary>
        private const string Scheduled = "[notifications] scheduled ";

        /// <summary>
        /// Guards the held scheduling and the sink's writes to _out, so a summary and the entry
        /// that forces it out stay together.
        /// </summary>
        private readonly Lock _gate = new();
        private readonly TextWriter _out;
        private readonly bool _verbose;
        private EngineContext? _engine;
        /// <summary>
        /// Entries held back since the last flush. At zero nothing is held, and the stored texts
        /// and stamp are leftovers to ignore.
        /// </summary>
        private int _scheduled;
        private string _first = "";
        private string _last = "";
        private string _firstStamp = "";

        public TimedConsoleSink(TextWriter output, bool verbose)
        {
            _out = output;
            _verbose = verbose;
        }

        public void Attach(EngineContext engine) => _engine = engine;

        /// <summary>
        /// Prints an entry with its time, or, unless verbose, holds back a scheduling entry. Held
        /// entries come out as one line at the next other entry or at Flush, whichever is first.
        /// </summary>
        public void Write(in LogEntry entry)
        {
            var t = _engine == null ? 0 : _engine.Time.unscaledTimeAsDouble;
            var stamp = t.ToString("F2", CultureInfo.InvariantCulture);
            lock (_gate)
            {
                // Only plain log entries are folded; a warning or error that begins with the same
                // words is still printed by itself.
                if (!_verbose && entry.Type == LogType.Log && entry.Message.StartsWith(Scheduled, StringComparison.Ordinal))
                {
                    // Only the first of a batch sets the start and the stamp, so the summary
                    // carries the time the scheduling began, not the time it was printed.
                    if (_scheduled++ == 0)
                    {
                        _first = entry.Message[Scheduled.Length..];
                        _firstStamp = stamp;
                    }
                    _last = entry.Message[Scheduled.Length..];
                    return;
                }
                // Whatever was held is older than this entry, so it must go out first to keep the
                // log in order.
                FlushLocked();
                var tag = entry.Type switch
                {
                    LogType.Error => "error",
                    LogType.Exception => "exception",
                    LogType.Warning => "warning",
                    LogType.Assert => "assert",
                    _ => "log",
                };
                _out.WriteLine($"[{stamp}s] {tag}: {entry.Message}");
            }
        }

        /// <summary>Prints a scheduling held back so far (at the end of its frame).</summary>
        public void Flush()
        {
            lock (_gate) FlushLocked();
        }

        /// <summary>
        /// The caller must hold _gate, as Write and Flush do.
        /// </summary>
        private void FlushLocked()
        {
            if (_scheduled == 0) return;
            // Three held entries A, B and C print as "scheduled 3, from A to C"; a single one
            // prints as it was logged, without a count.
            var line = _scheduled == 1 ? Scheduled + _first : $"{Scheduled}{_scheduled.ToString(CultureInfo.InvariantCulture)}, from {_first} to {_last}";
            // Resetting the count is enough to begin a new batch, as the next entry then
            // overwrites the first text and its stamp.
            _scheduled = 0;
            _out.WriteLine($"[{_firstStamp}s] log: {line}");
        }
    }
}
