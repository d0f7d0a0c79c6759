/*
 * Holds the host's protocol table, the encoder and the page's scripts to one another. The first
 * test encodes a small scene and reads each value back at the index the table names; the second
 * compares the served protocol.js with the table, as text and as a module loaded by node; the
 * third runs the TypeScript compiler over the web sources. The last two start node through
 * RunAsync, so they need node on the path, and the type check also needs the npm packages
 * installed.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Presentation;

namespace Web.Tests;

/// <summary>The protocol's table: the encoder writes by it, the page gets it whole, and the page's scripts type-check.</summary>
public sealed class PageProtocolTests
{
    [Fact]
    public void Each_entity_holds_its_values_where_the_table_says()
    {
        using var host = new TestHost();
        var presentation = PresentationSystem.Of(host.Engine);
        host.Run(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.fieldOfView = 50;
            var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
            cube.name = "Block";
            cube.transform.position = new Vector3(2, 1, 4);
            cube.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = Color.red };
            var fx = new GameObject("Spark").AddComponent<ParticleSystem>();
            fx.transform.position = new Vector3(5, 6, 7);
            fx.Play();
            var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            // With anchors and pivot all at zero, the anchored position is the box's lower left
            // corner measured from the canvas's own. That is why the label's 10 and 20 can be
            // expected unchanged as X and Y.
            RectTransform Box(string name, float x, float y)
            {
                var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
                rt.SetParent(canvas.transform, false);
                rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
                rt.anchoredPosition = new Vector2(x, y);
                rt.sizeDelta = new Vector2(300, 100);
                return rt;
            }
            var label = Box("Label", 10, 20).gameObject.AddComponent<Text>();
            label.fontSize = 30;
            label.text = "hello";
            Box("Picture", 10, 300).gameObject.AddComponent<RawImage>().texture = new Texture2D(2, 2);
        });
        host.Step(2);
        var m = JsonNode.Parse(Encoding.UTF8.GetString(new FrameEncoder().Encode(presentation.Latest, 0, [])))!;

        var c = m["c"]!.AsArray();
        // Background is the last camera index, so the count must be one more. A value appended by
        // the encoder without an entry in the table fails here.
        Assert.Equal(PageProtocol.Camera.Background + 1, c.Count);
        Assert.True((bool)c[PageProtocol.Camera.Valid]!);
        Assert.Equal(50, (double)c[PageProtocol.Camera.FieldOfView]!);

        var r = Assert.Single(m["r"]!.AsArray())!.AsArray();
        // LocalSize is the last entry and takes three places, one per axis, hence + 3 where single
        // values need + 1.
        Assert.Equal(PageProtocol.Renderer.LocalSize + 3, r.Count);
        Assert.Equal("Block", (string?)r[PageProtocol.Renderer.Name]);
        Assert.Equal((int)MeshKind.Cube, (int)r[PageProtocol.Renderer.MeshKind]!);
        Assert.Equal(FrameEncoder.Rgba(Color.red), (uint)r[PageProtocol.Renderer.Color]!);
        // A vector has one index in the table, that of its x; y and z follow directly after it.
        Assert.Equal([2.0, 1.0, 4.0], Enumerable.Range(PageProtocol.Renderer.Position, 3).Select(i => (double)r[i]!));

        var p = Assert.Single(m["p"]!.AsArray())!.AsArray();
        Assert.Equal(PageProtocol.Particle.Emitting + 1, p.Count);
        Assert.Equal("Spark", (string?)p[PageProtocol.Particle.Name]);
        Assert.Equal([5.0, 6.0, 7.0], Enumerable.Range(PageProtocol.Particle.Position, 3).Select(i => (double)p[i]!));

        var ui = m["u"]!.AsArray().Select(n => n!.AsArray()).ToDictionary(n => (string)n[PageProtocol.Ui.Name]!);
        var text = ui["Label"];
        // The length of a UI entity depends on its kind: a text ends with its lines, while the raw
        // image below ends with its texture version.
        Assert.Equal(PageProtocol.Ui.Lines + 1, text.Count);
        Assert.Equal((int)UiKind.Text, (int)text[PageProtocol.Ui.Kind]!);
        Assert.Equal("hello", (string?)text[PageProtocol.Ui.Text]);
        Assert.Equal(30, (double)text[PageProtocol.Ui.FontSize]!);
        Assert.Equal([10.0, 20.0], new[] { PageProtocol.Ui.X, PageProtocol.Ui.Y }.Select(i => (double)text[i]!));
        // Lines is a list of lists: the first item of the first line is its text.
        Assert.Equal("hello", (string?)text[PageProtocol.Ui.Lines]![0]![0]);
        var picture = ui["Picture"];
        Assert.Equal(PageProtocol.Ui.TextureVersion + 1, picture.Count);
        Assert.Equal((int)UiKind.RawImage, (int)picture[PageProtocol.Ui.Kind]!);
        Assert.NotEqual(0, (int)picture[PageProtocol.Ui.Texture]!);
    }

    /// <summary>The page is served the table the host writes by: the build's protocol.js is this build's, and reads as it.</summary>
    [Fact]
    public async Task The_page_is_served_the_hosts_table()
    {
        var served = Path.Combine(AppContext.BaseDirectory, "wwwroot", "protocol.js");
        // An exact comparison of the text, so a protocol.js left over from an older table fails
        // even if it would still load.
        Assert.Equal(PageProtocol.Module(), File.ReadAllText(served));

        // Importing the file as a page would proves that it is valid JavaScript. The address is
        // written as a JSON string, which quotes it correctly whatever characters the folder's
        // path has.
        var (code, output) = await RunAsync("node", "--input-type=module", "-e",
            $"const m = await import({JsonValue.Create(new Uri(served).AbsoluteUri).ToJsonString()}); console.log(JSON.stringify(m));");
        Assert.True(code == 0, output);
        // The output holds the error stream after the standard one, so node must print nothing but
        // the JSON for this to parse.
        var module = JsonNode.Parse(output)!;
        Assert.Equal(PageProtocol.Version, (int)module["PROTOCOL"]!);
        Assert.Equal(PageProtocol.Ui.TextureVersion, (int)module["Ui"]!["textureVersion"]!);
        Assert.Equal(PageProtocol.Renderer.LocalCenter, (int)module["Renderer"]!["localCenter"]!);
        Assert.Equal(PageProtocol.UiMatrix.M11, (int)module["UiMatrix"]!["m11"]!);
        Assert.Equal((int)UiKind.RawImage, (int)module["UiKind"]!["RawImage"]!);
        Assert.Equal((int)SoundCueKind.Stop, (int)module["SoundCueKind"]!["Stop"]!);
        Assert.Equal(PageProtocol.FrameMessage.UiOrder, (string?)module["FrameMessage"]!["uiOrder"]);
        Assert.Equal(PageProtocol.TouchMessage.StepCancel, (string?)module["TouchMessage"]!["stepCancel"]);
    }

    [Fact]
    public async Task The_page_scripts_pass_their_type_check()
    {
        var web = WebSource();
        // Runs the compiler from the project's own packages, with the web folder's tsconfig.json.
        // Its messages become the assertion's text, so a failure shows the type errors.
        var (code, output) = await RunAsync("node", Path.Combine(web, "node_modules", "typescript", "bin", "tsc"), "-p", web);
        Assert.True(code == 0, output);
    }

    /// <summary>The web host's source folder, where its tsconfig.json and npm packages are.</summary>
    private static string WebSource()
    {
        // Climbs from the test binaries' folder towards the root until a folder contains
        // src/Hosts/Web/tsconfig.json, so it does not depend on how deep the build output lies.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var web = Path.Combine(dir.FullName, "src", "Hosts", "Web");
            if (File.Exists(Path.Combine(web, "tsconfig.json"))) return web;
        }
        throw new InvalidOperationException("the tests run inside the repository");
    }

    /// <summary>
    /// Runs a program to its end and gives its exit code with all it printed. A failing exit code
    /// is returned, not thrown, so callers must check it.
    /// </summary>
    private static async Task<(int Code, string Output)> RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If they were read only after the wait, a
        // process that filled a pipe would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // After two minutes the token cancels the wait with an exception, so a hanging program
        // fails the test instead of stalling the run.
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, await output + await errors);
    }
}
