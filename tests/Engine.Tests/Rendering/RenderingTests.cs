/*
 * Checks the engine's rendering side without a display: camera projection, textures, materials,
 * renderers, primitives, sprites, particle systems and the render registry. Each test builds its
 * own TestHost and does its engine work inside Host.Run, so objects made in one test belong to
 * that test's engine. Where time matters, as with particles, the test keeps the component in a
 * local outside the callback, moves the engine on with Step and reads the state between steps.
 * Expected numbers are worked out by hand from the default screen, the field of view or the step
 * length, so changing one of those defaults breaks them.
 */
using Engine;
using SkiaSharp;

namespace Engine.Tests.Rendering;

public class RenderingTests
{
    // Screen 1080 x 1920 (the headless default), field of view 60, camera at (0, 0, -10) looking along +z.
    [Theory]
    [InlineData(0f, 0f, 0f, 540f, 960f, 10f)]
    [InlineData(1f, 0f, 0f, 706.2769f, 960f, 10f)]
    [InlineData(0f, 1f, 0f, 540f, 1126.2769f, 10f)]
    [InlineData(-2f, 3f, 10f, 373.7231f, 1209.4153f, 20f)]
    [InlineData(3.2475953f, 0f, 0f, 1080f, 960f, 10f)]
    public void A_perspective_camera_maps_world_points_to_pixels(float x, float y, float z, float sx, float sy, float sz)
    {
        // The pixel scale is half the screen height over depth times tan(30°): at depth 10 that is
        // 960 / 5.7735 = 166.2769 pixels per unit, so x = 1 lands on 540 + 166.2769 = 706.2769. At
        // z = 10 the depth is 20 and the scale halves, which takes x = -2 to 540 - 166.2769 =
        // 373.7231. The last row picks the x that falls exactly on the right edge, 1080.
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.tag = "MainCamera";
            cam.transform.position = new Vector3(0f, 0f, -10f);
            Assert.Same(cam, Camera.main);
            var p = Camera.main!.WorldToScreenPoint(new Vector3(x, y, z));
            Assert.Equal(sx, p.x, 2);
            Assert.Equal(sy, p.y, 2);
            Assert.Equal(sz, p.z, 4);
            // The z of a screen point is the distance along the view direction, not a 0 to 1
            // depth, so p alone is enough to get the world point back.
            var back = cam.ScreenToWorldPoint(p);
            Assert.Equal(x, back.x, 3);
            Assert.Equal(y, back.y, 3);
            Assert.Equal(z, back.z, 3);
        });
    }

    [Fact]
    public void Turned_and_orthographic_cameras_map_points_too()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            // Looking straight down from 10 units up: world +z is screen up.
            var down = new GameObject("down").AddComponent<Camera>();
            down.transform.position = new Vector3(0f, 10f, 0f);
            down.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
            // The point is 10 units below the camera and 1 unit towards screen up, so it gets the
            // same 166.2769 pixel offset as in the unrotated case.
            var p = down.WorldToScreenPoint(new Vector3(0f, 0f, 1f));
            Assert.Equal(540f, p.x, 2);
            Assert.Equal(1126.2769f, p.y, 2);
            Assert.Equal(10f, p.z, 4);

            var ortho = new GameObject("ortho").AddComponent<Camera>();
            ortho.orthographic = true;
            ortho.orthographicSize = 5f;
            ortho.transform.position = new Vector3(0f, 0f, -3f);
            var q = ortho.WorldToViewportPoint(new Vector3(1f, 2.5f, 0f));
            // The orthographic size is half the view height, so half the width is 5 * 1080 / 1920
            // = 2.8125 and x = 1 gives 0.5 + 0.5 / 2.8125, about 0.678. Likewise y = 2.5 is half
            // of 5, which gives 0.75. The camera's distance plays no part.
            Assert.Equal(0.5f + 0.5f / (5f * 0.5625f), q.x, 4);
            Assert.Equal(0.75f, q.y, 4);
            var ray = ortho.ScreenPointToRay(new Vector3(540f, 960f, 0f));
            Assert.Equal(Vector3.forward, ray.direction);

            // No camera is tagged for the main view yet.
            Assert.Null(Camera.main);
            ortho.tag = "MainCamera";
            Assert.Same(ortho, Camera.main);
            // The tag alone is not enough: a disabled camera drops out of Camera.main even though
            // it keeps its tag.
            ortho.enabled = false;
            Assert.Null(Camera.main);
        });
    }

    /// <summary>
    /// Six different pixels in a grid that is not square make a flipped row, swapped axes or lost
    /// alpha show up in a comparison. It creates an engine object, so the tests call it inside
    /// Host.Run.
    /// </summary>
    private static Texture2D Sample()
    {
        // 3 x 2; the bottom row is red, green, blue, the top row white, clear, a half-transparent grey.
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.red);
        t.SetPixel(1, 0, Color.green);
        t.SetPixel(2, 0, Color.blue);
        t.SetPixel(0, 1, Color.white);
        t.SetPixel(1, 1, Color.clear);
        t.SetPixel(2, 1, new Color32(128, 128, 128, 100));
        t.Apply();
        return t;
    }

    [Fact]
    public void Png_encoding_and_decoding_keep_every_pixel_and_the_row_order()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var src = Sample();
            var png = src.EncodeToPNG();
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

            // The file's first row is the texture's top row.
            using (var decoded = SKBitmap.Decode(png))
            {
                Assert.Equal(3, decoded.Width);
                // Skia counts rows from the top and the texture from the bottom, so white, stored
                // at (0, 1), is decoded at (0, 0), and red, stored at (0, 0), at (0, 1).
                Assert.Equal(new SKColor(255, 255, 255, 255), decoded.GetPixel(0, 0));
                Assert.Equal(new SKColor(255, 0, 0, 255), decoded.GetPixel(0, 1));
            }

            // The texture starts at 1 x 1 to prove that LoadImage takes its size from the data and
            // not from the constructor.
            var back = new Texture2D(1, 1);
            Assert.True(back.LoadImage(png));
            Assert.Equal(3, back.width);
            Assert.Equal(2, back.height);
            Assert.Equal(src.GetPixels32(), back.GetPixels32());
            Assert.Equal(TextureFormat.RGBA32, back.format);
        });
    }

    [Fact]
    public void Jpeg_bytes_load_as_an_opaque_image_of_their_size()
    {
        byte[] jpeg;
        // The JPEG is made with Skia alone, before any engine exists, so the test does not depend
        // on the engine's own encoder.
        using (var bmp = new SKBitmap(new SKImageInfo(8, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
        {
            bmp.Erase(new SKColor(200, 40, 40, 255));
            using var img = SKImage.FromBitmap(bmp);
            using var data = img.Encode(SKEncodedImageFormat.Jpeg, 95);
            jpeg = data.ToArray();
        }
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var t = new Texture2D(2, 2);
            Assert.True(t.LoadImage(jpeg));
            Assert.Equal((8, 4), (t.width, t.height));
            // JPEG carries no alpha, so the loaded format has three channels and alpha reads as
            // 255. The colour is compared within 10 either way because the compression is lossy.
            Assert.Equal(TextureFormat.RGB24, t.format);
            var c = t.GetPixel32(3, 2);
            Assert.InRange(c.r, 190, 210);
            Assert.InRange(c.g, 30, 50);
            Assert.Equal(255, c.a);
        });
    }

    /// <summary>
    /// The three inputs fail at different depths: no data at all, bytes with no known signature,
    /// and a full eight-byte PNG signature followed by a cut-off body. The last one shows that a
    /// matching signature is not taken as success.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0 })]
    public void Bytes_that_are_no_image_leave_the_texture_as_it_was(byte[] data)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var t = Sample();
            Assert.False(t.LoadImage(data));
            Assert.Equal((3, 2), (t.width, t.height));
            // A second Sample serves as the reference, since t itself is what a failed load might
            // have changed.
            Assert.Equal(Sample().GetPixels32(), t.GetPixels32());
        });
        Assert.Contains(h.Log.Entries, e => e.Type == LogType.Warning && e.Message.StartsWith("Texture2D.LoadImage", StringComparison.Ordinal));
    }

    [Theory]
    // 2 x 2: (0,0) black, (1,0) white, (0,1) red, (1,1) blue; pixel centres at 0.25 and 0.75.
    [InlineData(0.25f, 0.25f, TextureWrapMode.Clamp, 0f, 0f, 0f)]
    [InlineData(0.75f, 0.25f, TextureWrapMode.Clamp, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, TextureWrapMode.Clamp, 0.5f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, TextureWrapMode.Clamp, 0.5f, 0.25f, 0.5f)]
    [InlineData(0.25f, 0.5f, TextureWrapMode.Clamp, 0.5f, 0f, 0f)]
    [InlineData(0f, 0f, TextureWrapMode.Clamp, 0f, 0f, 0f)]
    [InlineData(0f, 0.25f, TextureWrapMode.Repeat, 0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, TextureWrapMode.Repeat, 0.5f, 0.25f, 0.5f)]
    public void Bilinear_sampling_blends_the_four_nearest_pixels(float u, float v, TextureWrapMode wrap, float r, float g, float b)
    {
        // A coordinate maps to the pixel position u * 2 - 0.5, so u = 0.5 gives 0.5, halfway
        // between the two columns. At (0.5, 0.5) all four pixels weigh a quarter: red is (0 + 1 +
        // 1 + 0) / 4 = 0.5 and green is 1 / 4 = 0.25. At u = 0 the position is -0.5: Clamp uses
        // column 0 for both neighbours and stays black, while Repeat takes column 1 as the left
        // neighbour and mixes in half of the white.
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var t = new Texture2D(2, 2) { wrapMode = wrap };
            // The array runs along the bottom row first, then the top row, which gives the layout
            // described above the cases.
            t.SetPixels(new[] { Color.black, Color.white, Color.red, Color.blue });
            var c = t.GetPixelBilinear(u, v);
            Assert.Equal(r, c.r, 3);
            Assert.Equal(g, c.g, 3);
            Assert.Equal(b, c.b, 3);
        });
    }

    [Fact]
    public void Reading_the_screen_gives_the_main_camera_clear_colour()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 0f);
            var one = new Texture2D(1, 1);
            one.ReadPixels(new Rect(0f, 0f, 1f, 1f), 0, 0);
            // The channels are 0.2, 0.4 and 0.6 times 255. Alpha comes back as 255 although the
            // background has alpha 0, so the screen always reads as opaque here. The camera
            // carries no MainCamera tag, so the colour does not depend on one.
            Assert.Equal(new Color32(51, 102, 153, 255), one.GetPixel32(0, 0));

            var target = new RenderTexture(191, 255, 24, RenderTextureFormat.ARGB32);
            target.Create();
            // Setting an active render texture redirects ReadPixels from the screen to that
            // target. The target was never drawn to and reads as opaque black instead of the
            // camera's colour; setting it back to null ends the redirection.
            RenderTexture.active = target;
            one.ReadPixels(new Rect(0f, 0f, 1f, 1f), 0, 0);
            Assert.Equal(new Color32(0, 0, 0, 255), one.GetPixel32(0, 0));
            RenderTexture.active = null;
        });
    }

    [Fact]
    public void A_material_copy_has_every_property_and_changes_on_its_own()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var tex = new Texture2D(4, 4) { name = "tiles" };
            var m = new Material(Shader.Find("Custom/Blur")) { name = "blur" };
            m.SetFloat("_Size", 3.5f);
            m.color = Color.red;
            m.SetVector("_Dir", new Vector4(1f, 2f, 3f, 4f));
            m.mainTexture = tex;
            m.mainTextureOffset = new Vector2(0.25f, 0.5f);
            // The copy takes over the values but shares the references: the shader and the texture
            // are the same objects in both materials. The offset set through mainTextureOffset is
            // read back under "_MainTex", as both names lead to the same slot.
            var copy = new Material(m);
            Assert.Same(m.shader, copy.shader);
            Assert.Equal("Custom/Blur", copy.shader!.name);
            Assert.Equal(3.5f, copy.GetFloat("_Size"));
            Assert.Equal(Color.red, copy.color);
            Assert.Equal(new Vector4(1f, 2f, 3f, 4f), copy.GetVector("_Dir"));
            Assert.Same(tex, copy.mainTexture);
            Assert.Equal(new Vector2(0.25f, 0.5f), copy.GetTextureOffset("_MainTex"));
            Assert.True(copy.HasProperty("_Size"));
            Assert.False(copy.HasProperty("_Missing"));
            // An unknown property reads as 0 without throwing, so only HasProperty tells a missing
            // value from a stored zero.
            Assert.Equal(0f, copy.GetFloat("_Missing"));

            copy.SetFloat("_Size", 1f);
            copy.color = Color.blue;
            Assert.Equal(3.5f, m.GetFloat("_Size"));
            Assert.Equal(Color.red, m.color);
            // Object.Instantiate has to separate the values just as the copy constructor does.
            var cloned = Object.Instantiate(m);
            cloned.SetFloat("_Size", 9f);
            Assert.Equal(3.5f, m.GetFloat("_Size"));
            Assert.Equal(9f, cloned.GetFloat("_Size"));
        });
    }

    [Fact]
    public void A_renderer_material_is_its_own_copy_and_a_clone_makes_another()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var shared = new Material(Shader.Find("Standard")) { name = "block" };
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            var r = go.GetComponent<MeshRenderer>()!;
            r.sharedMaterial = shared;
            // The first read of material clones the shared material and puts the clone in its
            // place, so sharedMaterial returns the clone afterwards. Later reads return that same
            // clone; if they cloned again, changes made through an earlier reference would be
            // lost.
            var own = r.material!;
            Assert.NotSame(shared, own);
            Assert.Same(own, r.material);
            Assert.Same(own, r.sharedMaterial);
            own.mainTextureOffset = new Vector2(0.5f, 0f);
            Assert.Equal(Vector2.zero, shared.mainTextureOffset);

            var copy = Object.Instantiate(go).GetComponent<MeshRenderer>()!;
            // Cloning the object does not clone the material: both renderers point to own until
            // the clone's material is read, and only then does it get one of its own. That is why
            // turning it green leaves own white.
            Assert.Same(own, copy.sharedMaterial);
            var copyOwn = copy.material!;
            Assert.NotSame(own, copyOwn);
            copyOwn.color = Color.green;
            Assert.Equal(Color.white, own.color);
        });
    }

    [Fact]
    public void Primitives_come_with_mesh_renderer_and_collider_and_their_bounds()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
            cube.transform.position = new Vector3(1f, 2f, 3f);
            cube.transform.localScale = new Vector3(2f, 1f, 1f);
            cube.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
            Assert.Equal("Cube", cube.GetComponent<MeshFilter>()!.sharedMesh!.name);
            Assert.NotNull(cube.GetComponent<BoxCollider>());
            var r = cube.GetComponent<MeshRenderer>()!;
            Assert.Equal("Cube", r.meshName);
            Assert.Equal("Default-Material", r.sharedMaterial!.name);
            var b = r.bounds;
            Assert.Equal(new Vector3(1f, 2f, 3f), b.center);
            // The unit cube is 2 long on its local x axis, and the quarter turn about y lays that
            // length along world z. The world box is therefore 1 wide in x and 2 in z, for
            // renderer and collider alike.
            Assert.Equal(1f, b.size.x, 4);
            Assert.Equal(2f, b.size.z, 4);
            var cb = cube.GetComponent<BoxCollider>()!.bounds;
            Assert.Equal(2f, cb.size.z, 4);

            Assert.NotNull(GameObject.CreatePrimitive(PrimitiveType.Sphere).GetComponent<SphereCollider>());
            Assert.NotNull(GameObject.CreatePrimitive(PrimitiveType.Capsule).GetComponent<CapsuleCollider>());
            Assert.NotNull(GameObject.CreatePrimitive(PrimitiveType.Quad).GetComponent<MeshCollider>());
            // Primitives of one kind share a single mesh, so a change to sharedMesh would reach
            // every cube.
            Assert.Same(cube.GetComponent<MeshFilter>()!.sharedMesh, GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshFilter>()!.sharedMesh);
        });
    }

    [Fact]
    public void Sprites_give_bounds_around_their_pivot_and_atlases_find_them_by_name()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var tex = new Texture2D(256, 128);
            var s = Sprite.Create(tex, new Rect(0f, 0f, 200f, 100f), new Vector2(0.5f, 0f), 100f);
            s.name = "coin";
            // The pivot is given as a fraction of the rectangle but read back in pixels: 0.5 * 200
            // = 100 and 0 * 100 = 0. At 100 pixels per unit the sprite measures 2 x 1 units, and
            // with the pivot on the bottom edge its centre lies 0.5 above it.
            Assert.Equal(new Vector2(100f, 0f), s.pivot);
            Assert.Equal(new Vector3(0f, 0.5f, 0f), s.bounds.center);
            Assert.Equal(new Vector3(2f, 1f, 0f), s.bounds.size);

            var sr = new GameObject("sr").AddComponent<SpriteRenderer>();
            sr.sprite = s;
            sr.flipY = true;
            sr.transform.position = new Vector3(3f, 0f, 0f);
            // Flipping mirrors the sprite about its pivot and not its centre, so the centre moves
            // from 0.5 above to 0.5 below.
            Assert.Equal(new Vector3(3f, -0.5f, 0f), sr.bounds.center);

            var atlas = new SpriteAtlas("items", s);
            Assert.Same(s, atlas.GetSprite("coin"));
            Assert.Null(atlas.GetSprite("gem"));
            Assert.Equal(1, atlas.spriteCount);

            // Late binding: a handler delivers the atlas for its tag.
            var asked = new List<string>();
            SpriteAtlasManager.atlasRequested += (tag, deliver) =>
            {
                asked.Add(tag);
                if (tag == "items") deliver(atlas);
            };
            Assert.True(SpriteAtlasManager.RequestAtlas("items"));
            // The handler is asked for "other" too but delivers nothing, so the result reports
            // whether an atlas arrived and not whether someone was listening.
            Assert.False(SpriteAtlasManager.RequestAtlas("other"));
            Assert.Same(atlas, SpriteAtlasManager.GetAtlas("items"));
            Assert.Equal(new[] { "items", "other" }, asked);
        });
    }

    [Fact]
    public void A_stopped_particle_system_is_alive_while_its_last_particles_live()
    {
        using var h = new TestHost();
        ParticleSystem ps = null!;
        h.Host.Run(() =>
        {
            ps = new GameObject("fx").AddComponent<ParticleSystem>();
            var main = ps.main;
            main.startLifetime = 1f;
        });
        // The system starts by itself, as nothing in the test has called Play yet.
        Assert.True(ps.isPlaying);
        h.Step(10);
        h.Host.Run(() => ps.Stop());
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
        Assert.True(ps.IsAlive());
        // The step counts fit a step of 0.02 s. Particles emitted just before the stop live 1 s,
        // or 50 steps: after 48 steps some are left, after 51 none.
        h.Step(48);
        Assert.True(ps.IsAlive());
        h.Step(3);
        Assert.False(ps.IsAlive());

        h.Host.Run(() =>
        {
            ps.Play();
            // Clearing removes the particles at once, so the system is dead without a further
            // step, unlike after the plain Stop above.
            ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        });
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void A_one_shot_effect_plays_its_duration_then_its_lifetime_and_restarts_when_reactivated()
    {
        using var h = new TestHost();
        ParticleSystem ps = null!;
        ParticleSystem child = null!;
        h.Host.Run(() =>
        {
            ps = new GameObject("fx").AddComponent<ParticleSystem>();
            var main = ps.main;
            // Settings written to the local reach the system itself, as the later check of
            // ps.main.loop shows.
            main.loop = false;
            main.duration = 1f;
            main.startLifetime = 0.5f;
            child = new GameObject("spark").AddComponent<ParticleSystem>();
            child.transform.SetParent(ps.transform, false);
            var cm = child.main;
            cm.playOnAwake = false;
            cm.loop = true;
        });
        Assert.Same(ps, ps.GetComponentInChildren<ParticleSystem>());
        Assert.False(ps.main.loop);
        // With steps of 0.02 s, emission ends at step 50: still on after 49, off after 51. The
        // last particles live another 0.5 s, so the system keeps playing until about step 75 and
        // is finished at step 76.
        h.Step(49);
        Assert.True(ps.isEmitting);
        h.Step(2);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.True(ps.IsAlive(false));
        h.Step(25);
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsAlive(false));

        // Only the child runs now, so the parent counts as alive when children are included and as
        // dead when they are not. Stopping with true reaches the child as well.
        h.Host.Run(() => child.Play());
        Assert.True(ps.IsAlive(true));
        Assert.False(ps.IsAlive(false));
        h.Host.Run(() => ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear));
        Assert.False(ps.IsAlive(true));

        h.Host.Run(() =>
        {
            // Reactivating the object starts the finished effect from the beginning; time is
            // exactly 0 because no step runs in between.
            ps.gameObject.SetActive(false);
            ps.gameObject.SetActive(true);
        });
        Assert.True(ps.isPlaying);
        Assert.Equal(0f, ps.time);
    }

    [Fact]
    public void The_registry_lists_live_renderers_and_enabled_cameras_and_particle_systems()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var world = RenderWorld.Of(h.Engine);
            // Renderers are counted relative to the starting number, while cameras and particle
            // systems are expected to start from none.
            var before = world.Renderers.Count;
            var a = GameObject.CreatePrimitive(PrimitiveType.Cube);
            var b = GameObject.CreatePrimitive(PrimitiveType.Sphere);
            Assert.Equal(before + 2, world.Renderers.Count);
            Object.DestroyImmediate(a);
            Assert.Equal(before + 1, world.Renderers.Count);
            var cam = new GameObject("cam").AddComponent<Camera>();
            var fx = new GameObject("fx").AddComponent<ParticleSystem>();
            Assert.Equal(1, world.Cameras.Count);
            Assert.Equal(1, world.ParticleSystems.Count);
            // Two ways out of the registry are covered: deactivating the whole object and
            // disabling just the component.
            cam.gameObject.SetActive(false);
            fx.enabled = false;
            Assert.Equal(0, world.Cameras.Count);
            Assert.Equal(0, world.ParticleSystems.Count);
            _ = b;
        });
    }
}
