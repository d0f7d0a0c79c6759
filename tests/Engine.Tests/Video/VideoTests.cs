/*
 * Checks a VideoPlayer step by step: preparing, playing, looping, seeking, stopping and reading
 * files. MakePlayer returns a player whose events go into a list as strings, and the tests call
 * the player, advance with h.Step and compare the list. Preparing and seeking finish in a later
 * step and not inside the call, so their events are read after a step. Steps last 0.02 s, so a
 * frame of a 10 fps clip takes five of them.
 */
using Engine;

namespace Engine.Tests.Video;

public class VideoTests
{
    /// <summary>A player with every event written into a list.</summary>
    private static (VideoPlayer player, List<string> events) MakePlayer()
    {
        var events = new List<string>();
        var p = new GameObject("Video").AddComponent<VideoPlayer>();
        // Without this no frame entries would reach the list; the looping test switches it off to
        // leave them out.
        p.sendFrameReadyEvents = true;
        p.errorReceived += (_, m) => events.Add("error: " + m);
        p.frameReady += (_, f) => events.Add("frame " + f);
        p.loopPointReached += _ => events.Add("loop");
        p.prepareCompleted += _ => events.Add("prepared");
        p.seekCompleted += _ => events.Add("seeked");
        p.started += _ => events.Add("started");
        return (p, events);
    }

    private static VideoClip TenFpsClip(ulong frames = 30) => new("clip", frames, 10f);

    [Fact]
    public void A_clip_prepares_then_starts_shows_each_frame_in_order_and_reaches_its_end()
    {
        using var h = new TestHost();
        var (p, events) = MakePlayer();
        p.clip = TenFpsClip();
        Assert.Equal(30UL, p.frameCount);
        Assert.Equal(3.0, p.length, 6);
        p.Prepare();
        Assert.False(p.isPrepared); // never inside the call
        h.Step();
        Assert.True(p.isPrepared);
        Assert.Equal(new[] { "prepared" }, events);
        // Prepared, but no frame has been shown yet.
        Assert.Equal(-1, p.frame);

        events.Clear();
        p.Play();
        Assert.True(p.isPlaying);
        h.Step();
        Assert.Equal(new[] { "started", "frame 0" }, events);
        h.Step(150); // 3 s at 0.02 s a frame
        // The list was not cleared after the first step, so "started" and "frame 0" stand in
        // front. Each frame is expected once, although it stays for five steps.
        var expected = new List<string> { "started" };
        for (var f = 0; f < 30; f++) expected.Add("frame " + f);
        expected.Add("loop");
        Assert.Equal(expected, events);
        Assert.False(p.isPlaying);
        // At the end the last frame, 29, stays while time reads the full 3 s.
        Assert.Equal(29, p.frame);
        Assert.Equal(3.0, p.time, 6);

        events.Clear();
        p.Play(); // from the start again
        h.Step();
        Assert.Equal(new[] { "started", "frame 0" }, events);
    }

    [Fact]
    public void Play_on_an_unprepared_player_prepares_and_starts_in_the_next_frame_and_a_looping_clip_goes_round()
    {
        using var h = new TestHost();
        var (p, events) = MakePlayer();
        p.clip = TenFpsClip(10); // 1 s
        p.isLooping = true;
        p.sendFrameReadyEvents = false;
        p.Play();
        h.Step();
        Assert.Equal(new[] { "prepared", "started" }, events);
        Time.timeScale = 0f; // the game's pause does not hold a video
        h.Step(125); // 2.5 s
        // 2.5 s over a 1 s clip wraps twice and leaves 0.5 s, which is frame 5. Going round raises
        // no second "started".
        Assert.Equal(new[] { "prepared", "started", "loop", "loop" }, events);
        Assert.True(p.isPlaying);
        Assert.Equal(0.5, p.time, 3);
        Assert.Equal(5, p.frame);
    }

    [Fact]
    public void Setting_the_frame_or_time_seeks_and_the_seek_completes_in_the_next_frame_even_when_paused()
    {
        using var h = new TestHost();
        var (p, events) = MakePlayer();
        p.clip = TenFpsClip();
        p.Play();
        h.Step(50); // 1 s in: frame 9 or 10
        events.Clear();
        p.frame = 20;
        // The new position reads back at once; "frame 20" and "seeked" wait for the next step.
        Assert.Equal(20, p.frame);
        Assert.Equal(2.0, p.time, 6);
        h.Step();
        Assert.Equal(new[] { "frame 20", "seeked" }, events);
        h.Step(5);
        Assert.Equal(21, p.frame);

        p.Pause();
        events.Clear();
        p.time = 0.0;
        // Ten steps bring the seek's two events and no more, and the time stays at 0 as the player
        // is paused.
        h.Step(10);
        Assert.Equal(new[] { "frame 0", "seeked" }, events);
        Assert.False(p.isPlaying);
        Assert.Equal(0.0, p.time);

        p.time = 99; // clamped to the clip
        Assert.Equal(3.0, p.time, 6);
        // The frame stops at 29, the last index, although 3.0 s at 10 a second would give 30.
        Assert.Equal(29, p.frame);
    }

    [Fact]
    public void A_missing_video_file_raises_an_error_when_preparing_and_an_existing_one_plays_as_ten_seconds_at_30_fps()
    {
        using var h = new TestHost();
        var dir = Path.Combine(h.Engine.Folders.TemporaryCachePath, "Videos");
        Directory.CreateDirectory(dir);
        var (p, events) = MakePlayer();
        p.url = Path.Combine(dir, "missing.mp4");
        Assert.Equal(VideoSource.Url, p.source);
        p.Play();
        h.Step();
        // Play on an unreadable file gives the one error and no "started".
        Assert.Single(events);
        Assert.StartsWith("error: Cannot read file", events[0]);
        Assert.False(p.isPrepared);
        Assert.False(p.isPlaying);

        var file = Path.Combine(dir, "promo.mp4");
        File.WriteAllBytes(file, []);
        events.Clear();
        p.url = file;
        p.Prepare();
        h.Step();
        Assert.StartsWith("error: Cannot read file (it is empty)", Assert.Single(events));

        // Not empty any more, so preparing succeeds, and 300 frames at 30 a second make the 10 s.
        File.WriteAllBytes(file, new byte[] { 0, 0, 0, 24 });
        events.Clear();
        p.url = new Uri(file).AbsoluteUri; // file:// form
        Assert.Equal(0UL, p.frameCount); // unknown until prepared
        p.Prepare();
        h.Step();
        Assert.Equal(new[] { "prepared" }, events);
        Assert.Equal(300UL, p.frameCount);
        Assert.Equal(30f, p.frameRate);
        Assert.Equal(10.0, p.length, 6);

        p.url = "https://example.invalid/v.mp4";
        p.Prepare();
        h.Step();
        // The list still holds "prepared" from before, hence the last entry.
        Assert.StartsWith("error: Only local video files", events[^1]);
    }

    [Theory]
    [InlineData(int.MaxValue, 120UL, 30f)] // the whole clip: its own frames and rate
    [InlineData(100, 300UL, 30f)] // its header cut short: the defaults, no error
    public void An_mp4_file_plays_as_long_as_its_header_says(int keepBytes, ulong frames, float rate)
    {
        using var h = new TestHost();
        var clip = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "gemdrop.mp4"));
        var file = Path.Combine(h.Engine.Folders.TemporaryCachePath, "clip.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Math.Min turns int.MaxValue into the file's own length, while 100 cuts the copy after
        // 100 bytes.
        File.WriteAllBytes(file, clip.AsSpan(0, System.Math.Min(keepBytes, clip.Length)).ToArray());
        var (p, events) = MakePlayer();
        p.url = file;
        p.Prepare();
        h.Step();
        Assert.Equal(new[] { "prepared" }, events);
        Assert.Equal(frames, p.frameCount);
        Assert.Equal(rate, p.frameRate, 3);
    }

    [Fact]
    public void Stop_rewinds_and_keeps_the_player_prepared_and_a_disabled_player_stands_still()
    {
        using var h = new TestHost();
        var (p, events) = MakePlayer();
        p.clip = TenFpsClip();
        p.Play();
        h.Step(26);
        p.Stop();
        Assert.True(p.isPrepared);
        Assert.False(p.isPlaying);
        Assert.Equal(0.0, p.time);
        // Stop goes back to the state after preparing, with no frame shown, so Play needs no new
        // Prepare.
        Assert.Equal(-1, p.frame);

        p.Play();
        h.Step(11);
        var t = p.time;
        p.enabled = false;
        h.Step(50);
        Assert.Equal(t, p.time);
        // Playback goes on from where it stood, without another Play.
        p.enabled = true;
        h.Step(5);
        Assert.True(p.time > t);

        // Changing the source drops the preparation.
        p.clip = TenFpsClip(5);
        // Read without a step in between: assigning a clip takes effect at once.
        Assert.False(p.isPrepared);
        Assert.False(p.isPlaying);
    }
}
