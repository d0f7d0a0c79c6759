/*
 * Checks that the frames sent to a page add up to the true picture. One encoder is kept for a run
 * and its output applied to one PageState, while a fresh encoder, which has nothing sent before to
 * leave out, gives the whole frame to compare with. The kept encoder remembers what it sent, so
 * its frames must be applied in order and without a gap. Other tests check the capture of renderer
 * views that feeds the encoder, and the folding of sound cues that wait to be sent. Scene objects
 * and sounds are changed inside host.Run, and host.Step then brings presentation.Latest up to
 * date.
 */
using System.Text;
using Autopilot;
using Content;
using Engine;
using Engine.Presentation;
using Engine.SceneManagement;
using Game.Framework.Ui;
using Game.Screens;

namespace Web.Tests;

public sealed class FrameEncoderTests
{
    /// <summary>
    /// One stream of deltas is followed through a scene load, a stage start and 600 frames of play.
    /// Comparing along the way, not only at the end, catches a stale entry that a later delta would
    /// have overwritten.
    /// </summary>
    [Fact]
    public void Deltas_applied_frame_by_frame_give_what_a_full_frame_gives()
    {
        using var host = new TestHost(GameContent.Install, frameStep: 1f / 60f);
        var presentation = PresentationSystem.Of(host.Engine);
        host.Run(() => SceneManager.LoadScene(0));
        var deltas = new FrameEncoder();
        var page = new PageState();
        var sizes = new List<int>();
        // Steps once and sends once, so the encoder's memory and the page stay level. The byte
        // counts are kept for the size check at the end.
        void Frame()
        {
            host.Step();
            var bytes = deltas.Encode(presentation.Latest, 0, []);
            sizes.Add(bytes.Length);
            page.Apply(Encoding.UTF8.GetString(bytes));
        }
        // A new encoder's frame is whole, so a new PageState needs no earlier one. The kept
        // encoder is not used here, so comparing does not disturb its deltas.
        void Compare()
        {
            var whole = new PageState();
            whole.Apply(Encoding.UTF8.GetString(new FrameEncoder().Encode(presentation.Latest, 0, [])));
            Assert.Equal(whole.Describe(), page.Describe());
        }
        for (var i = 0; i < 30; i++) Frame();
        Compare();
        StageRoad.Enter(host.Host, 1);
        var input = host.Engine.Input();
        var closedAt = -1;
        string? robotBefore = null;
        for (var i = 0; i < 600; i++)
        {
            // Close the tutorial with the back key once it shows, then steer a little while the robot bounces.
            if (closedAt < 0 && TutorialShown(host))
            {
                input.SetKey(KeyCode.Escape, true);
                closedAt = i;
            }
            // Escape stays down for two steps, from frame closedAt to closedAt + 2. The left arrow
            // is then held for 40 frames, from 60 to 100 after the press.
            if (i == closedAt + 2) input.SetKey(KeyCode.Escape, false);
            if (closedAt >= 0 && i == closedAt + 60) input.SetKey(KeyCode.LeftArrow, true);
            if (closedAt >= 0 && i == closedAt + 100) input.SetKey(KeyCode.LeftArrow, false);
            Frame();
            // True at 99, 199 and so on up to 599, so the last comparison falls on the last frame.
            if (i % 100 == 99) Compare();
            if (i == 499) robotBefore = Robot(page);
        }
        // The robot's renderers were sent again as it moved, not only the first time.
        Assert.True(closedAt >= 0, "the tutorial did not show");
        Assert.NotEqual(robotBefore, Robot(page));
        // Only the first frame was whole: even entering the stage went out as a delta.
        Assert.Equal(1, page.Fulls);
        Assert.NotEmpty(page.Renderers);
        Assert.Contains("Text_PlayScore", page.UiNames());
        // A running stage changes little per frame: deltas are a small part of a whole frame.
        var whole = new FrameEncoder().Encode(presentation.Latest, 0, []).Length;
        // Only the last 60 frames are averaged, so the whole first frame and the stage's start do
        // not weigh in. If a whole frame were 50,000 B, the average would have to stay under 5,000
        // B.
        Assert.True(sizes.Skip(sizes.Count - 60).Average() < whole / 10.0, $"deltas {sizes.Skip(sizes.Count - 60).Average()} B, whole {whole} B");
    }

    /// <summary>
    /// Compares two captures of the same moment, one made by host.Step and one after an object's
    /// active state changed. No step lies between them, so a difference means a view was kept
    /// although it was out of date.
    /// </summary>
    [Fact]
    public void Every_frame_of_a_played_stage_shows_what_a_whole_look_at_its_renderers_finds()
    {
        using var host = new TestHost(GameContent.Install, frameStep: 1f / 60f);
        var presentation = PresentationSystem.Of(host.Engine);
        host.Run(() => SceneManager.LoadScene(0));
        host.Step(30);
        StageRoad.Enter(host.Host, 61);
        var input = host.Engine.Input();
        GameObject? poke = null;
        var closed = false;
        for (var i = 0; i < 900; i++)
        {
            if (!closed && TutorialShown(host))
            {
                input.SetKey(KeyCode.Escape, true);
                closed = true;
            }
            else input.SetKey(KeyCode.Escape, false);
            // Taps left and right in turn: left goes down at 0 and up at 5, right down at 60 and
            // up at 65. i / 60 is the same at both ends of a tap, so the key let go is the one
            // pressed.
            if (i % 60 == 0) input.SetKey(i / 60 % 2 == 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, true);
            else if (i % 60 == 5) input.SetKey(i / 60 % 2 == 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, false);
            host.Step();
            var kept = presentation.Latest.Renderers.ToArray();
            // An object turning active or not has the next look take in every renderer.
            host.Run(() =>
            {
                // A new object starts active, so the first pass turns it off and each later one
                // flips it: every pass is a real change.
                if (poke == null) poke = new GameObject("Poke");
                poke.SetActive(!poke.activeSelf);
                presentation.Capture();
            });
            var whole = presentation.Latest.Renderers.ToArray();
            Assert.True(whole.SequenceEqual(kept), $"frame {i}: {kept.Length} kept views, {whole.Length} in a whole look, first apart: {whole.Zip(kept).FirstOrDefault(p => !p.First.Equals(p.Second)).First.Name}");
        }
        Assert.True(closed, "the tutorial did not show");
    }

    /// <summary>
    /// Each name must match a case of the switch below letter for letter. A name without a case
    /// changes nothing and fails the test's last assertion; only "nothing" is exempt from it.
    /// </summary>
    public static TheoryData<string> UiChanges => new()
    {
        "nothing", "text rewrapped by a narrower box", "text laid out unwrapped in the same box", "text rewritten", "text recoloured",
        "image filled", "image turned", "image mirrored in place", "image moved", "image resprited", "raw image pixels changed",
        "image clipped", "image hidden",
    };

    /// <summary>
    /// A UI node whose inputs are unchanged is passed over before its numbers are formatted: after each change, the
    /// frames sent must give what a whole frame gives.
    /// </summary>
    [Theory]
    [MemberData(nameof(UiChanges))]
    public void A_changed_ui_node_is_sent_again(string change)
    {
        using var host = new TestHost();
        var presentation = PresentationSystem.Of(host.Engine);
        Text label = null!;
        Image image = null!;
        RawImage raw = null!;
        Texture2D pixels = null!;
        host.Run(() =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            // With anchors and pivot at zero, x and y place the box's lower left corner, measured
            // from the canvas's lower left corner.
            RectTransform Box(string name, float x, float y, float w, float h)
            {
                var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
                rt.SetParent(canvas.transform, false);
                rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
                rt.anchoredPosition = new Vector2(x, y);
                rt.sizeDelta = new Vector2(w, h);
                return rt;
            }
            label = Box("Label", 10, 10, 400, 100).gameObject.AddComponent<Text>();
            label.fontSize = 30;
            label.text = "one two three four five six seven eight nine ten eleven twelve";
            image = Box("Bar", 10, 200, 300, 40).gameObject.AddComponent<Image>();
            // Turning and mirroring go about the centre, so a scale of -1 leaves the bar's box
            // where it was.
            image.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            image.type = Image.Type.Filled;
            image.fillAmount = 0.5f;
            pixels = new Texture2D(2, 2);
            raw = Box("Picture", 10, 300, 64, 64).gameObject.AddComponent<RawImage>();
            raw.texture = pixels;
        });
        host.Step(2);
        var deltas = new FrameEncoder();
        var page = new PageState();
        // This first frame is whole and fills the encoder's memory; the one sent after the change
        // is a delta against it.
        page.Apply(Encoding.UTF8.GetString(deltas.Encode(presentation.Latest, 0, [])));
        var before = page.Describe();

        host.Run(() =>
        {
            switch (change)
            {
                case "text rewrapped by a narrower box":
                    label.rectTransform.sizeDelta = new Vector2(150, 300);
                    break;
                case "text laid out unwrapped in the same box":
                    // Box, string and colour stay the same, so comparing those alone would miss
                    // this change.
                    label.horizontalOverflow = HorizontalWrapMode.Overflow;
                    break;
                case "image mirrored in place":
                    image.rectTransform.localScale = new Vector3(-1, 1, 1);
                    break;
                case "text rewritten":
                    label.text = "six seven";
                    break;
                case "text recoloured":
                    label.color = Color.red;
                    break;
                case "image filled":
                    image.fillAmount = 0.75f;
                    break;
                case "image turned":
                    image.rectTransform.localRotation = Quaternion.Euler(0, 0, 30);
                    break;
                case "image moved":
                    image.rectTransform.anchoredPosition = new Vector2(40, 220);
                    break;
                case "image resprited":
                    image.sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
                    break;
                case "raw image pixels changed":
                    // raw.texture still refers to the same Texture2D, so only the texture's
                    // content tells that something changed.
                    pixels.SetPixel(0, 0, Color.green);
                    pixels.Apply();
                    break;
                case "image clipped":
                    image.gameObject.AddComponent<RectMask2D>();
                    image.rectTransform.SetParent(raw.rectTransform, true);
                    break;
                case "image hidden":
                    image.gameObject.SetActive(false);
                    break;
            }
        });
        host.Step();
        page.Apply(Encoding.UTF8.GetString(deltas.Encode(presentation.Latest, 0, [])));
        var whole = new PageState();
        whole.Apply(Encoding.UTF8.GetString(new FrameEncoder().Encode(presentation.Latest, 0, [])));

        Assert.Equal(whole.Describe(), page.Describe());
        // Without this, a change with no visible effect would pass, as both sides would still show
        // the old picture.
        if (change != "nothing") Assert.NotEqual(before, whole.Describe());
    }

    /// <summary>
    /// The list is read inside host.Run and the answer carried out in a captured variable. Null
    /// entries are passed over, and a tutorial in an inactive object does not count.
    /// </summary>
    private static bool TutorialShown(TestHost host)
    {
        var shown = false;
        host.Run(() => shown = BF_PopupManager.Instance.m_popupList.Any(t => t != null && t.gameObject.activeInHierarchy && t.GetComponent<Popup_Tutorial>() != null));
        return shown;
    }

    /// <summary>
    /// Joins the text of the entries that name robot_body, so a changed number changes the result.
    /// With no match it is empty, and two empty results fail the NotEqual check above.
    /// </summary>
    private static string Robot(PageState page) => string.Join(";", page.Renderers.Values.Where(r => r.Contains("\"robot_body\"")));

    [Fact]
    public void A_reset_sends_the_next_frame_whole_and_a_still_frame_sends_only_its_header()
    {
        using var host = new TestHost(GameContent.Install);
        var presentation = PresentationSystem.Of(host.Engine);
        host.Run(() => SceneManager.LoadScene(0));
        host.Step(5);
        var encoder = new FrameEncoder();
        Assert.Contains("\"full\":true", Encoding.UTF8.GetString(encoder.Encode(presentation.Latest, 0, [])));
        // No step was made since the last call, so only the frame number and the second argument,
        // here 7, are left to send.
        var same = Encoding.UTF8.GetString(encoder.Encode(presentation.Latest, 7, []));
        Assert.Equal($"{{\"t\":\"f\",\"f\":{presentation.Latest.Frame},\"a\":7}}", same);
        encoder.Reset();
        Assert.Contains("\"full\":true", Encoding.UTF8.GetString(encoder.Encode(presentation.Latest, 0, [])));
    }

    [Fact]
    public void A_volume_change_of_a_sound_whose_cue_waits_for_a_frame_takes_that_cue_place()
    {
        using var host = new TestHost();
        var presentation = PresentationSystem.Of(host.Engine);
        var cues = new List<SoundCue>();
        // Adds to the same waiting list on each call; only cues.Clear, standing for a send,
        // empties it.
        void Frame(float bus)
        {
            host.Run(() => AudioManager.SetBusVolumeByName("BusBgm", bus));
            host.Step();
            GameSession.CollectSounds(presentation.Latest, cues);
        }
        host.Run(() =>
        {
            AudioManager.AddBus("BusBgm", 0f);
            AudioManager.AddSoundGroup("Title", "BusBgm", new[] { new SoundClipInfo("title", 30f) }, loop: true);
            AudioManager.PlaySound("Title");
        });
        Frame(0f);
        Frame(0.5f);
        // The Play cue was still waiting when the bus went from 0 to 0.5, so it carries the new
        // volume and no Volume cue follows it.
        Assert.Equal([(SoundCueKind.Play, "Title", 0.5f)], cues.Select(c => (c.Kind, c.Group, c.Volume)));
        // Sent; the next frames wait while the slider moves on.
        cues.Clear();
        Frame(0.3f);
        Frame(0.2f);
        Frame(1f);
        // With the Play cue gone, 0.3, 0.2 and 1 fold into a single Volume cue that holds the
        // latest value.
        Assert.Equal([(SoundCueKind.Volume, "Title", 1f)], cues.Select(c => (c.Kind, c.Group, c.Volume)));
    }
}
