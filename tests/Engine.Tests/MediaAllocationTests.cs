/*
 * Checks that a busy media scene runs without allocating: ten looping sound groups, one of them
 * fading, a looping video with a frame handler, a localization table and a pool of 101 copies.
 * Asker queries the facades and recycles one copy in its Update, while the test keeps the other
 * hundred spawned. After 1000 warm-up frames 10,000 more are measured, and the closing checks show
 * that the sounds, the video and the pool were really at work.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests;

public class MediaAllocationTests
{
    /// <summary>Asks the media facades what game code asks each frame, and recycles one pooled copy.</summary>
    private sealed class Asker : Behaviour
    {
        public SpawnPool? pool;
        public Transform? cycled;
        public int answers;

        protected override void Update()
        {
            if (AudioManager.IsSoundGroupPlaying("Loop3")) answers++;
            if (Engine.Localization.TryGetTranslation("Popup/Ads_TimeOut", out _)) answers++;
            // In the first frame cycled is still null, so the pool has to accept null here.
            // Despawning before spawning frees a copy for reuse, which keeps the pool within its
            // preloaded 101.
            if (pool!.IsSpawned(cycled)) pool.Despawn(cycled);
            cycled = pool.Spawn("Block", Vector3.one, Quaternion.identity);
        }
    }

    [Fact]
    public void Looping_sounds_a_playing_video_and_a_hundred_pooled_copies_allocate_nothing_per_frame()
    {
        using var h = new TestHost(e => e.Resources.RegisterTemplate("Pool/Block", () =>
        {
            var go = new GameObject("Block");
            new GameObject("Face").transform.SetParent(go.transform, false);
            return go;
        }));
        for (var i = 0; i < 10; i++)
        {
            AudioManager.AddSoundGroup("Loop" + i, "BusBgm", new[] { new SoundClipInfo("loop" + i, 0.5f + i * 0.1f) }, loop: true);
            Assert.True(AudioManager.PlaySound("Loop" + i).SoundPlayed);
        }
        AudioManager.AddBus("BusBgm");
        // The fade takes 1000 s and the run 11,000 frames of 0.02 s, or 220 s, so it is in
        // progress throughout the measurement.
        AudioManager.FadeSoundGroupToVolume("Loop0", 0.5f, 1000f);
        Engine.Localization.LoadTextTable("Term\tEnglish\nPopup/Ads_TimeOut\tTimed out\n");

        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.clip = new VideoClip("promo", 45, 30f);
        player.isLooping = true;
        player.sendFrameReadyEvents = true;
        var frames = 0L;
        player.frameReady += (_, f) => frames += f;
        player.Play();

        var pool = SpawnPools.Create("Objects");
        pool.AddTemplatePool(new TemplatePool(Resources.Load<GameObject>("Pool/Block")!.transform) { preloadAmount = 101 });
        for (var i = 0; i < 100; i++) Assert.NotNull(pool.Spawn("Block", new Vector3(i, 0f, 0f), Quaternion.identity));
        var asker = new GameObject("asker").AddComponent<Asker>();
        // Set before the first step, as Update uses the pool without a null check.
        asker.pool = pool;

        h.Step(1000); // warm-up
        Assert.Null(StepAllocations.Of(10_000, _ => h.Step()).Fault);
        Assert.True(player.isPlaying);
        Assert.True(frames > 0);
        Assert.Equal(101, pool.Count);
        Assert.True(AudioManager.IsSoundGroupPlaying("Loop9"));
        Assert.True(asker.answers > 10_000);
    }
}
