/*
 * Checks which log calls get through the threshold, how a line is built and on which engine
 * channel it lands. WriteAll sends one message at five levels through the Log methods, and the
 * tests read the result from the host's recorded entries. The threshold belongs to the engine,
 * starts at None and is raised for a while by a LogLevelScope, so writes have to happen inside
 * _host.Run while that scope is open.
 */
using Engine;
using TorvaneGames.Logging;
using static TorvaneGames.Logging.Log;

namespace Sdk.Tests.Foundation.Logging;

public sealed class LogTests : IDisposable
{
    private readonly TestHost _host = TestHost.Sdk();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Goes from the quietest level to the loudest; the expected letters "V D I W E" depend on this
    /// order.
    /// </summary>
    private static void WriteAll(string category, object? message)
    {
        Log.Verbose(category, message);
        Log.Debug(category, message);
        Info(category, message);
        Warning(category, message);
        Error(category, message);
    }

    [Fact]
    public void The_threshold_starts_at_None_and_nothing_is_written()
    {
        Assert.Equal(LogLevel.None, Level);
        _host.Run(() => WriteAll("Anything", "hello"));
        Assert.Empty(_host.Log.Entries);
    }

    /// <summary>
    /// The quiet host writes after the loud one has started, so a threshold shared between engines
    /// would let its lines through. Level is read inside Run because it is answered for the engine
    /// that is running.
    /// </summary>
    [Fact]
    public void Each_engine_has_its_own_threshold()
    {
        using var loud = SdkLogHost.Start(LogLevel.Verbose);
        _host.Run(() => WriteAll("Quiet", "m"));
        loud.Run(() => WriteAll("Loud", "m"));
        Assert.Empty(_host.Log.Entries);
        Assert.Equal(5, loud.Log.Entries.Count);
        Assert.Equal(LogLevel.None, _host.Run(() => Level));
    }

    [Theory]
    [InlineData(LogLevel.Verbose, "V D I W E")]
    [InlineData(LogLevel.Debug, "D I W E")]
    [InlineData(LogLevel.Information, "I W E")]
    [InlineData(LogLevel.Warning, "W E")]
    [InlineData(LogLevel.Error, "E")]
    [InlineData(LogLevel.None, "")]
    public void Each_threshold_lets_its_level_and_the_louder_ones_through(LogLevel level, string letters)
    {
        using (new LogLevelScope(level)) _host.Run(() => WriteAll("Cat", "m"));
        // Takes the character after the opening bracket: "[V] [Cat] m" gives "V". With no entries
        // the join gives an empty string, which the None row expects.
        var written = string.Join(" ", _host.Log.Entries.Select(e => e.Message[1..2]));
        Assert.Equal(letters, written);
    }

    /// <summary>
    /// Braces pass through unformatted, and a null category or message is written as empty text,
    /// which leaves "[E] [] " with its trailing space.
    /// </summary>
    [Fact]
    public void Lines_carry_the_letter_the_category_and_the_message_on_the_matching_channel()
    {
        using (new LogLevelScope(LogLevel.Verbose))
            _host.Run(() =>
            {
                Log.Verbose("AsyncFsm", "Enter : " + "Idle");
                Warning("DeviceUniqueIdentifier", "No android.permission.ACCESS_WIFI_STATE.");
                Error("", "{0} braces stay");
                Error(null, null);
            });
        Assert.Equal(
            [
                new LogEntry(LogType.Log, "[V] [AsyncFsm] Enter : Idle", ""),
                new LogEntry(LogType.Warning, "[W] [DeviceUniqueIdentifier] No android.permission.ACCESS_WIFI_STATE.", ""),
                new LogEntry(LogType.Error, "[E] [] {0} braces stay", ""),
                new LogEntry(LogType.Error, "[E] [] ", ""),
            ],
            _host.Log.Entries);
    }

    /// <summary>
    /// The probe counts its ToString calls, so zero shows that the threshold is tested before any
    /// text is built. LogWatch must stay silent even at Verbose, where the threshold would let a
    /// line through.
    /// </summary>
    [Fact]
    public void A_suppressed_line_never_converts_its_message_and_LogWatch_writes_nothing()
    {
        var probe = new CountingMessage();
        using (new LogLevelScope(LogLevel.Error))
            _host.Run(() =>
            {
                Warning("C", probe);
                LogWatch("C", probe);
            });
        using (new LogLevelScope(LogLevel.Verbose)) _host.Run(() => LogWatch("C", probe));
        Assert.Equal(0, probe.Conversions);
        Assert.Empty(_host.Log.Entries);
        Assert.Equal("[] ", GetHeader(null));
    }

    private sealed class CountingMessage
    {
        public int Conversions { get; private set; }

        /// <summary>
        /// The count is the point here; the returned text should not turn up in any entry.
        /// </summary>
        public override string ToString()
        {
            Conversions++;
            return "probe";
        }
    }
}
