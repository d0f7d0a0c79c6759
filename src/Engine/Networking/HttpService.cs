namespace Engine.Networking;

/// <summary>
/// One engine's HTTP requests. A request goes over the transport off the main loop and ends on the main loop,
/// in the task pump of a frame. Its time-out runs on unscaled engine time (so a headless test ends a hung request
/// by stepping simulated time); the same span in real time is a safety net that ends a real hang whatever the
/// engine's clock does. Only https is sent, and plain http to loopback addresses.
/// </summary>
public sealed class HttpService
{
    /// <summary>The default time-out of a request.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The default cap on a reply body, so a lying server cannot exhaust memory.</summary>
    public const long DefaultMaxResponseBytes = 16L * 1024 * 1024;

    // The real-time net takes whole milliseconds in an int.
    private static readonly TimeSpan MaxTimeout = TimeSpan.FromDays(24);

    private readonly EngineContext _engine;
    private readonly List<Pending> _inFlight = new();

    internal HttpService(EngineContext engine, IHttpTransport? transport)
    {
        _engine = engine;
        Transport = transport ?? HttpClientTransport.Shared;
    }

    /// <summary>What carries the requests: the real client, or a scripted one in tests.</summary>
    public IHttpTransport Transport { get; set; }

    /// <summary>
    /// How long a request may take, in unscaled engine seconds; reported as a transport failure. Zero or less
    /// means the default.
    /// </summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The largest reply body accepted; a larger one is a transport failure.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>Requests sent and not yet ended.</summary>
    public int InFlightCount => _inFlight.Count;

    /// <summary>True for https, and for plain http to a loopback address.</summary>
    public static bool IsAllowed(Uri url)
        => url.IsAbsoluteUri && (url.Scheme == Uri.UriSchemeHttps || (url.Scheme == Uri.UriSchemeHttp && url.IsLoopback));

    /// <summary>
    /// Sends a request (main thread). It is cancelled when <paramref name="owner"/> is destroyed or
    /// <paramref name="cancellationToken"/> is cancelled. The operation never completes inside this call.
    /// </summary>
    public HttpOperation Send(HttpRequest request, Behaviour? owner = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!_engine.Tasks.IsMainThread) throw new InvalidOperationException("Send requests from the main loop; post the work to it first.");
        var op = new HttpOperation(request);
        var p = new Pending(this, op);
        op.AbortHandler = p.Abort;
        // A bare path: the caller's server address was empty (none configured), not a security matter.
        if (request.Url.StartsWith('/'))
        {
            Post(p, Outcome.Of(HttpResult.TransportError, 0, HttpErrors.NoServer));
            return op;
        }
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var url))
        {
            Post(p, Outcome.Of(HttpResult.TransportError, 0, HttpErrors.BadUrl));
            return op;
        }
        if (!IsAllowed(url))
        {
            Post(p, Outcome.Of(HttpResult.TransportError, 0, HttpErrors.NotAllowed));
            return op;
        }
        var hasOwner = !ReferenceEquals(owner, null);
        if ((hasOwner && owner!._destroyed) || cancellationToken.IsCancellationRequested)
        {
            Post(p, Outcome.Of(HttpResult.Cancelled, 0, HttpErrors.Aborted));
            return op;
        }
        _inFlight.Add(p);
        if (hasOwner) p.OwnerRegistration = owner!.destroyCancellationToken.Register(static s => ((Pending)s!).Abort(), p);
        if (cancellationToken.CanBeCanceled)
            p.CallerRegistration = cancellationToken.Register(static s => ((Pending)s!).Abort(), p);

        var timeout = request.Timeout ?? Timeout;
        if (timeout <= TimeSpan.Zero) timeout = DefaultTimeout;
        if (timeout > MaxTimeout) timeout = MaxTimeout;
        _engine.Tasks.Delay((float)timeout.TotalSeconds, unscaled: true, p.Timer.Token)
            .ContinueWith(static (t, s) =>
            {
                if (t.IsCompletedSuccessfully) ((Pending)s!).TimeOut();
            }, p, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        p.Transfer.CancelAfter(timeout);

        var max = request.MaxResponseBytes ?? MaxResponseBytes;
        _engine.Tasks.BeginExternalWork();
        Task<HttpTransportReply> transfer;
        try
        {
            transfer = Transport.SendAsync(request, max, p.Transfer.Token);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            transfer = Task.FromException<HttpTransportReply>(e);
        }
        // Runs where the transfer ends (a worker thread for real I/O); the result goes to the main loop.
        transfer.ContinueWith(static (t, s) => ((Pending)s!).Transferred(t), p, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return op;
    }

    /// <summary>Ends every request in flight as cancelled (the engine is going away).</summary>
    internal void CancelAll()
    {
        foreach (var p in _inFlight.ToArray()) p.Finish(new HttpResponse(HttpResult.Cancelled, 0, HttpErrors.Aborted, null));
    }

    private void Post(Pending p, Outcome outcome)
        => _engine.Tasks.Enqueue(static s =>
        {
            var (pending, o) = ((Pending, Outcome))s!;
            pending.Deliver(o);
        }, (p, outcome));

    /// <summary>A reply made ready off the main loop: the response, and the decoded image or the written file.</summary>
    private sealed class Outcome
    {
        public HttpResult Result;
        public int Status;
        public string Error = "";
        public byte[]? Body;
        public int Width, Height;
        public Color32[]? Pixels;
        public bool Jpeg;
        /// <summary>The downloaded file, written aside: it replaces the target only when the reply is delivered.</summary>
        public AtomicFile? File;

        public static Outcome Of(HttpResult result, int status, string error, byte[]? body = null)
            => new() { Result = result, Status = status, Error = error, Body = body };
    }

    private sealed class Pending
    {
        private readonly HttpService _service;

        public Pending(HttpService service, HttpOperation op)
        {
            _service = service;
            Op = op;
            // Its time-out is the real-time safety net: it runs on the engine's wall clock.
            Transfer = new CancellationTokenSource(System.Threading.Timeout.InfiniteTimeSpan, service._engine.RealTime);
        }

        public HttpOperation Op { get; }
        public CancellationTokenSource Transfer { get; }
        public CancellationTokenSource Timer { get; } = new();
        public CancellationTokenRegistration OwnerRegistration;
        public CancellationTokenRegistration CallerRegistration;

        private bool OnMainThread => _service._engine.Tasks.IsMainThread;

        public void Abort()
        {
            if (OnMainThread) Finish(new HttpResponse(HttpResult.Cancelled, 0, HttpErrors.Aborted, null));
            else _service.Post(this, Outcome.Of(HttpResult.Cancelled, 0, HttpErrors.Aborted));
        }

        public void TimeOut() => Finish(new HttpResponse(HttpResult.TransportError, 0, HttpErrors.Timeout, null));

        /// <summary>Off the main loop: judges the reply, decodes or writes it, and posts it to the main loop.</summary>
        public void Transferred(Task<HttpTransportReply> t)
        {
            Outcome o;
            try
            {
                o = Judge(t);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                o = Outcome.Of(HttpResult.TransportError, 0, HttpErrors.ConnectionLost);
            }
            _service.Post(this, o);
            _service._engine.Tasks.EndExternalWork();
        }

        private Outcome Judge(Task<HttpTransportReply> t)
        {
            if (t.IsCanceled) return Outcome.Of(HttpResult.TransportError, 0, HttpErrors.Timeout);
            if (t.IsFaulted)
            {
                var e = t.Exception!.GetBaseException();
                return Outcome.Of(HttpResult.TransportError, 0, e is OperationCanceledException ? HttpErrors.Timeout : HttpErrors.ConnectionLost);
            }
            var reply = t.GetAwaiter().GetResult();
            if (reply.Error != null) return Outcome.Of(HttpResult.TransportError, 0, reply.Error);
            if (reply.StatusCode >= 400)
                return Outcome.Of(HttpResult.HttpError, reply.StatusCode, $"HTTP/1.1 {reply.StatusCode} {ReasonOf(reply.StatusCode)}".TrimEnd(), reply.Body);
            var o = Outcome.Of(HttpResult.Success, reply.StatusCode, "", reply.Body);
            var request = Op.Request;
            if (request.Download == HttpDownload.Texture)
            {
                if (ImageCodec.TryDecode(reply.Body, out o.Width, out o.Height, out var pixels, out o.Jpeg, out var error))
                    o.Pixels = pixels;
                else
                {
                    o.Result = HttpResult.DataError;
                    o.Error = "Texture could not be decoded: " + error;
                }
            }
            else if (request.Download == HttpDownload.File && !Op.isDone)
            {
                var file = new AtomicFile(request.FilePath!);
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(file.Path)!);
                    file.WriteAside(reply.Body);
                    o.File = file;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    o.Result = HttpResult.DataError;
                    o.Error = "File could not be written: " + e.Message;
                }
            }
            return o;
        }

        /// <summary>Main thread: turns a prepared reply into the response, unless the request already ended.</summary>
        public void Deliver(Outcome o)
        {
            if (Op.Response != null)
            {
                o.File?.Discard();
                return;
            }
            var response = new HttpResponse(o.Result, o.Status, o.Error, o.Body);
            if (o.Pixels != null)
            {
                var texture = new Texture2D();
                texture.AdoptImage(o.Width, o.Height, o.Pixels, o.Jpeg);
                response.Texture = texture;
            }
            if (o.File != null)
            {
                try
                {
                    o.File.Replace();
                    response.FilePath = Op.Request.FilePath!;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    response = new HttpResponse(HttpResult.DataError, o.Status, "File could not be written: " + e.Message, o.Body);
                }
            }
            Finish(response);
        }

        public void Finish(HttpResponse response)
        {
            if (Op.Response != null) return;
            _service._inFlight.Remove(this);
            OwnerRegistration.Dispose();
            CallerRegistration.Dispose();
            Timer.Cancel();
            Transfer.Cancel();
            Op.Finish(response);
        }
    }

    private static string ReasonOf(int status) => status switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        408 => "Request Timeout",
        409 => "Conflict",
        410 => "Gone",
        413 => "Payload Too Large",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        501 => "Not Implemented",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        _ => "",
    };
}
