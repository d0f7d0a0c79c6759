using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Engine;
using Engine.Hosting;
using Engine.Presentation;
using Engine.SceneManagement;
using Game.Framework.Ui;
using Game.Gameplay;
using Game.Screens;

namespace Web.Benchmarks;

/// <summary>
/// What one frame of a web game costs the host, on one thread and unpaced: the game alone, the presentation
/// snapshot, and the frame message. The game is played as the capacity clients play it (a stage by the test road,
/// short taps left and right) with a fixed seed, so the hash of its frame messages names the frames exactly: work
/// on the host's per-frame cost must leave it as it was.
/// </summary>
internal static class FrameCost
{
    public static int Run(string[] args)
    {
        var stage = 61;
        var frames = 3600;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--stage") stage = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        // A first pass of each warms the code up; the second is measured.
        Play(stage, frames, page: true);
        var page = Play(stage, frames, page: true);
        Play(stage, frames, page: false);
        var alone = Play(stage, frames, page: false);
        Console.WriteLine(FormattableString.Invariant($"one web game's frame on stage {stage}, {frames} frames of play (a minute is 3600), on one thread, {page.InPlay} of them in play"));
        Console.WriteLine(FormattableString.Invariant($"  game alone          {alone.StepMicros,8:F1} us"));
        Console.WriteLine(FormattableString.Invariant($"  snapshot            {page.StepMicros - alone.StepMicros,8:F1} us"));
        Console.WriteLine(FormattableString.Invariant($"  frame message       {page.EncodeMicros,8:F1} us ({page.Bytes / (double)frames:F0} B)"));
        Console.WriteLine(FormattableString.Invariant($"  in all              {page.StepMicros + page.EncodeMicros,8:F1} us, {(page.StepMicros + page.EncodeMicros) * 60 / 1e4:F2} % of a core at 60 frames per second"));
        Console.WriteLine($"  frames hash         {page.Hash} (the same game gives the same frames)");
        return 0;
    }

    private sealed record Figures(double StepMicros, double EncodeMicros, long Bytes, string Hash, int InPlay);

    private static Figures Play(int stage, int frames, bool page)
    {
        var home = Path.Combine(Path.GetTempPath(), "robobounce-web-frames-" + Guid.NewGuid().ToString("N"));
        var host = GameSession.StartEngine(new WebHostOptions { HomePath = home }, home, seed: 1, log: null, PageDevice.Default);
        try
        {
            var presentation = page ? PresentationSystem.Of(host.Engine) : null;
            var encoder = new FrameEncoder();
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            host.Run(() => SceneManager.LoadScene(0));
            var scene = "";
            for (var f = 0; scene != "InGame"; f++)
            {
                if (f > 60 * 60) throw new InvalidOperationException("the stage did not start");
                if (f % 30 == 0) TestRoads.EnterStage(host, stage);
                host.Step(1);
                host.Run(() => scene = SceneManager.GetActiveScene().name);
            }
            var input = host.Engine.Input();
            long stepTicks = 0, encodeTicks = 0, bytes = 0;
            var inPlay = 0;
            InGame_SceneMain? main = null;
            var tutorialClosed = false;
            for (var f = 0; f < frames; f++)
            {
                if (!tutorialClosed && f % 10 == 0) host.Run(() => tutorialClosed = CloseTutorial(input));
                else if (tutorialClosed) input.SetKey(KeyCode.Escape, false);
                // A short tap every second, left and right in turn: the robot stays on its blocks.
                if (f % 60 == 0) input.SetKey(f / 60 % 2 == 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, true);
                else if (f % 60 == 3) input.SetKey(f / 60 % 2 == 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, false);
                var t0 = Stopwatch.GetTimestamp();
                host.Step(1);
                var t1 = Stopwatch.GetTimestamp();
                stepTicks += t1 - t0;
                host.Run(() =>
                {
                    if (main == null) main = Object.FindObjectOfType<InGame_SceneMain>();
                    if (main != null && main.inGameUi != null && main.inGameUi.nowStatus == eInGameStatus.Play) inPlay++;
                });
                if (presentation == null) continue;
                var message = encoder.Encode(presentation.Latest, 0, []);
                encodeTicks += Stopwatch.GetTimestamp() - t1;
                bytes += message.Length;
                hash.AppendData(message);
            }
            return new Figures(Micros(stepTicks, frames), Micros(encodeTicks, frames), bytes, Convert.ToHexString(hash.GetHashAndReset())[..16], inPlay);
        }
        finally
        {
            host.Dispose();
            try
            {
                Directory.Delete(home, recursive: true);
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
