/*
 * Checks that frames with a standing snapshot cost no allocations once the scene has run in. Both
 * tests build a scene inside the host, step it until buffers and caches have filled, and then
 * measure many more steps with StepAllocations, where a null Fault is the pass. The first scene is
 * large but plain. The second changes text, layout and sound from the Churn behaviour while a
 * tween and a video run.
 */
using Engine;
using Engine.Hosting;
using Engine.Presentation;

namespace Engine.Tests.Presentation;

public class PresentationAllocationTests
{
    [Fact]
    public void Taking_the_snapshot_of_a_busy_screen_every_frame_allocates_nothing()
    {
        using var h = new TestHost();
        var presentation = PresentationSystem.Of(h.Engine);
        h.Host.Run(BusyScenes.BuildBusyPresentation);
        h.Engine.Input().SetMousePosition(new Vector2(300, 300));
        h.Step(500);
        // The counts prove that the snapshot really holds the busy scene, since an empty one would
        // pass the allocation check for nothing.
        Assert.Equal(300, presentation.Latest.RendererCount);
        Assert.Equal(200, presentation.Latest.UiCount);
        Assert.Null(StepAllocations.Of(10_000, _ => h.Step()).Fault);
    }
}

public class RichPresentationAllocationTests
{
    /// <summary>Rewrites a label and a row height every frame and restarts a sound now and then.</summary>
    private sealed class Churn : Behaviour
    {
        /// <summary>
        /// Build must fill these arrays before the first frame: Update takes remainders by their
        /// lengths, and a length of 0 would throw.
        /// </summary>
        public Text[] Labels = [];
        public LayoutElement[] Rows = [];
        public string[] Texts = [];
        public int Frame;

        protected override void Update()
        {
            Frame++;
            // There are 40 labels and 7 texts. A label's turn comes every 40 frames, by which time
            // the text index has moved on by 5, so the label gets a different text each time.
            Labels[Frame % Labels.Length].text = Texts[Frame % Texts.Length];
            // Heights run through 40, 50 and 60. A row comes round after 40 frames, which shifts
            // the remainder by 1, so its height changes on each visit and forces a layout rebuild.
            Rows[Frame % Rows.Length].preferredHeight = 40 + Frame % 3 * 10;
            if (Frame % 50 == 0) AudioManager.PlaySound("Jump");
        }
    }

    private static void Build()
    {
        BusyScenes.BuildBusyPresentation();
        AudioManager.AddBus("BusEffect");
        AudioManager.AddSoundGroup("Jump", "BusEffect", new[] { new SoundClipInfo("jump", 0.3f) });
        var canvas = Object.FindObjectOfType<Canvas>()!;
        var view = CanvasFixture.Rect("view", canvas, 0, 0, 400, 600);
        view.gameObject.AddComponent<RectMask2D>();
        // The fitter grows this rect to the height of its rows. At 40 or more each, the 40 rows
        // need at least 1600 in a view of 600, so some of them are clipped.
        var content = CanvasFixture.Rect("content", view, 0, 0, 400, 10);
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var churn = new GameObject("churn").AddComponent<Churn>();
        churn.Labels = new Text[40];
        churn.Rows = new LayoutElement[40];
        for (var i = 0; i < 40; i++)
        {
            var row = CanvasFixture.Rect("row" + i, content, 0, 0, 10, 10);
            row.gameObject.AddComponent<HorizontalLayoutGroup>().padding = new RectOffset(4, 4, 2, 2);
            churn.Rows[i] = row.gameObject.AddComponent<LayoutElement>();
            CanvasFixture.Image("icon", row, 0, 0, 30, 30);
            var label = CanvasFixture.Rect("label", row, 0, 0, 10, 10).gameObject.AddComponent<Text>();
            label.text = "row " + i;
            churn.Labels[i] = label;
        }
        // The strings are made in advance, so Update swaps references and the measured frames
        // build no text of their own.
        churn.Texts = Enumerable.Range(0, 7).Select(i => $"<b>Score</b> <color=#FFCC00>{i * 1234}</color> 점수").ToArray();

        var robot = new GameObject("Robot");
        var hips = new GameObject("Hips").transform;
        hips.SetParent(robot.transform, false);
        var skin = robot.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = new Mesh("Robot_Body", new Bounds(Vector3.zero, Vector3.one));
        skin.rootBone = hips;
        skin.bones = [hips];
        robot.transform.TweenMoveY(2f, 0.7f).SetLoops(-1, LoopType.Yoyo);
        new GameObject("Shadow").AddComponent<Projector>();
        var video = new GameObject("Video").AddComponent<VideoPlayer>();
        video.clip = new VideoClip("promo", 60, 30f);
        video.isLooping = true;
        video.Play();
    }

    [Fact]
    public void Layout_rebuilds_text_layouts_clipping_and_the_richer_snapshot_allocate_nothing_per_frame()
    {
        using var h = new TestHost();
        var presentation = PresentationSystem.Of(h.Engine);
        h.Host.Run(Build);
        // Every pairing of 40 labels with 7 texts has come up after 280 frames, so 600 steps go
        // through them about twice before the measuring starts.
        h.Step(600);
        var rebuilds = UiSystem.Of(h.Engine).LayoutRebuildCount;
        Assert.Null(StepAllocations.Of(1_000, _ => h.Step()).Fault);
        // At least one rebuild per measured step shows that layout work was really done in the
        // frames found free of allocations.
        Assert.True(UiSystem.Of(h.Engine).LayoutRebuildCount >= rebuilds + 1_000);
        var snap = presentation.Latest;
        Assert.True(snap.BoneCount > 0 && snap.ProjectorCount == 1 && snap.VideoCount == 1);
        Assert.Contains(snap.Ui.ToArray(), u => u.Clipped && u.TextLayout is not null);
        Assert.DoesNotContain(h.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }
}
