using System.CommandLine;
using System.Globalization;
using System.Text;
using Autopilot;
using Engine.Vendors;
using HostKit;
using static HostKit.CommandLine;

namespace Cli;

/// <summary>
/// The host's options, read from the command line. <see cref="Parse"/> throws <see cref="FormatException"/>
/// with one clear sentence for the first thing wrong, which the host prints before exiting with code 2.
/// </summary>
public sealed class CliOptions
{
    public string Command { get; private set; } = "run";
    public float Seconds { get; private set; } = 10f;
    public float FrameStep { get; private set; } = 0.02f;
    public int Seed { get; private set; } = 1;
    public string? SavePath { get; private set; }
    public string? DataPath { get; private set; }
    public bool QuietLog { get; private set; }
    public bool Verbose { get; private set; }
    public bool Bench { get; private set; }
    public bool Offline { get; private set; }
    public float? OnlineAt { get; private set; }
    public bool SecondsGiven { get; private set; }
    public int? Stage { get; private set; }
    public bool Endless { get; private set; }
    public float? Minutes { get; private set; }
    public bool Autopilot { get; private set; }
    public string? Keys { get; private set; }
    public KeyScript? Script { get; private set; }
    public float Progress { get; private set; } = 1f;
    public string? ServerUrl { get; private set; }
    public bool WithServer { get; private set; }
    public AdProfile Ads { get; private set; } = AdProfile.Fill;
    public SignInProfile SignIn { get; private set; } = SignInProfile.Ok;
    public bool TakeContinues { get; private set; }

    /// <summary>What the device's clock reads as the run starts (it runs on from there); the machine's clock when null.</summary>
    public DateTimeOffset? ClockStart { get; private set; }

    /// <summary>The developer switch that opens every locked stage first.</summary>
    public bool UnlockAll { get; private set; }

    /// <summary>The behaviour of the vendor SDK stand-ins that these options choose.</summary>
    public StandInProfile StandIns => new() { Ads = Ads, SignIn = SignIn };

    public static CliOptions Parse(string[] args) => new CliSyntax().Parse(args);

    /// <summary>
    /// Checks the path options before anything starts: the save folder must be a folder we can make and write
    /// in, the data folder must exist and hold the game's data. Throws <see cref="FormatException"/> naming the fault.
    /// </summary>
    public void CheckPaths()
    {
        if (SavePath is { } save && Folders.WritableProblem("--save", save) is { } unusable) throw new FormatException(unusable);
        if (DataPath is { } data && Content.GameDataFolder.Problem("--data", data) is { } refused) throw new FormatException(refused);
    }

    /// <summary>The option lines of the help text, in the order they are declared.</summary>
    public static string OptionHelp() => new CliSyntax().Help();

    /// <summary>
    /// Every option once: its name, value name, help text and checks. An option of both commands goes in
    /// <see cref="_shared"/>, one of play alone in <see cref="_playOnly"/>; its value is read in <see cref="Bind"/>.
    /// </summary>
    private sealed class CliSyntax
    {
        private readonly Option<float> _seconds = Value("--seconds", "S", PositiveFloat,
            "simulated seconds to run (play: the most the whole command may take)");
        private readonly Option<float> _frameStep = Value("--frame-step", "F", FrameSeconds,
            "simulated seconds per frame, 0.001 to 0.1 (default 0.02)");
        private readonly Option<int> _seed = Value("--seed", "N", Int, "seed of the engine's random source (default 1)");
        private readonly Option<string> _save = Value("--save", "DIR", Text,
            "folder for the saved game (default: a temporary folder, removed afterwards)");
        private readonly Option<string> _data = Value("--data", "DIR", Text,
            "the game's data folder (default: the one beside the program)");
        private readonly Option<DateTimeOffset> _clock = Value("--clock", "TIME", LocalTime,
            "set the device's clock to TIME as the run starts, a local time of this machine's\n" +
            "zone as yyyy-MM-ddTHH:mm[:ss] (e.g. 2026-03-10T12:00); it runs on from there\n" +
            "(default: the machine's clock)");
        private readonly Option<bool> _quietLog = Flag("--quiet-log",
            "print only scene changes (and the run, for play), not the engine log");
        private readonly Option<bool> _verbose = Flag("--verbose",
            "print the engine log in full: every notification scheduled, not one line\n" +
            "per scheduling");
        private readonly Option<bool> _offline = Flag("--offline",
            "start without a network (the device reports the internet unreachable)");
        private readonly Option<float> _onlineAt = Value("--online-at", "S", NonNegativeFloat,
            "with --offline: the network comes back after S simulated seconds");
        private readonly Option<bool> _bench = Flag("--bench",
            "also print speed figures: frames and simulated seconds per wall second; for play\n" +
            "also physics steps, bytes allocated per frame during play and peak memory");
        private readonly Option<string> _server = Value("--server", "URL", GameServerUrl,
            "point the game at a running game server (https, or http to this machine)");
        private readonly Option<bool> _withServer = Flag("--with-server",
            "start the game server in-process on a free loopback port for this run and\n" +
            "point the game at it; with neither option no server is configured");

        private readonly Option<AdProfile> _ads = Value("--ads", "PROFILE", AdsProfile,
            "what the ad network stand-in does with each ad: fill (default), nofill, error\n" +
            "or hang (no answer, so the ad layer's own time limits run)");
        private readonly Option<SignInProfile> _signIn = Value("--sign-in", "PROFILE", SignInAnswer,
            "how the game-services stand-in answers a sign-in: ok (default), fail or never");

        private readonly Option<int> _stage = Value("--stage", "N", StageNumber,
            "the stage to play, 1 to 90 (a locked one is refused unless --unlock-all)");
        private readonly Option<bool> _endless = Flag("--endless", "play the endless mode instead of a stage");
        private readonly Option<float> _minutes = Value("--minutes", "M", PositiveFloat,
            "with --endless: simulated minutes of play (default 1)");
        private readonly Option<bool> _autopilot = Flag("--autopilot", "the automatic pilot steers with the arrow keys");
        private readonly Option<KeyScript> _keys = Value("--keys", "SCRIPT", Script,
            "scripted keys, timed in seconds from the run's first play: comma-separated\n" +
            "entries TIME:KEY+ (press) and TIME:KEY- (release), keys Up, Down, Left, Right,\n" +
            "W, A, S, D, Escape; e.g. --keys \"0.5:Up+,2:Up-,2:Right+,2.4:Right-\"");
        private readonly Option<float> _progress = Value("--progress", "S", NonNegativeFloat,
            "seconds of play between two progress lines (default 1; 0 for none)");
        private readonly Option<bool> _takeContinues = Alias(Flag("--continue",
            "take continue offers (ask for the rewarded video) instead of declining them;\n" +
            "--take-continues is its old name"), "--take-continues");
        private readonly Option<bool> _unlockAll = Flag("--unlock-all",
            "developer switch: open every locked stage before starting (logged); the\n" +
            "opened stages are saved, so they stay open in the --save folder");

        private readonly Option[] _shared;
        private readonly Option[] _playOnly;
        private readonly RootCommand _root = new();

        public CliSyntax()
        {
            _shared = [_seconds, _frameStep, _seed, _save, _data, _clock, _quietLog, _verbose, _offline, _onlineAt, _bench, _server, _withServer, _ads, _signIn];
            _playOnly = [_stage, _endless, _minutes, _autopilot, _keys, _progress, _takeContinues, _unlockAll];
            var run = new Command("run");
            var play = new Command("play");
            foreach (var o in _shared)
            {
                run.Options.Add(o);
                play.Options.Add(o);
            }
            foreach (var o in _playOnly) play.Options.Add(o);
            // The help text is our own; no built-in help or version options.
            _root.Options.Clear();
            _root.Subcommands.Add(run);
            _root.Subcommands.Add(play);
        }

        public CliOptions Parse(string[] args)
        {
            // With no command the host runs.
            string[] line = args.Length > 0 && args[0].StartsWith('-') ? ["run", .. args] : args;
            if (line.Length > 0 && line[0] is not ("run" or "play"))
                throw new FormatException($"unknown command '{line[0]}'");
            return Bind(CommandLine.Parse(_root, line, token => PlayOnly(token, line[0])), line[0]);
        }

        private CliOptions Bind(ParseResult r, string command)
        {
            var o = new CliOptions { Command = command };
            if (r.GetResult(_seconds) is { Implicit: false })
            {
                o.Seconds = r.GetValue(_seconds);
                o.SecondsGiven = true;
            }
            if (r.GetResult(_frameStep) is { Implicit: false }) o.FrameStep = r.GetValue(_frameStep);
            if (r.GetResult(_seed) is { Implicit: false }) o.Seed = r.GetValue(_seed);
            o.SavePath = r.GetValue(_save);
            o.DataPath = r.GetValue(_data);
            if (r.GetResult(_clock) is { Implicit: false }) o.ClockStart = r.GetValue(_clock);
            o.QuietLog = r.GetValue(_quietLog);
            o.Verbose = r.GetValue(_verbose);
            o.Bench = r.GetValue(_bench);
            o.Offline = r.GetValue(_offline);
            if (r.GetResult(_onlineAt) is { Implicit: false }) o.OnlineAt = r.GetValue(_onlineAt);
            o.ServerUrl = r.GetValue(_server);
            o.WithServer = r.GetValue(_withServer);
            if (r.GetResult(_ads) is { Implicit: false }) o.Ads = r.GetValue(_ads);
            if (r.GetResult(_signIn) is { Implicit: false }) o.SignIn = r.GetValue(_signIn);
            if (command == "play")
            {
                if (r.GetResult(_stage) is { Implicit: false }) o.Stage = r.GetValue(_stage);
                o.Endless = r.GetValue(_endless);
                if (r.GetResult(_minutes) is { Implicit: false }) o.Minutes = r.GetValue(_minutes);
                o.Autopilot = r.GetValue(_autopilot);
                o.Script = r.GetValue(_keys);
                if (o.Script != null) o.Keys = r.GetResult(_keys)!.Tokens[0].Value;
                if (r.GetResult(_progress) is { Implicit: false }) o.Progress = r.GetValue(_progress);
                o.TakeContinues = r.GetValue(_takeContinues);
                o.UnlockAll = r.GetValue(_unlockAll);
            }

            if (o.OnlineAt != null && !o.Offline) throw new FormatException("option '--online-at' needs '--offline'");
            if (o.QuietLog && o.Verbose) throw new FormatException("give '--quiet-log' or '--verbose', not both");
            if (o.ServerUrl != null && o.WithServer) throw new FormatException("give '--server URL' or '--with-server', not both");
            if (command == "play")
            {
                if ((o.Stage != null) == o.Endless) throw new FormatException("play needs either '--stage N' or '--endless'");
                if (o.Minutes != null && !o.Endless) throw new FormatException("option '--minutes' needs '--endless'");
                if (o.Autopilot && o.Keys != null) throw new FormatException("give '--autopilot' or '--keys', not both");
            }
            return o;
        }

        /// <summary>A play option given to run, said as such.</summary>
        private string? PlayOnly(string token, string command)
        {
            var name = token.Split('=', 2)[0];
            return command != "play" && _playOnly.Any(o => o.Name == name || o.Aliases.Contains(name)) ? $"option '{name}' belongs to 'play'" : null;
        }

        public string Help()
        {
            // One column for every option's text, past the longest name.
            var width = CommandLine.Width(_shared.Concat(_playOnly));
            var text = new StringBuilder();
            text.AppendLine("Options:");
            CommandLine.Rows(text, _shared, width);
            text.AppendLine();
            text.AppendLine("Play options:");
            CommandLine.Rows(text, _playOnly, width);
            return text.ToString().TrimEnd();
        }

        private static Option<bool> Alias(Option<bool> option, string alias)
        {
            option.Aliases.Add(alias);
            return option;
        }

        private static string GameServerUrl(string name, string v) => TorvaneGames.ServerSettings.ParseBaseUrl(name, v);

        private static KeyScript Script(string name, string v) => KeyScript.Parse(v);

        private static AdProfile AdsProfile(string name, string v) => v switch
        {
            "fill" => AdProfile.Fill,
            "nofill" => AdProfile.NoFill,
            "error" => AdProfile.Error,
            "hang" => AdProfile.Hang,
            _ => throw new FormatException($"option '{name}' needs fill, nofill, error or hang, not '{v}'"),
        };

        private static SignInProfile SignInAnswer(string name, string v) => v switch
        {
            "ok" => SignInProfile.Ok,
            "fail" => SignInProfile.Fail,
            "never" => SignInProfile.Never,
            _ => throw new FormatException($"option '{name}' needs ok, fail or never, not '{v}'"),
        };

        private static DateTimeOffset LocalTime(string name, string v)
        {
            if (!DateTime.TryParseExact(v, ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var local))
                throw new FormatException($"option '{name}' needs a local time as yyyy-MM-ddTHH:mm or yyyy-MM-ddTHH:mm:ss, not '{v}'");
            return new DateTimeOffset(local, TimeZoneInfo.Local.GetUtcOffset(local));
        }

        private static float PositiveFloat(string name, string v)
        {
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f > 0) || float.IsInfinity(f))
                throw new FormatException($"option '{name}' needs a positive number, not '{v}'");
            return f;
        }

        private static float FrameSeconds(string name, string v)
        {
            // Below a millisecond a run never ends; above a tenth of a second the physics falls behind the clock.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= 0.001f && f <= 0.1f))
                throw new FormatException($"option '{name}' needs simulated seconds per frame from 0.001 to 0.1, not '{v}'");
            return f;
        }

        private static int StageNumber(string name, string v)
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 90)
                throw new FormatException($"option '{name}' needs a stage from 1 to 90, not '{v}'");
            return n;
        }

        private static float NonNegativeFloat(string name, string v)
        {
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= 0) || float.IsInfinity(f))
                throw new FormatException($"option '{name}' needs a number of seconds, not '{v}'");
            return f;
        }

        private static int Int(string name, string v)
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                throw new FormatException($"option '{name}' needs a whole number, not '{v}'");
            return n;
        }
    }
}
