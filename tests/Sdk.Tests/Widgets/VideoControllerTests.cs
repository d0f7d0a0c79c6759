/*
 * Tests a video controller on top of the host's video player: loading, the repeating section, the
 * end of playback, seeking and restarting. Each test gets its own data folder and host, and most
 * start through Playing, which loads the clip, waits until it is prepared and then plays it. As
 * one host step is one video frame, step counts in the tests can be read as frame numbers. The
 * frames the player reports are gathered in a list shared by the helper and the tests.
 */
using Engine;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

public sealed class VideoControllerTests : IDisposable
{
    // One frame of the host is one frame of the video (a file plays 300 frames at 30 per second here).
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("widgets-video-");
    private readonly TestHost _host;
    private readonly List<long> _frames = new();

    public VideoControllerTests()
    {
        Directory.CreateDirectory(Path.Combine(_data.FullName, "Videos"));
        // Four bytes are enough, because the length and rate used here do not come from the file's
        // content.
        File.WriteAllBytes(Path.Combine(_data.FullName, "Videos", "intro.mp4"), new byte[] { 0, 0, 0, 24 });
        _host = new TestHost(data: _data.FullName, frameStep: 1f / 30f);
    }

    public void Dispose()
    {
        // The host goes first, so that it is finished with the folder before the folder is
        // deleted.
        _host.Dispose();
        _data.Delete(true);
    }

    private (VideoController controller, VideoPlayer player) Controller()
    {
        var result = _host.Run(() =>
        {
            var go = new GameObject("Video");
            // Kept inactive until the controller has its player, so it never wakes with the video
            // field unset.
            go.SetActive(false);
            var p = go.AddComponent<VideoPlayer>();
            var c = go.AddComponent<VideoController>();
            c.video = p;
            go.SetActive(true);
            return (c, p);
        });
        return result;
    }

    private (VideoController controller, VideoPlayer player) Playing(bool repeat, long forceEnd = -1)
    {
        var (c, p) = Controller();
        _host.Run(() =>
        {
            c.IsRepeatSection = repeat;
            c.forceEndFrame = forceEnd;
            c.LoadVideo("intro.mp4");
        });
        // Preparation takes frames to finish, so playing waits for it, for at most one simulated
        // second.
        Assert.True(_host.Host.RunUntil(() => c.IsPrepared, 1f));
        _host.Run(() =>
        {
            c.PlayVideo();
            p.frameReady += (_, f) => _frames.Add(f);
            p.sendFrameReadyEvents = true;
        });
        return (c, p);
    }

    [Fact]
    public void Loading_the_same_name_twice_prepares_once_from_the_video_folder()
    {
        var (c, p) = Controller();
        var prepared = 0;
        _host.Run(() =>
        {
            p.prepareCompleted += _ => prepared++;
            c.LoadVideo("intro.mp4");
        });
        _host.Step(3);
        _host.Run(() => c.LoadVideo("intro.mp4"));
        _host.Step(3);
        Assert.Equal(1, prepared);
        Assert.Equal(Application.dataPath + "/Videos/intro.mp4", p.url);
        Assert.True(c.IsPrepared);
        // 300 frames at 30 per second make 10 seconds.
        Assert.Equal(10UL, c.Duration);
    }

    [Fact]
    public void With_the_section_on_the_intro_plays_once_then_frames_38_to_82_repeat_and_the_cover_rises_at_38()
    {
        var (c, _) = Playing(repeat: true);
        // Thirty frames stop short of frame 38, so the cover must still be down.
        _host.Step(30);
        Assert.False(c.IsCoverScreen);
        _host.Step(300);
        Assert.True(c.IsCoverScreen);
        Assert.False(c.IsDone);
        Assert.True(c.IsPlaying);

        // Finds the first frame at or past 82, where the section first jumps back. Up to there
        // every frame from 1 to 82 must appear once and in order; frame 0 is filtered out, so it
        // may be reported or not.
        var firstJump = _frames.FindIndex(f => f >= 82);
        Assert.Equal(Enumerable.Range(1, 82).Select(i => (long)i), _frames.Take(firstJump + 1).Where(f => f > 0));
        var after = _frames.Skip(firstJump + 1).ToArray();
        // The upper bound is 83, which leaves room for one frame past the section's end before the
        // jump.
        Assert.All(after, f => Assert.InRange(f, 38, 83));
        // About 248 of the 330 frames remain after frame 82, and a round takes about 45, so frame
        // 38 comes up at least five times.
        Assert.True(after.Count(f => f == 38) >= 5); // 330 frames: the section came round several times
    }

    [Fact]
    public void With_the_section_off_the_video_runs_to_its_end_and_is_done()
    {
        var (c, p) = Playing(repeat: false);
        _host.Step(45);
        Assert.True(c.IsCoverScreen);
        // 45 + 270 = 315 steps, past the clip's 300 frames, the last of which is number 299.
        _host.Step(270);
        Assert.True(c.IsDone);
        Assert.False(p.isPlaying);
        Assert.Equal(299, _frames.Max());
    }

    [Fact]
    public void A_forced_end_frame_marks_the_video_done_while_the_player_keeps_playing()
    {
        var (c, p) = Playing(repeat: false, forceEnd: 120);
        _host.Step(115);
        Assert.False(c.IsDone);
        // 115 steps stay below the forced end at 120 and 125 pass it, yet both are far from frame
        // 299, so the player itself has no reason to stop.
        _host.Step(10);
        Assert.True(c.IsDone);
        Assert.True(p.isPlaying);
    }

    [Theory]
    [InlineData(1.5f, 10.0)]
    [InlineData(-1f, 0.0)]
    [InlineData(0.55f, 5.5)]
    public void Seeking_goes_to_the_clamped_fraction_of_the_whole_second_duration(float nTime, double seconds)
    {
        var (c, _) = Playing(repeat: false);
        _host.Step(10);
        _host.Run(() => c.Seek(nTime));
        Assert.Equal(seconds, c.Time);
    }

    [Fact]
    public void Restarting_leaves_the_video_paused_at_the_start()
    {
        var (c, _) = Playing(repeat: false);
        _host.Step(40);
        _host.Run(c.RestartVideo);
        // Five more frames pass, so a video that was rewound but still running would show a time
        // above zero.
        _host.Step(5);
        Assert.False(c.IsPlaying);
        Assert.Equal(0.0, c.Time);
        Assert.Equal(0.0, c.NTime);
    }

    [Fact]
    public void A_player_without_a_source_never_counts_as_prepared_and_plays_nothing()
    {
        var (c, p) = Controller();
        _host.Run(() =>
        {
            c.PrepareVideo();
            c.PlayVideo();
        });
        _host.Step(5);
        Assert.False(c.IsPrepared);
        Assert.False(p.isPlaying);
        Assert.Equal(0UL, c.Duration);
        // With a duration of zero the normalised time must still read 0, not NaN.
        Assert.Equal(0.0, c.NTime);
    }
}
