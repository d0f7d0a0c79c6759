using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.UI;

/// <summary>
/// Drives one video player of a screen: opens videos by name from the app's video folder, plays, pauses,
/// seeks and loops, and each frame repeats a frame section after the intro, raises a cover flag once the
/// section is reached and ends the video early at a forced frame.
/// </summary>
public class VideoController : Behaviour
{
    private const string Category = "VideoController";

    [SerializeField] public VideoPlayer? video;
    [SerializeField] public int repeatSectionStartFrame = 38;
    [SerializeField] public int repeatSectionEndFrame = 82;
    [SerializeField] public long forceEndFrame = -1;

    private bool _isSeeking;
    private bool _isCompletedSeek;
    private bool _isDone;

    public bool IsRepeatSection { get; set; }

    /// <summary>The video has reached the section start since the last play, stop or enabling.</summary>
    public bool IsCoverScreen { get; set; }

    public bool IsPlaying => video != null && video.isPlaying;

    public bool IsLooping => video != null && video.isLooping;

    /// <summary>A source is set (a clip, or a file opened by name) and the player has prepared it.</summary>
    public bool IsPrepared => video != null && HasSource(video) && video.isPrepared;

    public bool IsDone => _isDone;

    public double Time => video != null ? video.time : 0.0;

    /// <summary>Whole seconds of the video; 0 while its frame rate is unknown.</summary>
    public ulong Duration
    {
        get
        {
            if (video == null) return 0;
            var rate = video.frameRate;
            return rate > 0f ? (ulong)(video.frameCount / rate) : 0;
        }
    }

    /// <summary>The time as a fraction of <see cref="Duration"/>; 0 while the duration is 0.</summary>
    public double NTime
    {
        get
        {
            var d = Duration;
            return d == 0 ? 0.0 : Time / d;
        }
    }

    // A video opened by name has a URL and no clip: it counts as a source as much as a clip does.
    private static bool HasSource(VideoPlayer p)
        => p.source == VideoSource.VideoClip ? p.clip != null : !string.IsNullOrEmpty(p.url);

    public void LoadVideo(string name)
    {
        if (video == null) return;
        var path = Application.dataPath + "/Videos/" + name;
        if (video.url == path && video.source == VideoSource.Url) return;
        video.url = path;
        video.Prepare();
        Debug.Log("can set direct audio volume: " + video.canSetDirectAudioVolume);
        Debug.Log("can set playback speed: " + video.canSetPlaybackSpeed);
        Debug.Log("can set skip on drop: " + video.canSetSkipOnDrop);
        Debug.Log("can set time: " + video.canSetTime);
        Debug.Log("can step: " + video.canStep);
    }

    public void PrepareVideo()
    {
        if (video == null) return;
        video.Prepare();
        Log.Verbose(Category, "PrepareVideo");
    }

    public void PlayVideo()
    {
        _isSeeking = false;
        _isCompletedSeek = false;
        _isDone = false;
        IsCoverScreen = false;
        if (!IsPrepared) return;
        video!.Play();
        Log.Verbose(Category, "PlayVideo");
    }

    public void StopVideo()
    {
        IsCoverScreen = false;
        if (!IsPrepared) return;
        video!.Stop();
        Log.Verbose(Category, "StopVideo");
    }

    public void PauseVideo()
    {
        if (IsPlaying) video!.Pause();
    }

    public void RestartVideo()
    {
        if (!IsPrepared) return;
        PauseVideo();
        Seek(0);
    }

    /// <summary>Seeks to a fraction (clamped to 0..1) of the video's whole-second <see cref="Duration"/>.</summary>
    public void Seek(float nTime)
    {
        if (video == null || !video.canSetTime || !IsPrepared) return;
        video.time = Mathf.Clamp01(nTime) * Duration;
    }

    public void LoopVideo(bool toggle)
    {
        if (IsPrepared) video!.isLooping = toggle;
    }

    protected override void OnEnable()
    {
        Log.Verbose(Category, "OnEnable");
        if (video != null)
        {
            video.errorReceived += OnErrorReceived;
            video.frameReady += OnFrameReady;
            video.loopPointReached += OnLoopPointReached;
            video.prepareCompleted += OnPrepareCompleted;
            video.seekCompleted += OnSeekCompleted;
            video.started += OnStarted;
        }
        _isSeeking = false;
        _isCompletedSeek = false;
        IsCoverScreen = false;
    }

    protected override void OnDisable()
    {
        Log.Verbose(Category, "OnDisable");
        if (video == null) return;
        video.errorReceived -= OnErrorReceived;
        video.frameReady -= OnFrameReady;
        video.loopPointReached -= OnLoopPointReached;
        video.prepareCompleted -= OnPrepareCompleted;
        video.seekCompleted -= OnSeekCompleted;
        video.started -= OnStarted;
    }

    protected override void Update()
    {
        if (!IsPrepared || !video!.isPlaying) return;
        var frame = video.frame;
        if (_isCompletedSeek && frame < repeatSectionEndFrame)
        {
            // The jump back has landed.
            _isSeeking = false;
            _isCompletedSeek = false;
        }
        if (_isSeeking) return;
        if (forceEndFrame != -1 && frame >= forceEndFrame)
        {
            _isDone = true;
            return;
        }
        if (frame >= repeatSectionStartFrame) IsCoverScreen = true;
        if (IsRepeatSection && frame >= repeatSectionEndFrame)
        {
            _isSeeking = true;
            video.frame = repeatSectionStartFrame;
        }
    }

    private void OnErrorReceived(VideoPlayer source, string message) => Log.Verbose(Category, "video player error: " + message);

    private void OnFrameReady(VideoPlayer source, long frameIdx)
        => Log.Verbose(Category, string.Format(System.Globalization.CultureInfo.InvariantCulture, "video frame ready {0}", frameIdx));

    private void OnLoopPointReached(VideoPlayer source)
    {
        Log.Verbose(Category, "video player loop point reached");
        _isDone = true;
        _isSeeking = false;
    }

    private void OnPrepareCompleted(VideoPlayer source)
    {
        Log.Verbose(Category, "video player finished preparing");
        _isDone = false;
    }

    private void OnSeekCompleted(VideoPlayer source)
    {
        Log.Verbose(Category, "video player finished seeking");
        _isCompletedSeek = true;
    }

    private void OnStarted(VideoPlayer source) => Log.Verbose(Category, "video player started");
}
