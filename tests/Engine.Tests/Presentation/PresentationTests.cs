using Engine;
using Engine.Presentation;

namespace Engine.Tests;

public class PresentationTests
{
    private static Canvas Overlay()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        return canvas;
    }

    private static RectTransform Box(string name, Component parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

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
        hidden.SetActive(false);
        var fx = new GameObject("Spark").AddComponent<ParticleSystem>();
        fx.Play();

        var canvas = Overlay();
        var group = Box("Panel", canvas, 0, 0, 500, 500).gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var back = Box("Back", group, 10, 20, 300, 100).gameObject.AddComponent<Image>();
        back.fillAmount = 0.25f;
        var label = Box("Label", back, 0, 0, 100, 50).gameObject.AddComponent<Text>();
        label.text = "Score 10";
        var button = Box("Go", canvas, 600, 600, 200, 80).gameObject.AddComponent<Image>();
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
        Assert.Equal(new[] { "Back", "Label", "Go" }, ui.Select(u => u.Name));
        Assert.True(ui.Select(u => u.DrawOrder).SequenceEqual(ui.Select(u => u.DrawOrder).OrderBy(o => o)));
        Assert.Equal(UiKind.Image, ui[0].Kind);
        Assert.Equal(0.25f, ui[0].Fill);
        Assert.Equal(0.5f, ui[0].Color.a, 3);
        Assert.Equal(new Rect(10, 20, 300, 100), ui[0].ScreenRect);
        Assert.Equal(UiKind.Text, ui[1].Kind);
        Assert.Equal("Score 10", ui[1].Text);
        Assert.Equal(UiKind.Button, ui[2].Kind);
        Assert.True(ui[2].Interactable);
        Assert.Equal(1f, ui[2].Color.a, 3);
    }

    [Fact]
    public void Input_written_by_the_host_reaches_ui_buttons_and_fade_tweens_drive_canvas_groups()
    {
        using var h = new TestHost();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = Overlay();
        var group = Box("Panel", canvas, 0, 0, 1080, 1920).gameObject.AddComponent<CanvasGroup>();
        var button = Box("Go", group, 100, 100, 200, 80).gameObject.AddComponent<Image>().gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        h.Step();

        h.Engine.Input().Click(new Vector2(150, 120));
        h.Step(3);
        Assert.Equal(1, clicks);

        h.Engine.Input().Tap(new Vector2(150, 120), fingerId: 3);
        h.Step(3);
        Assert.Equal(2, clicks);

        h.Host.Run(() => group.TweenFade(0f, 0.2f).SetEase(Ease.Linear));
        h.Step(5);
        Assert.Equal(0.5f, group.alpha, 2);
        h.Step(6);
        Assert.Equal(0f, group.alpha, 3);
    }
}
