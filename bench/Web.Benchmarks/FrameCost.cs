using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Autopilot;
using BenchKit;
using Engine;
using Engine.Hosting;
using Engine.Presentation;
using Engine.SceneManagement;
using Game.Framework.Ui;
using Game.Gameplay;
using Game.Screens;
using HostKit;

namespace Web.Benchmarks;

/// <summary>
/// What one frame of a web game costs the host, on one thread and unpaced: the game alone, the presentation
/// snapshot, and the frame message. The game is played as the capacity clients play it (a stage by the test road,
/// short taps left and right) with a fixed seed, so the hash of its frame messages names the frames exactly: work
/// on the host's per-frame cost must leave it as it was.
/// </summary>
internal static class FrameCost
{
    /// <summary>What the frames line asks for: the stage, the frames of each game and the games in turn.</summary>
    internal sealed class Settings
    {
        public int Stage { get; set; } = 61;

        public int Frames { get; set; } = 3600;

        public int Games { get; set; } = 1;
    }

    public static OptionTable<Settings> Options { get; } = new OptionTable<Settings>()
        .Value("--stage", "N", HostKit.CommandLine.StageNumber(QL_Constant.MAX_STAGE), $"the stage played, 1 to {QL_Constant.MAX_STAGE} (default 61)", (o, v) => o.Stage = v)
        .Value("--frames", "N", BenchmarkLine.Count, "frames of each game (default 3600, a minute)", (o, v) => o.Frames = v)
        .Value("--games", "N", BenchmarkLine.Count, "games played in turn on the thread (default 1)", (o, v) => o.Games = v);

    public static int Run(Settings settings)
    {
        var (stage, frames, games) = (settings.Stage, settings.Frames, settings.Games);
        // A first pass of each warms the code up; the second is measured.
        Play(stage, frames, page: true, games);
        var page = Play(stage, frames, page: true, games);
        Play(stage, frames, page: false, games);
        var alone = Play(stage, frames, page: false, games);
        Console.WriteLine(FormattableString.Invariant($"one web game's frame on stage {stage}, {frames} frames of play (a minute is 3600), on one thread, {page.InPlay} of them in play"));
        if (games > 1) Console.WriteLine(FormattableString.Invariant($"  {games} such games in turn, each frame of each coming to cold caches as in a full host; the hash is the first game's"));
        Console.WriteLine(FormattableString.Invariant($"  game alone          {alone.StepMicros,8:F1} us"));
        Console.WriteLine(FormattableString.Invariant($"  snapshot            {page.StepMicros - alone.StepMicros,8:F1} us"));
        Console.WriteLine(FormattableString.Invariant($"  frame message       {page.EncodeMicros,8:F1} us ({page.Bytes / (double)frames:F0} B)"));
        Console.WriteLine(FormattableString.Invariant($"  in all              {page.StepMicros + page.EncodeMicros,8:F1} us, {(page.StepMicros + page.EncodeMicros) * 60 / 1e4:F2} % of a core at 60 frames per second"));
        Console.WriteLine($"  frames hash         {page.Hash} (the same game gives the same frames)");
        return 0;
    }

    private sealed record Figures(double StepMicros, double EncodeMicros, long Bytes, string Hash, int InPlay);

    private static Figures Play(int stage, int frames, bool page, int games)
    {
        var players = new Player[games];
        try
        {
            for (var g = 0; g < games; g++) players[g] = Player.Enter(stage, page);
            long stepTicks = 0, encodeTicks = 0, bytes = 0;
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            for (var f = 0; f < frames; f++)
            {
                for (var g = 0; g < games; g++)
                {
                    var p = players[g];
                    var message = p.Frame(f, out var step, out var encode);
                    stepTicks += step;
                    encodeTicks += encode;
                    if (g > 0 || !page) continue;
                    bytes += message.Length;
                    hash.AppendData(message);
                }
            }
            return new Figures(Micros(stepTicks, frames * games), Micros(encodeTicks, frames * games), bytes, Convert.ToHexString(hash.GetHashAndReset())[..16], players[0].InPlay);
        }
        finally
        {
            foreach (var p in players) p?.Dispose();
        }
    }

    /// <summary>One game brought into its stage, played a frame at a time.</summary>
    private sealed class Player : IDisposable
    {
        private readonly string _home;
        private readonly HeadlessHost _host;
        private readonly PresentationSystem? _presentation;
        private readonly FrameEncoder _encoder = new();
        private readonly InputState _input;
        private InGame_SceneMain? _main;
        private bool _tutorialClosed;

        public int InPlay { get; private set; }

        private Player(string home, HeadlessHost host, bool page)
        {
            _home = home;
            _host = host;
            _presentation = page ? PresentationSystem.Of(host.Engine) : null;
            _input = host.Engine.Input();
        }

        public static Player Enter(int stage, bool page)
        {
            var home = Path.Combine(Path.GetTempPath(), "robobounce-web-frames-" + Guid.NewGuid().ToString("N"));
            var host = GameSession.StartEngine(new WebHostOptions { HomePath = home }, home, seed: 1, log: null, PageDevice.Default);
            var player = new Player(home, host, page);
            host.Run(() => SceneManager.LoadScene(0));
            var scene = "";
            for (var f = 0; scene != "InGame"; f++)
            {
                if (f > 60 * 60) throw new InvalidOperationException("the stage did not start");
                if (f % 30 == 0) StageRoad.Enter(host, stage);
                host.Step(1);
                host.Run(() => scene = SceneManager.GetActiveScene().name);
            }
            return player;
        }

        /// <summary>Plays frame f of the run and gives its message, with the step's and the message's Stopwatch ticks.</summary>
        public ReadOnlySpan<byte> Frame(int f, out long step, out long encode)
        {
            var host = _host;
            var input = _input;
            if (!_tutorialClosed && f % 10 == 0) host.Run(() => _tutorialClosed = CloseTutorial(input));
            else if (_tutorialClosed) input.SetKey(KeyCode.Escape, false);
            // A short tap every second, left and right in turn: the robot stays on its blocks.
            if (f % 60 == 0) input.SetKey(f / 60 % 2 == 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, true);
            else if (f % 60 == 3) input.SetKey(f / 60 % 2 == 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, false);
            var t0 = Stopwatch.GetTimestamp();
            host.Step(1);
            var t1 = Stopwatch.GetTimestamp();
            host.Run(() =>
            {
                if (_main == null) _main = Object.FindObjectOfType<InGame_SceneMain>();
                if (_main != null && _main.inGameUi != null && _main.inGameUi.nowStatus == eInGameStatus.Play) InPlay++;
            });
            step = t1 - t0;
            encode = 0;
            if (_presentation == null) return default;
            var t2 = Stopwatch.GetTimestamp();
            var message = _encoder.Encode(_presentation.Latest, 0, []);
            encode = Stopwatch.GetTimestamp() - t2;
            return message;
        }

        public void Dispose()
        {
            _host.Dispose();
            try
            {
                Directory.Delete(_home, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static double Micros(long ticks, int frames) => ticks * 1e6 / Stopwatch.Frequency / frames;

    /// <summary>The first run's tutorial waits for the back key, as a page would give it.</summary>
    private static bool CloseTutorial(InputState input)
    {
        foreach (var t in BF_PopupManager.Instance.m_popupList)
        {
            if (t == null || !t.gameObject.activeInHierarchy) continue;
            var tutorial = t.GetComponent<Popup_Tutorial>();
            if (tutorial == null || !tutorial.isFromInGame) continue;
            input.SetKey(KeyCode.Escape, true);
            return true;
        }
        return false;
    }
}
