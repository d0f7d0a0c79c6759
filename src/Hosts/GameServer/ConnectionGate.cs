using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;

namespace GameServer;

/// <summary>
/// The connections the server holds, counted in place of the web server's own count: the most at once, the most
/// per client address, and the time a new one has for its first request. Connections that send nothing must not
/// lock the others out: one that has sent no request in its time is closed, and when every connection is taken
/// the one that has waited longest for its first request is closed to make room for the new one. It also knows
/// which connections end after their current request, for the refused-request log.
/// </summary>
internal sealed class ConnectionGate(GameServerOptions options)
{
    private static readonly TimeSpan SayAgainAfter = TimeSpan.FromMinutes(1);

    private readonly Lock _lock = new();
    private readonly Dictionary<string, Held> _held = [];
    private readonly Dictionary<IPAddress, Holder> _holders = [];

    // Connections that have sent no request yet, the longest waiting first.
    private readonly LinkedList<Held> _waiting = new();
    private DateTimeOffset _saidFull = DateTimeOffset.MinValue;

    /// <summary>Runs one connection through the gate: refused, or served by the rest of the web server.</summary>
    public async Task RunAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var held = new Held(this, connection, ClientAddress(connection));
        Held? makesRoom;
        lock (_lock)
        {
            if (!Admit(held, out makesRoom)) return;
        }
        // Closed, the room-maker's own run ends and gives back its place.
        makesRoom?.Connection.Abort(new ConnectionAbortedException("closed to make room: it had sent no request"));
        connection.Features.Set(held);
        try
        {
            held.Deadline = options.Clock.CreateTimer(_ => Cut(held), null, options.FirstRequestTime, Timeout.InfiniteTimeSpan);
            await next(connection);
        }
        finally
        {
            held.Deadline?.Dispose();
            lock (_lock) Release(held);
        }
    }

    /// <summary>
    /// The middleware every request passes first: the connection's first request has come, so from then on it is
    /// not cut for waiting.
    /// </summary>
    public static Task RequestArrived(HttpContext ctx, RequestDelegate next)
    {
        ctx.Features.Get<Held>()?.Arrived();
        return next(ctx);
    }

    /// <summary>Notes that the connection ends after its current request, which has had (or will have) its log line.</summary>
    public static void EndsAfter(HttpContext ctx)
    {
        if (ctx.Features.Get<Held>() is { } held) held.Ending = true;
    }

    /// <summary>Whether the connection ends after a request that had its log line: whatever else is said of it is of that request.</summary>
    public bool Ending(string connectionId)
    {
        lock (_lock) return _held.TryGetValue(connectionId, out var held) && held.Ending;
    }

    private bool Admit(Held held, out Held? makesRoom)
    {
        makesRoom = null;
        Holder? holder = null;
        if (held.Address is { } address && !_holders.TryGetValue(address, out holder)) holder = new Holder();
        if (holder != null && holder.Count >= options.MaxConnectionsPerAddress)
        {
            Say(ref holder.Said, $"connections: {held.Address} holds {holder.Count}, the most one address may; more from it are closed unanswered until some end");
            return false;
        }
        if (_held.Count >= options.MaxConnections)
        {
            if (_waiting.First is not { } oldest)
            {
                Say(ref _saidFull, string.Create(CultureInfo.InvariantCulture, $"connections: all {_held.Count} are taken, each by a client that has sent a request; new ones are closed unanswered until some end"));
                return false;
            }
            makesRoom = oldest.Value;
            Unlist(makesRoom);
        }
        if (holder != null)
        {
            holder.Count++;
            _holders[held.Address!] = holder;
        }
        _held[held.Connection.ConnectionId] = held;
        held.Node = _waiting.AddLast(held);
        return true;
    }

    private void Release(Held held)
    {
        Unlist(held);
        _held.Remove(held.Connection.ConnectionId);
        if (held.Address is { } address && _holders.TryGetValue(address, out var holder) && --holder.Count == 0) _holders.Remove(address);
    }

    private void Arrive(Held held)
    {
        lock (_lock) Unlist(held);
        held.Deadline?.Dispose();
    }

    /// <summary>Closes a connection that is still waiting for its first request once its time is up.</summary>
    private void Cut(Held held)
    {
        lock (_lock)
        {
            if (held.Node == null) return;
            Unlist(held);
        }
        held.Connection.Abort(new ConnectionAbortedException("no request in time"));
    }

    private void Unlist(Held held)
    {
        if (held.Node == null) return;
        _waiting.Remove(held.Node);
        held.Node = null;
    }

    // A cap reached under a flood is met by every new connection: its line is written once a minute at most.
    private void Say(ref DateTimeOffset said, string line)
    {
        var now = options.Clock.GetUtcNow();
        if (now - said < SayAgainAfter) return;
        said = now;
        options.Log?.Invoke(line);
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

    /// <summary>One connection the gate holds (a connection feature, so its requests find it).</summary>
    private sealed class Held(ConnectionGate gate, ConnectionContext connection, IPAddress? address)
    {
        private volatile bool _arrived;
        private volatile bool _ending;

        public ConnectionContext Connection { get; } = connection;

        /// <summary>Null when it is not held to the cap per address.</summary>
        public IPAddress? Address { get; } = address;

        /// <summary>Its place among those waiting for a first request; null once its request came or it was cut.</summary>
        public LinkedListNode<Held>? Node { get; set; }

        public ITimer? Deadline { get; set; }

        public bool Ending
        {
            get => _ending;
            set => _ending = value;
        }

        // Every request of the connection passes here; only the first has anything to do.
        public void Arrived()
        {
            if (_arrived) return;
            _arrived = true;
            gate.Arrive(held: this);
        }
    }
}
