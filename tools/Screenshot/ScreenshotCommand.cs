/*
 * Turns command-line options into one PNG of the running game. Execute reads every option before
 * anything boots, then starts a headless host on a temporary save folder, waits for the title,
 * moves on to a stage, the endless mode or the lobby if asked, lets the game run for the wanted
 * seconds and renders. ShowLobby and PrintUi serve that path and need a started host, since game
 * calls go through host.Run. Each wait that times out ends the command with exit code 1.
 */
using System.Globalization;
using Autopilot;
using Content;
using Engine;
using Engine.Hosting;
using Engine.SceneManagement;
using Game.Framework.App;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Gameplay;
using SnapshotRendering;

namespace Screenshot;

/// <summary>Boots the game headless with a new player, goes to the title, a stage or the endless mode and draws it.</summary>
public static class ScreenshotCommand
{
    /// <summary>
    /// Goes to stdout for --help and to stderr after a bad option. The defaults and the stage range
    /// are typed out by hand here, so a change to the locals or checks in Execute needs the same
    /// change in this text.
    /// </summary>
    public const string Usage = """
        usage: screenshot [--title | --stage N | --endless | --lobby] [--seconds S] [--scale K] [--outlines] [--list] [--out FILE]
          --title       the title screen (the default)
          --lobby       the framework's sample lobby (the scene "Lobby") with its top bar shown
          --stage N     stage N (1 to 90), S seconds after its play begins
          --endless     the endless mode, S seconds after its play begins
          --seconds S   simulated seconds to wait before the picture (default 1)
          --scale K     output pixels per screen pixel (default 0.5)
          --outlines    outline every UI rectangle
          --list        also print the snapshot's UI nodes in draw order
          --out FILE    the PNG to write (default screenshot.png)
        """;

    /// <summary>
    /// Prints one line per UI node, including nodes that were not drawn, which end in "hidden".
    /// </summary>
    private static void PrintUi(Engine.Presentation.PresentationSnapshot s, TextWriter stdout)
    {
        foreach (ref readonly var u in s.Ui)
        {
            var r = u.ScreenRect;
            // Line breaks become a literal \n so that a node with several lines of text still
            // takes one output line.
            var text = u.TextLayout is null ? "" : " \"" + u.TextLayout.VisibleText().Replace("\n", "\\n", StringComparison.Ordinal) + "\"";
            // Widths only pad: a name longer than 28 characters is printed whole and pushes the
            // rest of its line to the right.
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{u.DrawOrder,4} {u.Kind,-10} {u.Name,-28} ({r.xMin:F0},{r.yMin:F0} {r.width:F0}x{r.height:F0}) rgba({u.Color.r:F2},{u.Color.g:F2},{u.Color.b:F2},{u.Color.a:F2}){(u.Sprite is null ? "" : " sprite " + u.Sprite)}{(u.Clipped ? " clipped" : "")}{(u.Drawn ? "" : " hidden")}{text}"));
        }
    }

    /// <summary>Changes to the sample lobby scene and shows the sample top bar over it, as the samples use it.</summary>
    private static bool ShowLobby(HeadlessHost host)
    {
        host.Run(() => BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.Lobby, false));
        // The scene change needs frames to finish, so the host runs until the lobby's UI is
        // active; false after 10 seconds makes Execute return 1.
        if (!host.RunUntil(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Lobby_Ui) != null, 10f)) return false;
        host.Run(() =>
        {
            var topInfo = BF_UiManager.Instance.topInfo;
            // A missing top bar is tolerated: the lobby is then drawn without it and still counts
            // as shown.
            if (topInfo != null) topInfo.SetActive(true);
        });
        return true;
    }

    /// <summary>
    /// Returns 0 when the picture is written or help is asked for, 1 when the game does not reach
    /// the screen or a file operation fails, and 2 for a bad option.
    /// </summary>
    public static int Execute(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Stage 0 with endless and lobby both false means the title, so no option is needed for
        // it.
        var stage = 0;
        var endless = false;
        var lobby = false;
        var seconds = 1f;
        var scale = 0.5f;
        var outlines = false;
        var list = false;
        var output = "screenshot.png";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Advances the loop's own index, so the value is not read again as an option: in
            // "--stage 7", the next pass starts after the 7.
            string Next()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--title":
                        stage = 0;
                        endless = false;
                        lobby = false;
                        break;
                    case "--lobby":
                        stage = 0;
                        endless = false;
                        lobby = true;
                        break;
                    case "--stage":
                        stage = int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                        if (stage is < 1 or > QL_Constant.MAX_STAGE) throw new ArgumentException($"--stage takes 1 to {QL_Constant.MAX_STAGE}");
                        lobby = false;
                        break;
                    case "--endless":
                        endless = true;
                        lobby = false;
                        break;
                    case "--seconds":
                        seconds = float.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        // Written as a negated comparison because "NaN" parses as a float and
                        // fails every comparison; a plain seconds < 0 would let it through.
                        if (!(seconds >= 0f) || seconds > 3600f) throw new ArgumentException("--seconds takes 0 to 3600");
                        break;
                    case "--scale":
                        scale = float.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        if (!(scale > 0f) || scale > 4f) throw new ArgumentException("--scale takes a number above 0, at most 4");
                        break;
                    case "--outlines":
                        outlines = true;
                        break;
                    case "--list":
                        list = true;
                        break;
                    case "--out":
                        output = Next();
                        break;
                    case "--help" or "-h":
                        stdout.WriteLine(Usage);
                        return 0;
                    default:
                        throw new ArgumentException($"unknown option {a}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                // The range checks and Next carry their own message; a failed parse gets one built
                // from the option, such as "--stage: not a number".
                stderr.WriteLine("screenshot: " + (e is ArgumentException ? e.Message : $"{a}: not a number"));
                stderr.WriteLine(Usage);
                return 2;
            }
        }

        // A fresh, empty save folder gives each picture a new player and keeps the run away from
        // real saves.
        var save = Directory.CreateTempSubdirectory("robobounce-shot-").FullName;
        var log = new ListLogSink();
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it saves to.
            using var host = HeadlessHost.Start(new HeadlessOptions
            {
                Setup = GameContent.Install,
                PersistentDataPath = save,
                LogSink = log,
                LogIgnoresSwitch = true,
            });
            host.Run(() => SceneManager.LoadScene(0));
            var driver = new RunDriver(host, new RunOptions { Pilot = false, UnlockAll = true });
            if (!driver.WaitForTitle())
            {
                stderr.WriteLine("screenshot: the title did not come up");
                return 1;
            }
            if (stage > 0 || endless)
            {
                // Set before the run is started, so that the run begins with the flag already off.
                host.Run(() => BF_PlayerPrefs.SetBool(QL_Constant.KEY_TUTORIAL, false));
                // Endless wins when both it and a stage were given, in either order.
                if (endless) driver.StartEndless();
                else driver.StartStage(stage);
                // Waiting for the Play state makes the seconds below count from the start of play,
                // not from the request to start.
                if (!host.RunUntil(() => QL_Global.Instance.currentState == QL_Enum.eInGameState.Play, 30f))
                {
                    stderr.WriteLine("screenshot: the run did not begin");
                    return 1;
                }
            }
            if (lobby && !ShowLobby(host))
            {
                stderr.WriteLine("screenshot: the lobby did not come up");
                return 1;
            }
            host.RunFor(seconds);
            SnapshotRenderer.RenderToPng(host, output, new SnapshotRenderOptions { Scale = scale, Outlines = outlines });
            if (list) PrintUi(Engine.Presentation.PresentationSystem.Of(host.Engine).Latest, stdout);
            // Errors logged by the game are reported but leave the exit code at 0, since the
            // picture was still written.
            foreach (var e in log.Entries)
                if (e.Type is LogType.Exception or LogType.Error) stderr.WriteLine($"{e.Type}: {e.Message}");
            stdout.WriteLine($"wrote {Path.GetFullPath(output)}");
            return 0;
        }
        catch (IOException e)
        {
            stderr.WriteLine($"screenshot: cannot write {output}: {e.Message}");
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            stderr.WriteLine($"screenshot: cannot write {output}: {e.Message}");
            return 1;
        }
        finally
        {
            // Clean-up is best effort: an IOException here, as from a file still in use, must not
            // replace the result already decided.
            try
            {
                Directory.Delete(save, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
