/*
 * Checks that the presentation snapshot shows the scene as it stands after a step. The tests take
 * the Latest snapshot first, build or change objects, step the host and then read the same
 * snapshot object, which is refilled in place. Two theories apply one named change to a standing
 * scene, because views are kept between frames and a missed change would leave an old view behind.
 * Another test goes the other way, from host input to a button's click and from a tween to a
 * canvas group.
 */
using Engine;
using Engine.Presentation;

namespace Engine.Tests.Presentation;

public class PresentationTests
{
    [Fact]
    public void The_snapshot_shows_the_camera_visible_renderers_playing_effects_and_the_ui_in_draw_order()
    {
        using var h = new TestHost();
        var snap = PresentationSystem.Of(h.Engine).Latest;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -10);
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(2, 0, 4);
        cube.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = Color.red };
        var hidden = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        // An inactive object must stay out of the snapshot, which is why the single renderer found
        // below has to be the cube.
        hidden.SetActive(false);
        var fx = new GameObject("Spark").AddComponent<ParticleSystem>();
        fx.Play();

        var canvas = CanvasFixture.Canvas();
        var group = CanvasFixture.Rect("Panel", canvas, 0, 0, 500, 500).gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var back = CanvasFixture.Rect("Back", group, 10, 20, 300, 100).gameObject.AddComponent<Image>();
        back.fillAmount = 0.25f;
        var label = CanvasFixture.Rect("Label", back, 0, 0, 100, 50).gameObject.AddComponent<Text>();
        label.text = "Score 10";
        var button = CanvasFixture.Rect("Go", canvas, 600, 600, 200, 80).gameObject.AddComponent<Image>();
        button.gameObject.AddComponent<Button>();
        h.Step();

        Assert.True(snap.Camera.Valid);
        Assert.True(snap.Camera.Position == new Vector3(0, 10, -10));
        var renderers = snap.Renderers.ToArray();
        var cubeView = Assert.Single(renderers);
        Assert.Equal("Cube", cubeView.Mesh);
        Assert.True(cubeView.Position == new Vector3(2, 0, 4));
        Assert.True(cubeView.Color == Color.red);
        Assert.Equal("Spark", Assert.Single(snap.Particles.ToArray()).Name);

        var ui = snap.Ui.ToArray();
        // A parent comes before its child, and the first panel's content before what follows it on
        // the canvas. "Panel" has no graphic of its own and is not listed.
        Assert.Equal(new[] { "Back", "Label", "Go" }, ui.Select(u => u.Name));
        Assert.True(ui.Select(u => u.DrawOrder).SequenceEqual(ui.Select(u => u.DrawOrder).OrderBy(o => o)));
        Assert.Equal(UiKind.Image, ui[0].Kind);
        Assert.Equal(0.25f, ui[0].Fill);
        // The group's alpha is multiplied into the colour: 1 * 0.5 = 0.5. "Go" lies outside the
        // group and keeps its 1.
        Assert.Equal(0.5f, ui[0].Color.a, 3);
        Assert.Equal(new Rect(10, 20, 300, 100), ui[0].ScreenRect);
        Assert.Equal(UiKind.Text, ui[1].Kind);
        Assert.Equal("Score 10", ui[1].Text);
        // An image that also carries a Button is shown as one node of kind Button, not as two.
        Assert.Equal(UiKind.Button, ui[2].Kind);
        Assert.True(ui[2].Interactable);
        Assert.Equal(1f, ui[2].Color.a, 3);
    }

    [Fact]
    public void Input_written_by_the_host_reaches_ui_buttons_and_fade_tweens_drive_canvas_groups()
    {
        using var h = new TestHost();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = CanvasFixture.Canvas();
        var group = CanvasFixture.Rect("Panel", canvas, 0, 0, 1080, 1920).gameObject.AddComponent<CanvasGroup>();
        var button = CanvasFixture.Rect("Go", group, 100, 100, 200, 80).gameObject.AddComponent<Image>().gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        h.Step();

        // The point lies inside the button, which spans 100 to 300 across and 100 to 180 up. The
        // touch below uses the same point and must raise the same click event.
        h.Engine.Input().Click(new Vector2(150, 120));
        h.Step(3);
        Assert.Equal(1, clicks);

        h.Engine.Input().Tap(new Vector2(150, 120), fingerId: 3);
        h.Step(3);
        Assert.Equal(2, clicks);

        h.Host.Run(() => group.TweenFade(0f, 0.2f).SetEase(Ease.Linear));
        // Five steps of 0.02 s are half of the 0.2 s fade, so a linear ease stands at 0.5. Six
        // more steps pass the end, where the alpha stays at 0.
        h.Step(5);
        Assert.Equal(0.5f, group.alpha, 2);
        h.Step(6);
        Assert.Equal(0f, group.alpha, 3);
    }

    /// <summary>
    /// Each text picks a case of the switch in the test, and "nothing" has none on purpose. A text
    /// without a matching case would run as "nothing" and still pass, so keep both lists in step.
    /// </summary>
    public static TheoryData<string> ChainChanges => new()
    {
        "nothing", "parent moved", "parent turned", "parent scaled", "top moved", "own pose set", "moved to another parent",
        "mesh changed", "laid out by a resized rect",
    };

    [Theory]
    [MemberData(nameof(ChainChanges))]
    public void A_renderer_is_shown_where_its_chain_puts_it_after_any_change_of_the_chain(string change)
    {
        using var h = new TestHost();
        var snap = PresentationSystem.Of(h.Engine).Latest;
        var top = new GameObject("Top").transform;
        var parent = new GameObject("Parent").transform;
        parent.SetParent(top, false);
        parent.localPosition = new Vector3(1, 2, 3);
        var other = new GameObject("Other").transform;
        other.SetPositionAndRotation(new Vector3(-5, 0, 0), Quaternion.Euler(0, 90, 0));
        // A rect whose place follows its parent's size (anchored to the top right), which stamps no pose change.
        var rectTop = (RectTransform)new GameObject("RectTop", typeof(RectTransform)).transform;
        var rect = (RectTransform)new GameObject("Rect", typeof(RectTransform)).transform;
        rect.SetParent(rectTop, false);
        rect.anchorMin = rect.anchorMax = Vector2.one;
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube).transform;
        // The cube hangs under the rect for the layout case alone, as that change resizes the
        // rect's parent and touches neither the rect nor the cube.
        cube.SetParent(change == "laid out by a resized rect" ? rect : parent, false);
        cube.localPosition = new Vector3(0, 1, 0);
        // This step records the view at the old place. Without it the step after the change would
        // see the cube for the first time and could not show an outdated view.
        h.Step();

        switch (change)
        {
            case "parent moved":
                parent.localPosition = new Vector3(4, 0, 0);
                break;
            case "parent turned":
                parent.localRotation = Quaternion.Euler(30, 0, 45);
                break;
            case "parent scaled":
                parent.localScale = new Vector3(2, 1, 3);
                break;
            case "top moved":
                top.position = new Vector3(0, -7, 2);
                break;
            case "own pose set":
                cube.SetPositionAndRotation(new Vector3(9, 9, 9), Quaternion.Euler(0, 0, 90));
                break;
            case "moved to another parent":
                cube.SetParent(other, false);
                break;
            case "mesh changed":
                cube.GetComponent<MeshFilter>()!.sharedMesh = new Mesh("Big", new Bounds(new Vector3(0, 1, 0), new Vector3(3, 3, 3)));
                break;
            case "laid out by a resized rect":
                // The rect is anchored to the top right corner, so a larger parent moves it, and
                // the cube under it, without anyone setting their pose.
                rectTop.sizeDelta = new Vector2(400, 300);
                break;
        }
        h.Step();

        var view = Assert.Single(snap.Renderers.ToArray());
        Assert.Equal(cube.position, view.Position);
        Assert.Equal(cube.rotation, view.Rotation);
        Assert.Equal(cube.lossyScale, view.Scale);
        // The box is compared with a small tolerance, since the two sides may round differently,
        // while position, rotation and scale must match exactly.
        var box = cube.GetComponent<Renderer>()!.bounds;
        Assert.True((box.center - view.WorldBounds.center).magnitude < 1e-4f && (box.size - view.WorldBounds.size).magnitude < 1e-4f,
            $"shown in {view.WorldBounds}, is in {box}");
    }

    /// <summary>
    /// The texts pair with the switch below. One that matches no case fails at the end of the test,
    /// because every case but "nothing" has to alter the snapshot.
    /// </summary>
    public static TheoryData<string> ViewChanges => new()
    {
        "nothing", "renamed", "layer changed", "sorting order changed", "disabled", "hidden", "parent hidden", "destroyed",
        "hidden one shown", "material swapped", "material recoloured", "own material copy tinted", "mesh swapped",
        "mesh resized in place", "mesh filter removed", "another renderer added",
    };

    /// <summary>
    /// A standing renderer's view is kept between frames without a look at the renderer: after each change, the
    /// kept snapshot must be what a whole look (every slot, as after an object turns active or not) finds.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewChanges))]
    public void A_kept_renderer_view_follows_every_change_of_what_it_shows(string change)
    {
        using var h = new TestHost();
        var presentation = PresentationSystem.Of(h.Engine);
        var snap = presentation.Latest;
        var parent = new GameObject("Parent");
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.SetParent(parent.transform, false);
        var renderer = cube.GetComponent<Renderer>()!;
        var filter = cube.GetComponent<MeshFilter>()!;
        var mesh = new Mesh("Own", new Bounds(Vector3.zero, Vector3.one));
        filter.sharedMesh = mesh;
        var material = new Material(Shader.Find("Standard")) { name = "Block", color = Color.red };
        renderer.sharedMaterial = material;
        // Stands hidden from the start, so that the "hidden one shown" case turns on a renderer
        // that existed when the views were first taken.
        var hidden = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        hidden.SetActive(false);
        // Has no renderer, so turning it off later forces the whole look without changing what
        // there is to see.
        var poke = new GameObject("Poke");
        // The first step takes the views and the second already works from kept ones, which is the
        // state the change has to break into.
        h.Step(2);
        var before = snap.Renderers.ToArray();

        switch (change)
        {
            case "renamed":
                cube.name = "Renamed";
                break;
            case "layer changed":
                cube.layer = 5;
                break;
            case "sorting order changed":
                renderer.sortingOrder = 3;
                break;
            case "disabled":
                renderer.enabled = false;
                break;
            case "hidden":
                cube.SetActive(false);
                break;
            case "parent hidden":
                parent.SetActive(false);
                break;
            case "destroyed":
                Object.DestroyImmediate(cube);
                break;
            case "hidden one shown":
                hidden.SetActive(true);
                break;
            case "material swapped":
                renderer.sharedMaterial = new Material(Shader.Find("Standard")) { name = "Other", color = Color.green };
                break;
            case "material recoloured":
                // The renderer is not touched here: the colour changes on the material it shares.
                // The same holds for the mesh resized in place, so a view must also follow the
                // assets it points to.
                material.color = Color.blue;
                break;
            case "own material copy tinted":
                renderer.material!.color = Color.yellow;
                break;
            case "mesh swapped":
                filter.sharedMesh = new Mesh("Big", new Bounds(new Vector3(0, 1, 0), new Vector3(3, 3, 3)));
                break;
            case "mesh resized in place":
                mesh.bounds = new Bounds(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
                break;
            case "mesh filter removed":
                Object.DestroyImmediate(filter);
                break;
            case "another renderer added":
                GameObject.CreatePrimitive(PrimitiveType.Capsule);
                break;
        }
        h.Step();
        // Copied out, because Capture below refills the same snapshot.
        var kept = snap.Renderers.ToArray();
        // Any object turning active or not has every slot looked at again.
        poke.SetActive(false);
        // Captures again without a step, so no game time passes between the two snapshots and a
        // difference can come only from the kept views.
        presentation.Capture();
        var whole = snap.Renderers.ToArray();

        // Compares the views in order. The second check guards the first: if the change showed
        // nowhere, a snapshot that never updates would pass too.
        Assert.True(whole.SequenceEqual(kept), $"kept: {Describe(kept)}\nwhole look: {Describe(whole)}");
        if (change != "nothing") Assert.False(before.SequenceEqual(whole), $"the change shows nothing: {Describe(whole)}");
    }

    /// <summary>
    /// Writes the views in invariant culture, so a failure message reads the same on every machine.
    /// </summary>
    private static string Describe(RendererView[] views)
        => string.Join("; ", views.Select(v => FormattableString.Invariant(
            $"{v.Name} {v.Mesh} {v.MeshKind} layer {v.Layer} order {v.SortingOrder} {v.MaterialName} {v.Color} at {v.Position} box {v.WorldBounds}")));
}
