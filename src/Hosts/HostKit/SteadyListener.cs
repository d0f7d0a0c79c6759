using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;

namespace HostKit;

/// <summary>
/// The web server's sockets, accepted so that a refused accept never stops or spins the server. The web server's
/// own listener tries again at once after any failed accept: out of descriptors, the waiting connection stays in
/// the queue and every try fails, a loop that eats the process. This one waits a moment, says so at most once a
/// minute, and tries again while connections end.
/// </summary>
internal sealed class SteadyListenerFactory(ConnectionGate gate) : IConnectionListenerFactory
{
    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        Socket socket;
        try
        {
            socket = SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            // What the web server's own listener throws, so its binding and our hosts' messages read it alike.
            throw new AddressInUseException(e.Message, e);
        }
        try
        {
            socket.Listen(Backlog);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return ValueTask.FromResult<IConnectionListener>(new SteadyListener(socket, gate));
    }

    // As the web server's own listener.
    private const int Backlog = 512;
}

/// <param name="accept">How a socket is accepted (tests stand in a refusing system); the listening socket's own by default.</param>
internal sealed class SteadyListener(Socket socket, ConnectionGate gate, Func<Socket, CancellationToken, ValueTask<Socket>>? accept = null) : IConnectionListener
{
    private readonly Func<Socket, CancellationToken, ValueTask<Socket>> _accept = accept ?? ((listening, token) => listening.AcceptAsync(token));

    /// <summary>How long a refused accept waits before the next try: the gate closes connections meanwhile.</summary>
    internal static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

    private readonly SocketConnectionContextFactory _contexts = new(new SocketConnectionFactoryOptions(), NullLogger.Instance);
    private readonly CancellationTokenSource _unbound = new();

    public EndPoint EndPoint { get; } = socket.LocalEndPoint!;

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        while (true)
        {
            Socket accepted;
            try
            {
                await gate.RoomAsync().WaitAsync(_unbound.Token).ConfigureAwait(false);
                accepted = await _accept(socket, cancellationToken).ConfigureAwait(false);
            }
            catch (ObjectDisposedException)
            {
                // Unbound: the web server stops accepting.
                return null;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.OperationAborted)
            {
                return null;
            }
            catch (OperationCanceledException)
            {
                return null;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionAborted)
            {
                // Gone while it waited in the queue: the next one.
                continue;
            }
            catch (SocketException e)
            {
                // Out of descriptors or memory: what waits in the queue is taken once connections end.
                gate.AcceptRefused(e);
                try
                {
                    await Task.Delay(Pause, gate.Clock, cancellationToken).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return null;
                }
                continue;
            }
            if (accepted.LocalEndPoint is IPEndPoint) accepted.NoDelay = true;
            gate.SocketOpened();
            return new CountedConnection(_contexts.Create(accepted), gate);
        }
    }

    public async ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        await _unbound.CancelAsync().ConfigureAwait(false);
        socket.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        await UnbindAsync().ConfigureAwait(false);
        _contexts.Dispose();
        _unbound.Dispose();
    }
}

/// <summary>An accepted connection whose socket the gate counts until the web server has closed it.</summary>
internal sealed class CountedConnection(ConnectionContext inner, ConnectionGate gate) : ConnectionContext
{
    private int _closed;

    public override string ConnectionId
    {
        get => inner.ConnectionId;
        set => inner.ConnectionId = value;
    }

    public override IFeatureCollection Features => inner.Features;

    public override IDictionary<object, object?> Items
    {
        get => inner.Items;
        set => inner.Items = value;
    }

    public override IDuplexPipe Transport
    {
        get => inner.Transport;
        set => inner.Transport = value;
    }

    public override CancellationToken ConnectionClosed
    {
        get => inner.ConnectionClosed;
        set => inner.ConnectionClosed = value;
    }

    public override EndPoint? LocalEndPoint
    {
        get => inner.LocalEndPoint;
        set => inner.LocalEndPoint = value;
    }

    public override EndPoint? RemoteEndPoint
    {
        get => inner.RemoteEndPoint;
        set => inner.RemoteEndPoint = value;
    }

    public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

    public override async ValueTask DisposeAsync()
    {
        try
        {
            await inner.DisposeAsync().ConfigureAwait(false);
        }
        finally
        {
            if (Interlocked.Exchange(ref _closed, 1) == 0) gate.SocketClosed();
            await base.DisposeAsync().ConfigureAwait(false);
        }
    }
}
