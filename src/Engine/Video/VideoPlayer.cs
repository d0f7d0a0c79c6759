namespace Engine;

/// <summary>
/// Plays a video clip or a video file named by URL, advanced by the loop after Update on unscaled time (a
/// video goes on while the game's time scale is 0). Nothing is decoded: a clip gives its frame count and rate,
/// and a file that exists and is not empty plays as <see cref="VideoClip.DefaultFileFrameCount"/> frames at
/// <see cref="VideoClip.DefaultFileFrameRate"/> per second. Every event is raised on the main thread from the
/// loop, never inside the call that caused it: Prepare completes (or fails) in the next frame, Play starts in
/// the next frame, a seek completes in the next frame. Setting the URL switches the source to the URL and
/// setting the clip switches it to the clip. Stop rewinds to the start and keeps the player prepared. The
/// player advances only while it is active and enabled.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public delegate void EventHandler(VideoPlayer source);

    public delegate void ErrorEventHandler(VideoPlayer source, string message);

    public delegate void FrameReadyEventHandler(VideoPlayer source, long frameIdx);

    [SerializeField] private VideoSource _source;
    [SerializeField] private string _url = "";
    [SerializeField] private VideoClip? _clip;
    [SerializeField] private bool _isLooping;
    [SerializeField] private float _playbackSpeed = 1f;
    [SerializeField] private bool _sendFrameReadyEvents;
    [SerializeField] private VideoRenderMode _renderMode;
    [SerializeField] private Texture? _targetTexture;

    private bool _preparing;
    private int _prepareFrame;
    private bool _prepared;
    private bool _playing;
    private bool _showing;
    private bool _seekPending;
    private long _seekFrame;
    private ulong _frameCount;
    private float _frameRate;
    private double _time;
    private long _announcedFrame = -1;

    public event ErrorEventHandler? errorReceived;
    public event FrameReadyEventHandler? frameReady;
    public event EventHandler? loopPointReached;
    public event EventHandler? prepareCompleted;
    public event EventHandler? seekCompleted;
    public event EventHandler? started;

    // ---- source --------------------------------------------------------------------------------------------

    public VideoSource source
    {
        get => _source;
        set
        {
            if (_source == value) return;
            _source = value;
            Unprepare();
        }
    }

    /// <summary>A local file path, or a file:// URL.</summary>
    public string url
    {
        get => _url;
        set
        {
            var v = value ?? "";
            var changed = !string.Equals(_url, v, StringComparison.Ordinal) || _source != VideoSource.Url;
            _url = v;
            _source = VideoSource.Url;
            if (changed) Unprepare();
        }
    }

    public VideoClip? clip
    {
        get => _clip;
        set
        {
            var changed = !ReferenceEquals(_clip, value) || _source != VideoSource.VideoClip;
            _clip = value;
            _source = VideoSource.VideoClip;
            if (changed) Unprepare();
        }
    }

    public VideoRenderMode renderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    public Texture? targetTexture
    {
        get => _targetTexture;
        set => _targetTexture = value;
    }

    // ---- settings and state --------------------------------------------------------------------------------

    public bool isLooping
    {
        get => _isLooping;
        set => _isLooping = value;
    }

    /// <summary>Rate of playback; 1 is normal speed. Values below 0 count as 0.</summary>
    public float playbackSpeed
    {
        get => _playbackSpeed;
        set => _playbackSpeed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Whether frameReady is raised for each new frame shown (off by default: it runs every frame).</summary>
    public bool sendFrameReadyEvents
    {
        get => _sendFrameReadyEvents;
        set => _sendFrameReadyEvents = value;
    }

    public bool isPrepared => _prepared;

    /// <summary>Playback was asked for and has not been paused, stopped or run to its end (it may still be preparing).</summary>
    public bool isPlaying => _playing;

    public bool isPaused => _prepared && !_playing;

    public bool canSetTime => true;
    public bool canSetDirectAudioVolume => true;
    public bool canSetPlaybackSpeed => true;
    public bool canSetSkipOnDrop => true;
    public bool canStep => true;

    /// <summary>Frames of the source; for a URL, 0 until it is prepared.</summary>
    public ulong frameCount => _source == VideoSource.VideoClip ? (_clip is not null ? _clip.frameCount : 0) : _frameCount;

    public float frameRate => _source == VideoSource.VideoClip ? (_clip is not null ? _clip.frameRate : 0f) : _frameRate;

    /// <summary>Seconds of the source; 0 while it is unknown or the frame rate is 0.</summary>
    public double length
    {
        get
        {
            var rate = frameRate;
            return rate > 0f ? frameCount / (double)rate : 0.0;
        }
    }

    /// <summary>Seconds played. Setting it seeks (clamped to the clip); the seek completes in the next frame.</summary>
    public double time
    {
        get => _time;
        set
        {
            if (double.IsNaN(value)) return;
            var len = length;
            _time = Math.Clamp(value, 0.0, len > 0 ? len : 0.0);
            AfterSeek();
        }
    }

    /// <summary>The frame shown; -1 before the first frame is shown. Setting it seeks to that frame.</summary>
    public long frame
    {
        get => _seekPending ? _seekFrame : _announcedFrame;
        set
        {
            var rate = frameRate;
            var count = (long)frameCount;
            var f = Math.Clamp(value, 0L, Math.Max(0L, count - 1));
            _time = rate > 0f ? f / (double)rate : 0.0;
            AfterSeek();
        }
    }

    private void AfterSeek()
    {
        if (!_prepared) return;
        _seekPending = true;
        _seekFrame = CurrentFrame();
    }

    // ---- operations ----------------------------------------------------------------------------------------

    /// <summary>Starts preparing the source; prepareCompleted (or errorReceived) follows in the next frame.</summary>
    public void Prepare()
    {
        if (_prepared || _preparing) return;
        _preparing = true;
        _prepareFrame = EngineContext.Current.Time.frameCount;
        EnsureSystem();
    }

    /// <summary>Plays from where it is (from the start after the end); prepares first when needed.</summary>
    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _showing = false;
        if (_prepared && _time >= length - TimeState.Tolerance && length > 0) Rewind();
        if (!_prepared) Prepare();
        EnsureSystem();
    }

    public void Pause()
    {
        _playing = false;
        _showing = false;
    }

    /// <summary>Stops and rewinds to the start; the player stays prepared.</summary>
    public void Stop()
    {
        _playing = false;
        _showing = false;
        _seekPending = false;
        Rewind();
    }

    private void Rewind()
    {
        _time = 0;
        _announcedFrame = -1;
    }

    private void Unprepare()
    {
        _prepared = false;
        _preparing = false;
        _playing = false;
        _showing = false;
        _seekPending = false;
        _frameCount = 0;
        _frameRate = 0f;
        Rewind();
    }

    // ---- the frame ------------------------------------------------------------------------------------------

    protected override void OnEnable() => EnsureSystem();

    protected override void OnDisable()
    {
        var engine = EngineContext.CurrentOrNull;
        engine?.Loop.Find<VideoSystem>()?.Remove(this);
    }

    private void EnsureSystem()
    {
        if (isActiveAndEnabled) VideoSystem.Of(EngineContext.Current).Add(this);
    }

    internal void Advance(double dt, int frameNumber)
    {
        if (_preparing)
        {
            if (frameNumber <= _prepareFrame) return;
            _preparing = false;
            var error = ResolveSource();
            if (error != null)
            {
                _playing = false;
                Raise(errorReceived, error);
                return;
            }
            _prepared = true;
            Raise(prepareCompleted);
            if (!_playing || !_prepared) return;
        }
        if (!_prepared) return;
        // A seek completes while paused too.
        if (_seekPending)
        {
            _seekPending = false;
            Announce(_seekFrame);
            Raise(seekCompleted);
            return;
        }
        if (!_playing) return;
        if (!_showing)
        {
            _showing = true;
            Raise(started);
            if (_playing && !_seekPending) Announce(CurrentFrame());
            return;
        }
        var len = length;
        _time += dt * _playbackSpeed;
        if (_time >= len - TimeState.Tolerance)
        {
            if (_isLooping && len > 0)
            {
                // Within the tolerance of the end counts as the end, so a wrap never lands just short of it.
                _time = Math.Max(0.0, _time - len * Math.Floor((_time + TimeState.Tolerance) / len));
                Raise(loopPointReached);
            }
            else
            {
                _time = len;
                _playing = false;
                _showing = false;
                Announce(Math.Max(0L, (long)frameCount - 1));
                Raise(loopPointReached);
                return;
            }
            if (!_playing || _seekPending) return;
        }
        Announce(CurrentFrame());
    }

    private long CurrentFrame()
    {
        var rate = frameRate;
        var count = (long)frameCount;
        if (rate <= 0f || count <= 0) return 0;
        var f = (long)Math.Floor((_time + TimeState.Tolerance) * rate);
        return Math.Min(f, count - 1);
    }

    private void Announce(long f)
    {
        if (f == _announcedFrame) return;
        _announcedFrame = f;
        if (!_sendFrameReadyEvents || frameReady == null) return;
        try
        {
            frameReady(this, f);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Reads the source's frame facts; the error text when it cannot be played.</summary>
    private string? ResolveSource()
    {
        if (_source == VideoSource.VideoClip)
            return _clip is null || !Object.IsAlive(_clip) ? "No video clip is set." : null;
        if (_url.Length == 0) return "No video URL is set.";
        string path;
        if (_url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(_url, UriKind.Absolute, out var uri)) return "Cannot read file: " + _url;
            path = uri.LocalPath;
        }
        else if (_url.Contains("://", StringComparison.Ordinal))
        {
            return "Only local video files can be played: " + _url;
        }
        else
        {
            path = _url;
        }
        if (!File.Exists(path)) return "Cannot read file: " + _url;
        // No bytes is no video (a download that went wrong), never ten seconds of nothing.
        if (new FileInfo(path).Length == 0) return "Cannot read file (it is empty): " + _url;
        if (!Mp4Header.TryRead(path, out _frameCount, out _frameRate))
        {
            _frameCount = VideoClip.DefaultFileFrameCount;
            _frameRate = VideoClip.DefaultFileFrameRate;
        }
        return null;
    }

    private void Raise(EventHandler? handler)
    {
        if (handler == null) return;
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private void Raise(ErrorEventHandler? handler, string message)
    {
        if (handler == null)
        {
            Debug.LogWarning("Video player " + name + ": " + message);
            return;
        }
        try
        {
            handler(this, message);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}

/// <summary>Advances the video players of one engine after Update.</summary>
internal sealed class VideoSystem : IFrameSystem
{
    private readonly EngineContext _engine;
    private readonly List<VideoPlayer> _players = new();
    private VideoPlayer[] _work = new VideoPlayer[8];

    private VideoSystem(EngineContext engine) => _engine = engine;

    public static VideoSystem Of(EngineContext engine) => engine.Loop.GetOrAdd(static e => new VideoSystem(e));

    public FrameOrder Order => FrameOrder.Video;

    public FramePhases Phases => FramePhases.AfterUpdate;

    internal int Count => _players.Count;

    internal List<VideoPlayer> Players => _players;

    public void Add(VideoPlayer p)
    {
        foreach (var x in _players)
            if (ReferenceEquals(x, p)) return;
        _players.Add(p);
    }

    public void Remove(VideoPlayer p) => _players.Remove(p);

    public void AfterUpdate()
    {
        var n = _players.Count;
        if (n == 0) return;
        if (_work.Length < n) _work = new VideoPlayer[Math.Max(n, _work.Length * 2)];
        _players.CopyTo(_work);
        var dt = (double)_engine.Time.unscaledDeltaTime;
        var frame = _engine.Time.frameCount;
        // A copy: event handlers may enable, disable or destroy players.
        for (var i = 0; i < n; i++)
        {
            var p = _work[i];
            _work[i] = null!;
            if (p.isActiveAndEnabled) p.Advance(dt, frame);
        }
    }
}
