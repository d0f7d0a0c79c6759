using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace HostKit;

/// <summary>
/// The connections a host's web server holds, counted in place of the web server's own count: the most at once
/// (within the files the process may open), the most per client address, and the time a new one has for its first
/// request. Idle connections must not lock the others out: one that has sent no request in its time is closed, and
/// when every connection is taken the one idle longest is closed to make room for the new one: any that has not yet
/// sent its first request, but one kept alive between two only once it has been idle past a steady client's pause.
/// A connection with a request under way, such as a page's live game socket, is never closed for room. It also
/// knows which connections end after their current request, for a log of refused requests.
/// </summary>
public sealed class ConnectionGate
{
    private static readonly TimeSpan SayAgainAfter = TimeSpan.FromMinutes(1);

    private readonly ConnectionLimits _limits;
    private readonly Action<string>? _log;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Held> _held = [];
    private readonly Dictionary<IPAddress, Holder> _holders = [];

    /// <summary>
    /// How long a connection kept alive between requests stays idle before it may make room: a client in steady use
    /// (a game's calls, a page and its files) asks again well within it, while one idle longer has had its answers
    /// and may come back on a new connection. Kept-alive connections idle past it still make room at once.
    /// </summary>
    internal static readonly TimeSpan SteadyPause = TimeSpan.FromSeconds(2);

    // Connections without a request under way, the one idle longest first: those still waiting for their first
    // request, and those kept alive between two.
    private readonly LinkedList<Held> _waiting = new();
    private readonly LinkedList<Held> _idle = new();
    private DateTimeOffset _saidFull = DateTimeOffset.MinValue;
    private DateTimeOffset _saidRefused = DateTimeOffset.MinValue;

    // Sockets accepted and not yet closed: those that passed the gate and those on their way to their close.
    private int _open;
    private TaskCompletionSource? _roomWaiter;

    /// <summary>
    /// Sockets past the most connections that may wait for their close before no more are accepted: under a flood,
    /// closes lag behind accepts. The process's <see cref="FileBudget"/> keeps their files.
    /// </summary>
    internal const int Closing = 64;

    /// <summary>A gate by these limits, their most connections already fitted within the process's <see cref="FileBudget"/>.</summary>
    public ConnectionGate(ConnectionLimits limits, TimeProvider clock, Action<string>? log)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limits.MaxConnections);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limits.MaxConnectionsPerAddress);
        _limits = limits;
        _log = log;
        Clock = clock;
        MaxConnections = limits.MaxConnections;
    }

    /// <summary>The most connections held at once.</summary>
    public int MaxConnections { get; }

    internal TimeProvider Clock { get; }

    /// <summary>
    /// Puts the gate on a web server: its accepting sockets, its keep-alive, and the gate before every endpoint's
    /// connections. Call it before any endpoint is listed, so each gets it; <see cref="RequestArrived"/> goes first
    /// among the application's middleware.
    /// </summary>
    public void Guard(IWebHostBuilder web)
    {
        ArgumentNullException.ThrowIfNull(web);
        web.ConfigureServices(services => services.AddSingleton<IConnectionListenerFactory>(new SteadyListenerFactory(this)));
        web.ConfigureKestrel(kestrel =>
        {
            // The web server's own count would refuse a connection before the gate could make room for it.
            kestrel.Limits.MaxConcurrentConnections = null;
            kestrel.Limits.KeepAliveTimeout = ConnectionLimits.KeepAlive;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => connection => RunAsync(connection, next)));
        });
    }

    /// <summary>Runs one connection through the gate: refused, or served by the rest of the web server.</summary>
    private async Task RunAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var held = new Held(this, connection, ClientAddress(connection));
        Held? makesRoom;
        lock (_lock)
        {
            if (!Admit(held, out makesRoom)) return;
        }
        if (makesRoom != null)
        {
            if (RoomMakerChosen is { } seam) await seam();
            // Its own run ends and its socket is closed; a request that came on it meanwhile was not begun.
            makesRoom.Connection.Abort(new ConnectionAbortedException("closed to make room: it was idle"));
        }
        connection.Features.Set(held);
        try
        {
            held.Deadline = Clock.CreateTimer(_ => Cut(held), null, _limits.FirstRequestTime, Timeout.InfiniteTimeSpan);
            await next(connection);
        }
        finally
        {
            held.Deadline?.Dispose();
            lock (_lock) Release(held);
        }
    }

    /// <summary>Tests only: runs after a connection was chosen to make room and before its socket is closed.</summary>
    internal Func<Task>? RoomMakerChosen { get; set; }

    /// <summary>A socket was accepted: it holds a file until <see cref="SocketClosed"/>.</summary>
    internal void SocketOpened()
    {
        lock (_lock) _open++;
    }

    internal void SocketClosed()
    {
        TaskCompletionSource? room = null;
        lock (_lock)
        {
            if (--_open < MaxConnections + Closing)
            {
                room = _roomWaiter;
                _roomWaiter = null;
            }
        }
        room?.TrySetResult();
    }

    /// <summary>
    /// Completes once a socket may be accepted: at once unless more sockets wait for their close than the files
    /// kept for them, when the ones that come wait in the system's queue.
    /// </summary>
    internal Task RoomAsync()
    {
        lock (_lock)
        {
            if (_open < MaxConnections + Closing) return Task.CompletedTask;
            _roomWaiter ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _roomWaiter.Task;
        }
    }

    /// <summary>
    /// The middleware every request passes first: the connection is busy until the request's response is done,
    /// and from its first request on it is not cut for waiting.
    /// </summary>
    public static Task RequestArrived(HttpContext ctx, RequestDelegate next)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(next);
        if (ctx.Features.Get<Held>() is { } held)
        {
            if (!held.Gate.Begin(held))
            {
                // Closed to make room (or for its time) as the request came: it is not begun, as if it came after the close.
                ctx.Abort();
                return Task.CompletedTask;
            }
            ctx.Response.OnCompleted(static state =>
            {
                var h = (Held)state;
                h.Gate.End(h);
                return Task.CompletedTask;
            }, held);
        }
        return next(ctx);
    }

    /// <summary>Notes that the connection ends after its current request, which has had (or will have) its log line.</summary>
    public static void EndsAfter(HttpContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        if (ctx.Features.Get<Held>() is { } held) held.Ending = true;
    }

    /// <summary>Whether the connection ends after a request that had its log line: whatever else is said of it is of that request.</summary>
    public bool Ending(string connectionId)
    {
        lock (_lock) return _held.TryGetValue(connectionId, out var held) && held.Ending;
    }

    /// <summary>An accept the system refused (out of descriptors, say): said once a minute at most; the accepting goes on.</summary>
    internal void AcceptRefused(SocketException refused)
    {
        // Out of descriptors is the process's own limit, which the runtime words as the whole system's.
        var why = refused.SocketErrorCode == SocketError.TooManyOpenSockets && FileLimit.Current() is { } files
            ? string.Create(CultureInfo.InvariantCulture, $": the process has its {files} open files (ulimit -n)")
            : $" ({LogText.Escape(refused.Message)})";
        lock (_lock) Say(ref _saidRefused, $"connections: the system refused a new one{why}; it waits in the queue while others end");
    }

    private bool Admit(Held held, out Held? makesRoom)
    {
        makesRoom = null;
        Holder? holder = null;
        if (held.Address is { } address && !_holders.TryGetValue(address, out holder)) holder = new Holder();
        if (holder != null && holder.Count >= _limits.MaxConnectionsPerAddress)
        {
            Say(ref holder.Said, $"connections: {held.Address} holds {holder.Count}, the most one address may; more from it are closed unanswered until some end");
            return false;
        }
        if (_held.Count >= MaxConnections)
        {
            if (RoomMaker() is not { } chosen)
            {
                Say(ref _saidFull, _idle.Count == 0
                    ? string.Create(CultureInfo.InvariantCulture, $"connections: all {_held.Count} are taken, each by a request under way; new ones are closed unanswered until some end")
                    : string.Create(CultureInfo.InvariantCulture, $"connections: all {_held.Count} are taken, {_held.Count - _idle.Count} by a request under way and {_idle.Count} by a client that asked less than {SteadyPause.TotalSeconds} s ago; new ones are closed unanswered until some end"));
                return false;
            }
            // Released, it is closed to requests at once (Begin refuses them), before its place is given away; its
            // socket's close is on its way, and the new one is not refused meanwhile.
            makesRoom = chosen;
            Release(makesRoom);
        }
        if (holder != null)
        {
            holder.Count++;
            _holders[held.Address!] = holder;
        }
        _held[held.Connection.ConnectionId] = held;
        held.IdleSince = Clock.GetTimestamp();
        held.Node = _waiting.AddLast(held);
        return true;
    }

    /// <summary>The connection idle longest among those that may make room; null when none may.</summary>
    private Held? RoomMaker()
    {
        var waiting = _waiting.First?.Value;
        var kept = _idle.First?.Value is { } k && Clock.GetElapsedTime(k.IdleSince) > SteadyPause ? k : null;
        if (waiting == null || kept == null) return waiting ?? kept;
        return kept.IdleSince < waiting.IdleSince ? kept : waiting;
    }

    private void Release(Held held)
    {
        Unlist(held);
        if (held.Released) return;
        held.Released = true;
        _held.Remove(held.Connection.ConnectionId);
        if (held.Address is { } address && _holders.TryGetValue(address, out var holder) && --holder.Count == 0) _holders.Remove(address);
    }

    /// <summary>A request begins on the connection: false when the connection was closed before it came.</summary>
    private bool Begin(Held held)
    {
        lock (_lock)
        {
            if (held.Released) return false;
            held.Requests++;
            Unlist(held);
        }
        held.Deadline?.Dispose();
        return true;
    }

    // Its response done and no other under way, the connection is idle again, from now: the newest kept alive.
    private void End(Held held)
    {
        lock (_lock)
        {
            if (--held.Requests > 0 || held.Released || held.Node != null) return;
            held.IdleSince = Clock.GetTimestamp();
            held.Node = _idle.AddLast(held);
        }
    }

    /// <summary>Closes a connection that is still waiting for its first request once its time is up.</summary>
    private void Cut(Held held)
    {
        lock (_lock)
        {
            if (held.Requests > 0 || held.Released) return;
            Release(held);
        }
        held.Connection.Abort(new ConnectionAbortedException("no request in time"));
    }

    private void Unlist(Held held)
    {
        if (held.Node == null) return;
        held.Node.List!.Remove(held.Node);
        held.Node = null;
    }

    // A cap reached under a flood is met by every new connection: its line is written once a minute at most.
    private void Say(ref DateTimeOffset said, string line)
    {
        var now = Clock.GetUtcNow();
        if (now - said < SayAgainAfter) return;
        said = now;
        _log?.Invoke(line);
    }

    /// <summary>
    /// The client's address when it is held to the cap per address; null for this machine's own programs (the web
    /// host's and the Cli's games all share 127.0.0.1, and a benchmark stands in for many clients there).
    /// </summary>
    private static IPAddress? ClientAddress(ConnectionContext connection)
    {
        if (connection.RemoteEndPoint is not IPEndPoint { Address: var address }) return null;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return address.Equals(IPAddress.Loopback) || address.Equals(IPAddress.IPv6Loopback) ? null : address;
    }

    /// <summary>The connections of one client address.</summary>
    private sealed class Holder
    {
        public int Count;
        public DateTimeOffset Said = DateTimeOffset.MinValue;
    }

    /// <summary>One connection the gate holds (a connection feature, so its requests find it); its counts are the gate's, under its lock.</summary>
    private sealed class Held(ConnectionGate gate, ConnectionContext connection, IPAddress? address)
    {
        private volatile bool _ending;

        public ConnectionGate Gate { get; } = gate;

        public ConnectionContext Connection { get; } = connection;

        /// <summary>Null when it is not held to the cap per address.</summary>
        public IPAddress? Address { get; } = address;

        /// <summary>Its place among the idle; null while a request is under way, or once it is closed.</summary>
        public LinkedListNode<Held>? Node { get; set; }

        /// <summary>The clock's timestamp since when it has been idle: its accept, or the end of its last response.</summary>
        public long IdleSince { get; set; }

        /// <summary>Its requests under way (more than one at once over HTTP/2).</summary>
        public int Requests { get; set; }

        /// <summary>No longer counted: it ended, or was closed to make room.</summary>
        public bool Released { get; set; }

        public ITimer? Deadline { get; set; }

        public bool Ending
        {
            get => _ending;
            set => _ending = value;
        }
    }
}
