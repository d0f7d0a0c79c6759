using System.Diagnostics;
using System.Globalization;
using Autopilot;
using Content;
using Engine.Hosting;
using Engine.SceneManagement;

namespace Game.Benchmarks;

/// <summary>
/// The figures of the game's speed, measured side by side in this process: warm stage play over all 90 stages
/// (frames of play only) against the bare engine loop sized from a stage in play, the bytes allocated per frame
/// of play in the stages and the endless mode, and the host's play command in a new process (cold).
/// </summary>
public static class Report
{
    private const int Rounds = 3;
    private const int CensusStage = 30;

    public static int Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var census = StageCensus.Take(CensusStage);
        output.WriteLine(census.ToString());

        // Warm both up first; then alternate, so that the machine's load falls on both alike, and keep the best.
        StagePasses.Run();
        using var bare = new BareLoop(census);
        const int bareFrames = 20_000;
        bare.Time(bareFrames);
        StagePass? best = null;
        var bareBest = 0.0;
        for (var round = 0; round < Rounds; round++)
        {
            var pass = StagePasses.Run();
            if (best == null || pass.PlaySimulatedPerWall > best.PlaySimulatedPerWall) best = pass;
            var speed = bareFrames * (double)bare.Host.FrameStep / bare.Time(bareFrames);
            bareBest = Math.Max(bareBest, speed);
        }
        var endless = Endless(3.0);
        var endlessBytes = endless.MeasuredFrames > 0 ? (double)endless.PlayBytes / endless.MeasuredFrames : 0.0;

        output.WriteLine(best!.ToString());
        output.WriteLine(string.Create(inv, $"play: {best.PlaySimulatedPerWall:F0} simulated s per wall s (warm)"));
        output.WriteLine(string.Create(inv, $"bare loop: {bareBest:F0} simulated s per wall s"));
        output.WriteLine(string.Create(inv, $"ratio: {best.PlaySimulatedPerWall / bareBest:F2}"));
        output.WriteLine(string.Create(inv, $"allocated: {best.BytesPerFrame:F2} bytes per frame (stages), {endlessBytes:F2} bytes per frame (endless)"));
        output.WriteLine(Cold());
        return best.Cleared == best.Stages ? 0 : 1;
    }

    /// <summary>An endless run with the pilot for the minutes of play, in a process that has played one already.</summary>
    internal static RunRecord Endless(double minutes, Action? beforeMeasured = null)
    {
        RunRecord? run = null;
        for (var i = 0; i < 2; i++)
        {
            if (i == 1) beforeMeasured?.Invoke();
            using var host = HeadlessHost.Start(new HeadlessOptions { Setup = GameContent.Install });
            host.Run(() => SceneManager.LoadScene(0));
            var driver = new RunDriver(host, new RunOptions { MeasureAllocations = true, UnlockAll = true });
            if (!driver.WaitForTitle()) throw new InvalidOperationException("the title did not come up");
            driver.StartEndless();
            run = driver.RunForPlay(minutes * 60.0, (float)(minutes * 60.0 + 120.0));
        }
        return run!;
    }

    /// <summary>The host's play command as a person runs it, in new processes: its own speed line, best of three.</summary>
    internal static string Cold()
    {
        const string command = "play --stage 30 --autopilot --bench";
        var root = RepositoryRoot();
        if (root == null) return "cold: - (the repository was not found beside the benchmark)";
        var figures = new List<double>();
        for (var i = 0; i < Rounds; i++)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = root,
            };
            // A new save folder each time holds only stage 1 open, so the stage is opened as the developer switch does.
            foreach (var a in new[] { "run", "-c", "Release", "--project", "src/Hosts/Cli", "--", "play", "--stage", "30", "--autopilot", "--bench", "--quiet-log", "--unlock-all" })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            var text = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            _ = stderr.Result;
            var figure = ParseSpeed(text);
            if (figure is { } f) figures.Add(f);
        }
        if (figures.Count == 0) return "cold: - (" + command + " printed no speed)";
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv, $"cold: {figures.Max():F0} simulated s per wall s ({command}, Release, a new process each; best of ") +
               string.Join(", ", figures.Select(f => f.ToString("F0", inv))) + ")";
    }

    private static double? ParseSpeed(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            const string tail = " simulated seconds per wall second";
            if (!line.StartsWith("bench: ", StringComparison.Ordinal) || !line.TrimEnd().EndsWith(tail, StringComparison.Ordinal)) continue;
            var body = line.TrimEnd()[..^tail.Length];
            var at = body.LastIndexOf(' ');
            if (double.TryParse(body[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        }
        return null;
    }

    private static string? RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RoboBounce.slnx"))) return d.FullName;
        return null;
    }
}
