using Engine;
using Engine.Presentation;

namespace Content.Tests.Templates;

/// <summary>The fade animations of the templates, read as the screen draws them.</summary>
public sealed class FadeTests
{
    /// <summary>
    /// Each fade of every template is played alone on a copy of its template under a canvas. Every graphic under
    /// the faded object must be seen to fade: its drawn alpha (its own times every enclosing group's, as the
    /// presentation snapshot hands it to the renderer) moves over the animation, whatever the fade wrote to.
    /// </summary>
    [Fact]
    public void Every_fade_of_every_template_changes_the_alpha_drawn_of_everything_under_the_faded_object()
    {
        using var host = new TestHost(GameContent.Install, device: new DeviceFacts { ScreenWidth = 1080, ScreenHeight = 1920 });
        var snap = PresentationSystem.Of(host.Engine).Latest;
        // The managers the screens reach for when they wake.
        host.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene(0));
        host.RunFor(1f);
        var canvas = host.Run(() =>
        {
            var root = new GameObject("FadeCanvas", typeof(RectTransform));
            var c = root.AddComponent<Canvas>();
            c.renderMode = RenderMode.ScreenSpaceOverlay;
            c.sortingOrder = 100;
            return root.transform;
        });

        var played = new List<string>();
        var unseen = new List<string>();
        var templates = host.Run(() => host.Engine.Resources.RegisteredPaths.Order(StringComparer.Ordinal).ToList());
        foreach (var path in templates)
        {
            var template = host.Run(() => host.Engine.Resources.Load(path, typeof(GameObject)) as GameObject);
            if (template == null) continue;
            var count = host.Run(() => Fades(template).Count);
            for (var f = 0; f < count; f++)
            {
                var (copy, fade) = host.Run(() =>
                {
                    var c = (GameObject)Object.Instantiate(template, canvas, false);
                    c.SetActive(true);
                    var a = Fades(c)[f];
                    for (var t = a.transform; t != null && t != canvas; t = t.parent) t.gameObject.SetActive(true);
                    return (c, a);
                });
                host.Step(); // the animations start and build their tweens
                var faded = host.Run(() => (fade.target != null ? fade.target! : fade).gameObject);
                var name = path + " " + host.Run(() => faded.name);
                var graphics = host.Run(() => faded.GetComponentsInChildren<Graphic>().Select(g => g.gameObject.GetInstanceID()).ToHashSet());
                Assert.True(graphics.Count > 0, name + ": nothing drawn under the faded object");
                host.Run(() =>
                {
                    fade.Rewind();
                    fade.Play();
                });
                var low = new Dictionary<int, float>();
                var high = new Dictionary<int, float>();
                var seconds = fade.delay + fade.duration + 0.2f;
                for (var frame = 0; frame * 0.02f < seconds; frame++)
                {
                    host.Step();
                    foreach (var node in snap.Ui)
                    {
                        if (!graphics.Contains(node.Id)) continue;
                        low[node.Id] = Math.Min(low.GetValueOrDefault(node.Id, 1f), node.Color.a);
                        high[node.Id] = Math.Max(high.GetValueOrDefault(node.Id, 0f), node.Color.a);
                    }
                }
                foreach (var id in graphics)
                {
                    if (high.GetValueOrDefault(id) - low.GetValueOrDefault(id, 1f) > 0.1f) continue;
                    unseen.Add($"{name}: a graphic under it is drawn at {low.GetValueOrDefault(id, 1f):F2} to {high.GetValueOrDefault(id):F2} while the fade plays");
                }
                played.Add(name);
                host.Run(() => Object.Destroy(copy));
                host.Step();
            }
        }
        Assert.True(unseen.Count == 0, string.Join(Environment.NewLine, unseen));
        // The fades a player meets: the Go text, the time warning and notice, the item art, the closing, the band notice.
        Assert.Superset(
            new HashSet<string>(["InGame_Ui Text_Go", "InGame_Ui TimeWarning", "InGame_Ui RemainTimeNoti", "InGame_Ui Image_ItemBlockTextEffect", "InGame_Ui TheEnd", "Popup_BandNotice Band"]),
            played.Select(p => p[(p.LastIndexOf('/') + 1)..]).ToHashSet());
        Assert.DoesNotContain(host.Log.Entries, e => e.Type == LogType.Exception);
    }

    private static List<TweenAnimation> Fades(GameObject root)
        => root.GetComponentsInChildren<TweenAnimation>(true).Where(a => a.animationType == TweenAnimationType.Fade).ToList();
}
