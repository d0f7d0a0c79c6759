using System.Globalization;
using Autopilot;
using Engine.Vendors;
using Game.Gameplay;
using HostKit;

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

    // The local time --clock gives and its text, checked against the run once the whole line is read.
    private (DateTime Local, string Text)? _clock;

    /// <summary>The most simulated seconds the command may take: run's; play's own limit unless --seconds gives one.</summary>
    public float Limit => Command == "run" || SecondsGiven ? Seconds : Endless ? (Minutes ?? 1f) * 60f + 120f : 300f;

    /// <summary>The developer switch that opens every locked stage first.</summary>
    public bool UnlockAll { get; private set; }

    /// <summary>The behaviour of the vendor SDK stand-ins that these options choose.</summary>
    public StandInProfile StandIns => new() { Ads = Ads, SignIn = SignIn };

    /// <summary>Reads a command line; throws <see cref="FormatException"/> with one sentence for the first fault.</summary>
    public static CliOptions Parse(string[] args)
    {
        // With no command the host runs.
        string[] line = args.Length > 0 && args[0].StartsWith('-') ? ["run", .. args] : args;
        if (line.Length > 0 && line[0] is not ("run" or "play"))
            throw new FormatException($"unknown command '{line[0]}'");
        var o = new CliOptions { Command = line.Length > 0 ? line[0] : "run" };
        if (o.Command == "play") PlayOptions.Parse(line[1..], o);
        else RunOptions.Parse(line.Length > 0 ? line[1..] : [], o, PlayOnly);

        if (o.OnlineAt != null && !o.Offline) throw new FormatException("option '--online-at' needs '--offline'");
        if (o.QuietLog && o.Verbose) throw new FormatException("give '--quiet-log' or '--verbose', not both");
        if (o.ServerUrl != null && o.WithServer) throw new FormatException("give '--server URL' or '--with-server', not both");
        if (o.Command == "play")
        {
            if ((o.Stage != null) == o.Endless) throw new FormatException("play needs either '--stage N' or '--endless'");
            if (o.Minutes != null && !o.Endless) throw new FormatException("option '--minutes' needs '--endless'");
            if (o.Autopilot && o.Keys != null) throw new FormatException("give '--autopilot' or '--keys', not both");
        }
        if (o._clock is { } clock) o.ClockStart = o.SetTime(clock.Local, clock.Text);
        return o;
    }

    // What the game adds to the clock: its daily notifications, at 18:00 of the day it is on and of each of the 30
    // days after, so that day must be no later than 30 days before the calendar's last. At its start a first day
    // is kept free: for a zone up to 14 hours ahead of UTC and the few minutes the game looks back.
    private static readonly TimeSpan PlannedAhead = TimeSpan.FromDays(30);
    private static readonly DateTime EarliestClock = DateTime.MinValue.AddDays(1);

    /// <summary>The clock set to <paramref name="local"/>, once it, the run and what the game plans ahead fit in the calendar.</summary>
    private DateTimeOffset SetTime(DateTime local, string text)
    {
        // In seconds: a run may be longer than a time span holds.
        if (!(Limit < (DateTime.MaxValue - PlannedAhead - EarliestClock).TotalSeconds))
            throw new FormatException("option '--clock' cannot be given to a run this long: the clock would run past the calendar's end");
        var latest = DateTime.MaxValue - PlannedAhead - TimeSpan.FromSeconds(Limit);
        if (local < EarliestClock || local > latest)
        {
            var inv = CultureInfo.InvariantCulture;
            throw new FormatException(
                $"option '--clock' needs a time from {EarliestClock.ToString("yyyy-MM-dd'T'HH:mm", inv)} to {latest.ToString("yyyy-MM-dd'T'HH:mm:ss", inv)} for this run " +
                $"(the clock runs on through its {Limit.ToString(inv)} simulated seconds, and the game plans 30 days ahead), not '{text}'");
        }
        return new DateTimeOffset(local, TimeZoneInfo.Local.GetUtcOffset(local));
    }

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
    public static string OptionHelp() => PlayOptions.Help();

    // Both commands take the options of both (run's table); play also takes its own, listed under their own heading.
    private static readonly OptionTable<CliOptions> RunOptions = Shared(new OptionTable<CliOptions>());

    private static readonly OptionTable<CliOptions> PlayOptions = Shared(new OptionTable<CliOptions>())
        .Section("Play options:")
        .Value("--stage", "N", CommandLine.StageNumber(QL_Constant.MAX_STAGE),
            $"the stage to play, 1 to {QL_Constant.MAX_STAGE} (a locked one is refused unless --unlock-all)", (o, v) => o.Stage = v)
        .Flag("--endless", "play the endless mode instead of a stage", o => o.Endless = true)
        .Value("--minutes", "M", PositiveFloat, "with --endless: simulated minutes of play (default 1)", (o, v) => o.Minutes = v)
        .Flag("--autopilot", "the automatic pilot steers with the arrow keys", o => o.Autopilot = true)
        .Value("--keys", "SCRIPT", (_, v) => (Text: v, Script: KeyScript.Parse(v)),
            "scripted keys, timed in seconds from the run's first play: comma-separated\n" +
            "entries TIME:KEY+ (press) and TIME:KEY- (release), keys Up, Down, Left, Right,\n" +
            "W, A, S, D, Escape; e.g. --keys \"0.5:Up+,2:Up-,2:Right+,2.4:Right-\"", (o, v) => (o.Keys, o.Script) = v)
        .Value("--progress", "S", NonNegativeFloat, "seconds of play between two progress lines (default 1; 0 for none)", (o, v) => o.Progress = v)
        .Flag("--continue",
            "take continue offers (ask for the rewarded video) instead of declining them;\n" +
            "--take-continues is its old name", o => o.TakeContinues = true, alias: "--take-continues")
        .Flag("--unlock-all",
            "developer switch: open every locked stage before starting (logged); the\n" +
            "opened stages are saved, so they stay open in the --save folder", o => o.UnlockAll = true);

    /// <summary>The options of both commands, in their help's order.</summary>
    private static OptionTable<CliOptions> Shared(OptionTable<CliOptions> table) => table
        .Value("--seconds", "S", PositiveFloat, "simulated seconds to run (play: the most the whole command may take)", (o, v) =>
        {
            o.Seconds = v;
            o.SecondsGiven = true;
        })
        .Value("--frame-step", "F", FrameSeconds, "simulated seconds per frame, 0.001 to 0.1 (default 0.02)", (o, v) => o.FrameStep = v)
        .Value("--seed", "N", Int, "seed of the engine's random source (default 1)", (o, v) => o.Seed = v)
        .Value("--save", "DIR", CommandLine.Text, "folder for the saved game (default: a temporary folder, removed afterwards)", (o, v) => o.SavePath = v)
        .Value("--data", "DIR", CommandLine.Text, "the game's data folder (default: the one beside the program)", (o, v) => o.DataPath = v)
        .Value("--clock", "TIME", LocalTime,
            "set the device's clock to TIME as the run starts, a local time of this machine's\n" +
            "zone as yyyy-MM-ddTHH:mm[:ss] (e.g. 2026-03-10T12:00); it runs on from there\n" +
            "(default: the machine's clock); from 0001-01-02T00:00 to 9999-12-01T23:59:59 less\n" +
            "the run's seconds, as the game plans 30 days ahead", (o, v) => o._clock = v)
        .Flag("--quiet-log", "print only scene changes (and the run, for play), not the engine log", o => o.QuietLog = true)
        .Flag("--verbose",
            "print the engine log in full: every notification scheduled, not one line\n" +
            "per scheduling", o => o.Verbose = true)
        .Flag("--offline", "start without a network (the device reports the internet unreachable)", o => o.Offline = true)
        .Value("--online-at", "S", NonNegativeFloat, "with --offline: the network comes back after S simulated seconds", (o, v) => o.OnlineAt = v)
        .Flag("--bench",
            "also print speed figures: frames and simulated seconds per wall second; for play\n" +
            "also physics steps, bytes allocated per frame during play and peak memory", o => o.Bench = true)
        .Value("--server", "URL", TorvaneGames.ServerSettings.ParseBaseUrl, "point the game at a running game server (https, or http to this machine)",
            (o, v) => o.ServerUrl = v)
        .Flag("--with-server",
            "start the game server in-process on a free loopback port for this run and\n" +
            "point the game at it; with neither option no server is configured", o => o.WithServer = true)
        .Value("--ads", "PROFILE", AdsProfile,
            "what the ad network stand-in does with each ad: fill (default), nofill, error\n" +
            "or hang (no answer, so the ad layer's own time limits run)", (o, v) => o.Ads = v)
        .Value("--sign-in", "PROFILE", SignInAnswer, "how the game-services stand-in answers a sign-in: ok (default), fail or never",
            (o, v) => o.SignIn = v);

    /// <summary>A play option given to run, said as such.</summary>
    private static string? PlayOnly(string token)
    {
        var name = token.Split('=', 2)[0];
        return !RunOptions.Declares(name) && PlayOptions.Declares(name) ? $"option '{name}' belongs to 'play'" : null;
    }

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

    private static float NonNegativeFloat(string name, string v)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= 0) || float.IsInfinity(f))
            throw new FormatException($"option '{name}' needs a number of seconds, not '{v}'");
        return f;
    }

    private static (DateTime Local, string Text) LocalTime(string name, string v)
    {
        if (!DateTime.TryParseExact(v, ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var local))
            throw new FormatException($"option '{name}' needs a local time as yyyy-MM-ddTHH:mm or yyyy-MM-ddTHH:mm:ss, not '{v}'");
        return (local, v);
    }

    private static int Int(string name, string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new FormatException($"option '{name}' needs a whole number, not '{v}'");
        return n;
    }
}
