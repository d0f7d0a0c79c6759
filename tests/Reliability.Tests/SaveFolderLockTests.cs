using System.Reflection;
using System.Text.RegularExpressions;
using Engine;
using TestKit;
using Xunit.Sdk;

namespace Reliability.Tests;

/// <summary>
/// One host at a time on a folder, between real processes: whatever process id the holder has to the others (one
/// in a PID namespace of its own) and whatever the clocks say.
/// </summary>
public sealed class SaveFolderLockTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private const string AsItIs = "as it is";
    private const string OwnPidNamespace = "the first in a PID namespace of its own";
    private const string ClockAhead = "the second's clock 10 s ahead";

    private readonly string _folder = Directory.CreateTempSubdirectory("save-lock-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [Apart("robobounce", AsItIs)]
    [Apart("robobounce", OwnPidNamespace)]
    [Apart("robobounce", ClockAhead)]
    [Apart("robobounce-web", OwnPidNamespace)]
    public void A_second_host_on_a_held_folder_is_refused_and_the_folder_of_a_killed_one_is_taken_over(string program, string how)
    {
        var lockFile = Path.Combine(_folder, FolderLock.FileName);
        // Two clocks 10 s apart are the system's and one set from it: a faked one the whole run may be under is left out.
        var ownClock = how == ClockAhead;
        using (var first = Start(program, how == OwnPidNamespace ? ApartAttribute.InPidNamespace : [], lasting: true, ownClock))
        {
            Assert.True(first.ReadUntil(program == "robobounce" ? "scene: Title" : "Press Ctrl+C", Patience), "the first host did not start");
            // The holder's own process id, which means nothing to a process outside its namespace.
            var holder = File.ReadAllText(lockFile).Split('\n')[0];
            if (how != OwnPidNamespace) Assert.Equal(first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), holder);
            using (var second = Start(program, ownClock ? ApartAttribute.WithClockAhead : [], systemClock: ownClock))
            {
                Assert.Equal(2, second.WaitForExit(Patience));
                var kind = program == "robobounce" ? "save" : "home";
                Assert.Equal($"{program}: the {kind} folder '{_folder}' is in use by another process ({holder}); wait for it to end or give another folder", Assert.Single(second.Errors));
            }
            first.Kill();
            first.WaitForExit(Patience);
        }
        Assert.True(File.Exists(lockFile), "the killed host left no lock to take over");

        using var third = Start(program, []);
        Assert.True(third.ReadUntil(program == "robobounce" ? "took over the folder's stale lock" : "Took over the home folder's stale lock", Patience), "the third host did not take the folder over");
        if (program == "robobounce-web")
        {
            Assert.True(third.ReadUntil("Press Ctrl+C", Patience), "the third host did not serve");
            third.Signal(HostProcess.SIGTERM);
        }
        Assert.Equal(0, third.WaitForExit(Patience));
        Assert.False(File.Exists(lockFile));
    }

    // The web host serves until it is stopped; a run of the Cli lasts a second unless it is to last.
    private HostProcess Start(string program, IReadOnlyList<string> under, bool lasting = false, bool systemClock = false) => program == "robobounce"
        ? HostProcess.Start(new HostProcess.Options { Under = under, SystemClock = systemClock }, "run", "--seconds", lasting ? "100000" : "1", "--save", _folder, "--quiet-log")
        : HostProcess.Start(new HostProcess.Options { Program = program, Under = under, SystemClock = systemClock }, "--home", _folder, "--urls", "http://127.0.0.1:0", "--no-server");

    /// <summary>
    /// A case run with a host set apart from the test: in a PID namespace of its own (util-linux's unshare, which
    /// needs root), or with its clock ahead (libfaketime, which CI installs). Skipped, saying why, where that
    /// cannot be done.
    /// </summary>
    [AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
    private sealed class ApartAttribute : DataAttribute
    {
        public static readonly string[] InPidNamespace = ["unshare", "--pid", "--fork", "--mount-proc"];

        // A clock stepped ahead of the holder's, as a second machine's or a corrected one's.
        public static readonly string[] WithClockAhead = ["faketime", "-f", "+10s"];

        private readonly object[] _case;

        public ApartAttribute(string program, string how)
        {
            _case = [program, how];
            Skip = how switch
            {
                OwnPidNamespace => CannotRun(InPidNamespace),
                ClockAhead => CannotRun(WithClockAhead),
                _ => null,
            };
        }

        public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [_case];

        private static string? CannotRun(string[] under)
        {
            try
            {
                using var probe = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(under[0], [.. under[1..], "true"]) { RedirectStandardError = true })!;
                var said = probe.StandardError.ReadToEnd();
                probe.WaitForExit();
                return probe.ExitCode == 0 ? null : $"'{string.Join(' ', under)}' cannot run here: {Regex.Replace(said, @"\s+", " ").Trim()}";
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                return $"'{under[0]}' cannot run here: {e.Message}";
            }
        }
    }
}
