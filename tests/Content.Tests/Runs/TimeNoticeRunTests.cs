using Autopilot;
using Engine;
using Engine.Presentation;
using Game.Framework.Data;
using Game.Gameplay;
using SnapshotRendering;

namespace Content.Tests.Runs;

/// <summary>The Go text, the remaining-time notices and the low-time warning of a real run, as the screen draws them.</summary>
public sealed class TimeNoticeRunTests
{
    /// <summary>What the screen draws of one graphic: its alpha with every enclosing group's, and where; null when it is not drawn.</summary>
    private static (float Alpha, Rect Rect, string? Text)? Drawn(PresentationSnapshot snap, string name)
    {
        foreach (ref readonly var node in snap.Ui)
            if (node.Name == name && node.Drawn) return (node.Color.a, node.ScreenRect, node.Text);
        return null;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    public void The_Go_text_the_remaining_time_notices_and_the_low_time_warning_are_seen_in_a_real_run(int width, int height)
    {
        // 32 s on a field the robot bounces on in place: the 30 s notice after 2 s of play, the 10 s one and the warning after 22 s.
        using var maps = new RealGame.MapFolder((1, RealGame.MapBytes(32, [.. Enumerable.Repeat("###########", 40), "GGGGGGGGGGG", "GGGGGSGGGGG"])));
        using var game = new RealGame(new RunOptions { Pilot = false }, data: maps.Path, tutorialSeen: true,
            device: new DeviceFacts { ScreenWidth = width, ScreenHeight = height });
        var snap = PresentationSystem.Of(game.Host.Engine).Latest;
        var shape = width + "x" + height;
        var screen = new Rect(0f, 0f, width, height);
        game.Driver.StartStage(1);
        Assert.True(game.Until(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.nowStatus == eInGameStatus.Play, 10f));

        // The Go text: drawn at once, whole while it settles, gone after a second.
        var go = new List<float>();
        for (var frame = 0; frame < 75; frame++)
        {
            go.Add(Drawn(snap, "Text_Go")?.Alpha ?? 0f);
            if (frame == 10) SnapshotRenderer.RenderToPng(game.Host, Shots.PathOf("go-" + shape + ".png"));
            if (frame == 25)
            {
                var settled = Drawn(snap, "Text_Go");
                Assert.NotNull(settled);
                Assert.Equal("GO!", settled.Value.Text);
                Assert.True(screen.Contains(settled.Value.Rect.min) && screen.Contains(settled.Value.Rect.max), "the Go text at rest lies on the screen");
            }
            game.Host.Step();
        }
        Assert.True(go.Take(30).All(a => a > 0.95f), "the Go text drawn whole for its first 0.6 s: " + string.Join(" ", go.Take(30).Select(a => a.ToString("F2", System.Globalization.CultureInfo.InvariantCulture))));
        Assert.True(go[^1] < 0.01f, "the Go text gone a second and a half after it showed");

        // The notice of 30 s: drawn whole for a while, then faded out.
        Assert.True(game.Until(() => Drawn(snap, "Text_RemainTimeInfo") is { Alpha: > 0.95f }, 3f), "the 30 s notice is not seen");
        Assert.Equal("30 seconds left!", Drawn(snap, "Text_RemainTimeInfo")!.Value.Text);
        game.Host.RunFor(0.5f);
        var notice = Drawn(snap, "Text_RemainTimeInfo");
        Assert.True(notice is { Alpha: > 0.95f } && screen.Contains(notice.Value.Rect.center), "the 30 s notice held on the screen");
        SnapshotRenderer.RenderToPng(game.Host, Shots.PathOf("notice-30-" + shape + ".png"));
        game.Host.RunFor(1.5f);
        Assert.True(Drawn(snap, "Text_RemainTimeInfo") is null or { Alpha: < 0.01f }, "the 30 s notice faded out");

        // At 10 s the warning flashes the screen red and back, step after step, under the notice of 10 s.
        Assert.True(game.Until(() => Drawn(snap, "TimeWarning") is { Alpha: > 0.01f }, 22f), "the low-time warning is not seen");
        var warning = new List<float>();
        string? tenText = null;
        for (var frame = 0; frame < 60; frame++)
        {
            warning.Add(Drawn(snap, "TimeWarning")?.Alpha ?? 0f);
            if (Drawn(snap, "Text_RemainTimeInfo") is { Alpha: > 0.95f } ten) tenText = ten.Text;
            if (frame == 15) SnapshotRenderer.RenderToPng(game.Host, Shots.PathOf("warning-" + shape + ".png"));
            game.Host.Step();
        }
        Assert.Equal("10 seconds left!", tenText);
        var peak = warning.IndexOf(warning.Max());
        Assert.InRange(warning[peak], 0.25f, 0.31f);
        Assert.True(warning.Skip(peak).Min() < 0.05f, "the warning fades back after its peak");
    }
}
