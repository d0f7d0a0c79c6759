/*
 * Checks what the parts of a presentation snapshot carry: meshes, materials, bones, projectors, UI
 * nodes, textures, sounds and videos. The tests build a scene inside the host, step once and
 * compare the snapshot with what was set. Views refer to shared lists by a start and a count or by
 * an index, so materials, bones and textures are looked up through the snapshot. Sounds appear
 * twice: as voices for as long as they play, and as events in the one frame where something
 * changed.
 */
using Engine;
using Engine.Presentation;
using Engine.Tests.UI;

namespace Engine.Tests.Presentation;

public class SnapshotContentTests
{
    [Fact]
    public void World_renderers_carry_mesh_kind_size_material_values_and_a_skin_its_bones()
    {
        using var h = new TestHost();
        var snap = PresentationSystem.Of(h.Engine).Latest;
        h.Host.Run(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.fieldOfView = 40;
            var block = GameObject.CreatePrimitive(PrimitiveType.Cube);
            // Scaled in x and z only, so the top face stays at y = 0.5, which is the height the
            // projector is expected to hit.
            block.transform.localScale = new Vector3(2, 1, 2);
            var material = new Material(Shader.Find("Standard")) { name = "Side", color = Color.blue };
            material.SetFloat("_Glow", 0.75f);
            block.GetComponent<Renderer>()!.sharedMaterial = material;

            var robot = new GameObject("Robot");
            robot.transform.position = new Vector3(0, 3, 0);
            var hips = new GameObject("Hips").transform;
            hips.SetParent(robot.transform, false);
            var head = new GameObject("Head").transform;
            head.SetParent(hips, false);
            head.localPosition = new Vector3(0, 1, 0);
            var skin = new GameObject("Body").AddComponent<SkinnedMeshRenderer>();
            skin.transform.SetParent(robot.transform, false);
            skin.sharedMesh = new Mesh("Robot_Body", new Bounds(Vector3.zero, new Vector3(0.6f, 1.1f, 0.5f)));
            skin.rootBone = hips;
            skin.bones = [hips, head];

            var shadow = new GameObject("Shadow").AddComponent<Projector>();
            shadow.transform.SetParent(robot.transform, false);
            shadow.transform.localPosition = new Vector3(0, 2, 0);
            // A turn of 90 degrees about x points the projector's forward axis straight down. It
            // stands at y = 3 + 2 = 5, above the robot and the block.
            shadow.transform.localRotation = Quaternion.Euler(90, 0, 0);
            shadow.orthographic = true;
            shadow.orthographicSize = 0.7f;
            shadow.material = new Material(Shader.Find("Projector")) { name = "Blob", color = new Color(0, 0, 0, 0.5f) };
        });
        h.Step();

        Assert.Equal(PresentationSnapshot.FormatVersion, snap.Version);
        Assert.Equal(40f, snap.Camera.FieldOfView);
        var block = snap.Renderers.ToArray().Single(r => r.MeshKind == MeshKind.Cube);
        // The local size leaves the scale out. A viewer gets the world size by multiplying the
        // two: (1, 1, 1) * (2, 1, 2).
        Assert.Equal(Vector3.one, block.LocalSize);
        Assert.Equal(new Vector3(2, 1, 2), block.Scale);
        Assert.Equal("Side", block.MaterialName);
        Assert.Equal("Standard", block.ShaderName);
        // The values sit in one list shared by the snapshot, and the view names its own stretch of
        // it. The bones below are sliced in the same way.
        var values = snap.MaterialValuesOf(block.MaterialStart, block.MaterialCount).ToArray();
        Assert.Contains(values, v => v.Name == "_Glow" && v.Kind == MaterialValueKind.Float && v.Value.x == 0.75f);
        Assert.Contains(values, v => v.Name == "_Color" && v.Kind == MaterialValueKind.Color);

        var body = snap.Renderers.ToArray().Single(r => r.Kind == RendererKind.SkinnedMesh);
        Assert.Equal(MeshKind.Custom, body.MeshKind);
        Assert.Equal("Robot_Body", body.Mesh);
        Assert.Equal(new Vector3(0.6f, 1.1f, 0.5f), body.LocalSize);
        var bones = snap.Bones.Slice(body.BoneStart, body.BoneCount).ToArray();
        // The bones keep the order of the skin's bones array, which is what lets a viewer match
        // them to the mesh.
        Assert.Equal(new[] { "Hips", "Head" }, bones.Select(b => b.Name));
        // Bone positions are in world space: the robot's 3 plus the head's 1 above the hips gives
        // 4.
        Assert.Equal(new Vector3(0, 4, 0), bones[1].Position);

        var projector = Assert.Single(snap.Projectors.ToArray());
        Assert.True(projector.Orthographic);
        Assert.Equal("Blob", projector.MaterialName);
        Assert.Equal(0.5f, projector.Color.a);
        // The shadow passes the robot that casts it and lands on the block's top.
        Assert.True(projector.Hit);
        Assert.Equal(0.5f, projector.HitPoint.y, 3);
        Assert.Equal(new Vector3(2, 1, 2), block.WorldBounds.size);
    }

    [Fact]
    public void Ui_nodes_carry_textures_with_versions_fills_text_layout_and_material_values()
    {
        using var h = new TestHost();
        var snap = PresentationSystem.Of(h.Engine).Latest;
        Texture2D icon = null!;
        h.Host.Run(() =>
        {
            var canvas = CanvasFixture.Canvas();
            icon = new Texture2D(2, 2) { name = "icon" };
            var raw = CanvasFixture.Rect("Icon", canvas, 0, 0, 64, 64).gameObject.AddComponent<RawImage>();
            raw.texture = icon;
            raw.uvRect = new Rect(0, 0, 0.5f, 1);
            var bar = CanvasFixture.Image("Bar", canvas, 0, 100, 200, 20);
            bar.type = Image.Type.Filled;
            bar.fillMethod = Image.FillMethod.Horizontal;
            bar.fillOrigin = (int)Image.OriginHorizontal.Right;
            bar.fillAmount = 0.3f;
            var blur = CanvasFixture.Image("Blur", canvas, 0, 200, 100, 100);
            blur.material = new Material(Shader.Find("UI/Blur")) { name = "Blur" };
            blur.material.SetFloat("_Size", 3f);
            var label = CanvasFixture.Rect("Title", canvas, 0, 300, 200, 50).gameObject.AddComponent<Text>();
            label.text = "<b>Stage</b> 1";
            label.alignment = TextAnchor.MiddleCenter;
            label.fontStyle = FontStyle.Italic;
        });
        h.Step();
        // This copy belongs to the first frame. Bar, Blur and Title are read from it at the end,
        // after further steps, which works because nothing but the icon's pixels changes in
        // between.
        var ui = snap.Ui.ToArray();
        var icon0 = ui.Single(u => u.Name == "Icon");
        Assert.Equal(UiKind.RawImage, icon0.Kind);
        Assert.Equal(0.5f, icon0.UvRect.width);
        var texture = snap.Textures[icon0.TextureIndex];
        Assert.Equal(("icon", 2, 2, true), (texture.Name, texture.Width, texture.Height, texture.HasPixels));
        // The version tells a viewer when to upload the pixels again. It has to change after Apply
        // and also when an image is loaded.
        var version = texture.Version;
        h.Host.Run(() =>
        {
            icon.SetPixel(1, 0, Color.red);
            icon.Apply();
        });
        h.Step();
        // The node is fetched again, since a texture index counts within the snapshot it was read
        // from.
        icon0 = snap.Ui.ToArray().Single(u => u.Name == "Icon");
        Assert.NotEqual(version, snap.Textures[icon0.TextureIndex].Version);
        // Pixels run along a row first, so index 1 of this 2 by 2 texture is the pixel at x = 1, y
        // = 0.
        Assert.Equal(new Color32(255, 0, 0, 255), snap.PixelsOf(icon0.TextureIndex)[1]);
        // A downloaded icon arrives as new pixels: a new version and size.
        version = snap.Textures[icon0.TextureIndex].Version;
        // Encoding a 3 by 1 texture gives real PNG bytes without a file. Loading them resizes the
        // icon from 2 by 2 to 3 by 1 while it stays the same texture object.
        h.Host.Run(() => Assert.True(icon.LoadImage(new Texture2D(3, 1).EncodeToPNG())));
        h.Step();
        var loaded = snap.Textures[snap.Ui.ToArray().Single(u => u.Name == "Icon").TextureIndex];
        Assert.NotEqual(version, loaded.Version);
        Assert.Equal((3, 1), (loaded.Width, loaded.Height));

        var bar0 = ui.Single(u => u.Name == "Bar");
        // The fill origin is carried as a plain number. Right, as set above, is 1 for a horizontal
        // fill.
        Assert.Equal((Image.Type.Filled, Image.FillMethod.Horizontal, 1, 0.3f), (bar0.ImageType, bar0.FillMethod, bar0.FillOrigin, bar0.Fill));
        var blur0 = ui.Single(u => u.Name == "Blur");
        Assert.Equal(3f, snap.MaterialValuesOf(blur0.MaterialStart, blur0.MaterialCount).ToArray().Single(v => v.Name == "_Size").Value.x);
        var title = ui.Single(u => u.Name == "Title");
        Assert.Equal((TextAnchor.MiddleCenter, FontStyle.Italic, true), (title.Alignment, title.FontStyle, title.RichText));
        // The tags are gone from the visible text and live on as styles. The first run is bold by
        // its tag and italic by the label's own style, hence BoldAndItalic.
        Assert.Equal("Stage 1", title.TextLayout!.VisibleText());
        Assert.Equal(FontStyle.BoldAndItalic, title.TextLayout.Runs[0].Style);
    }

    [Fact]
    public void Sounds_show_as_voices_with_play_and_stop_events_and_videos_as_their_state()
    {
        using var h = new TestHost();
        var snap = PresentationSystem.Of(h.Engine).Latest;
        VideoPlayer player = null!;
        h.Host.Run(() =>
        {
            AudioManager.AddBus("BusBgm", 0.5f);
            AudioManager.AddSoundGroup("Stage1", "BusBgm", new[] { new SoundClipInfo("stage1", 30f) }, loop: true);
            AudioManager.PlaySound("Stage1");
            player = new GameObject("Video").AddComponent<VideoPlayer>();
            player.clip = new VideoClip("promo", 90, 30f);
            player.isLooping = true;
            player.targetTexture = new RenderTexture(64, 32, 0);
            player.Play();
        });
        h.Step();
        var sound = Assert.Single(snap.Sounds.ToArray());
        // The voice's volume has the bus volume worked in, so a sound on a bus at 0.5 shows 0.5.
        Assert.Equal(("Stage1", "stage1", "BusBgm", true, 0.5f), (sound.Group, sound.Clip, sound.Bus, sound.Loop, sound.Volume));
        var play = Assert.Single(snap.SoundEvents.ToArray());
        Assert.Equal((SoundEventKind.Play, "stage1"), (play.Kind, play.Clip));
        h.Step();
        // Events last for one snapshot. The voice is still playing here, but its Play event must
        // not show a second time.
        Assert.Empty(snap.SoundEvents.ToArray());
        h.Host.Run(() => AudioManager.StopAllOfSound("Stage1"));
        h.Step();
        Assert.Empty(snap.Sounds.ToArray());
        Assert.Equal(SoundEventKind.Stop, Assert.Single(snap.SoundEvents.ToArray()).Kind);

        // Gives the player time to prepare and move on, so that its time is above 0.
        h.Step(10);
        var video = Assert.Single(snap.Videos.ToArray());
        Assert.True(video.Prepared && video.Playing && video.Looping);
        Assert.Equal("promo", video.Clip);
        Assert.True(video.Time > 0);
        var target = snap.Textures[video.TextureIndex];
        // The target texture names the player that draws into it, so a viewer can get from the
        // texture to the video and back.
        Assert.Equal((TextureKind.RenderTexture, video.Id), (target.Kind, target.VideoPlayerId));
    }

    [Fact]
    public void A_bus_volume_change_reaches_the_voices_already_on_that_bus_as_volume_events_and_a_voice_started_silent_is_kept()
    {
        using var h = new TestHost();
        var snap = PresentationSystem.Of(h.Engine).Latest;
        h.Host.Run(() =>
        {
            // The bus starts silent. Its voice must still be listed with volume 0, or there would
            // be nothing to turn up later.
            AudioManager.AddBus("BusBgm", 0f);
            AudioManager.AddBus("BusEffect");
            AudioManager.AddSoundGroup("Title", "BusBgm", new[] { new SoundClipInfo("title", 30f) }, loop: true);
            AudioManager.AddSoundGroup("Jet1", "BusEffect", new[] { new SoundClipInfo("jet", 5f) });
            AudioManager.PlaySound("Title");
            AudioManager.PlaySound("Jet1");
        });
        h.Step();
        // Reads the snapshot anew at each call, so it gives the events of the latest step.
        var events = () => snap.SoundEvents.ToArray().Select(e => (e.Kind, e.Group, e.Volume)).ToArray();
        Assert.Equal([(SoundEventKind.Play, "Title", 0f), (SoundEventKind.Play, "Jet1", 1f)], events());
        // The serial identifies this one voice, and the volume events below must name it.
        var title = snap.Sounds.ToArray().Single(v => v.Group == "Title").Serial;
        // 60 steps are 1.2 s, short of both clips, so the two voices must still be there and no
        // event may come up.
        h.Step(60);
        Assert.Equal([("Title", 0f), ("Jet1", 1f)], snap.Sounds.ToArray().Select(v => (v.Group, v.Volume)));
        Assert.Empty(snap.SoundEvents.ToArray());

        // Each volume differs from the one before, starting from 0, so each round must give
        // exactly one event. The round at 0 silences a sounding voice and the last one brings it
        // back, which shows that the voice was kept. "Jet1" is on another bus and stays at 1.
        foreach (var volume in new[] { 0.6f, 0f, 1f })
        {
            h.Host.Run(() => AudioManager.SetBusVolumeByName("BusBgm", volume));
            h.Step();
            var change = Assert.Single(snap.SoundEvents.ToArray());
            Assert.Equal((SoundEventKind.Volume, title, volume), (change.Kind, change.Serial, change.Volume));
            Assert.Equal([("Title", volume), ("Jet1", 1f)], snap.Sounds.ToArray().Select(v => (v.Group, v.Volume)));
            h.Step();
            Assert.Empty(snap.SoundEvents.ToArray());
        }
    }
}
