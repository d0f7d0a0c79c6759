using System.Collections.Concurrent;
using System.Threading.Channels;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Presentation;
using Engine.SceneManagement;
using Engine.Vendors;
using Game.Framework.Data;
using Microsoft.Extensions.Logging;

namespace Web;

/// <summary>
/// One page's game: its own engine on its own thread, paced in real time, fed by the page's queued input and
/// sending a frame message after every frame. <see cref="Stop"/> saves (as a phone does when the app goes away)
/// and ends it.
/// </summary>
public sealed class GameSession
{
    /// <summary>The on-screen joystick's control name in the game's UI.</summary>
    public const string JoystickName = "Joystick";

    private readonly ConcurrentQueue<InputMessage> _inputs = new();
    private readonly InputSignal _inputWaiting = new();
    private readonly Channel<OutgoingMessage> _outbox = Channel.CreateBounded<OutgoingMessage>(new BoundedChannelOptions(4)
    {
        SingleReader = true,
        SingleWriter = true,
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly WebHostOptions _options;
    private readonly ILogger _log;
    private readonly FrameTiming _timing;
    private readonly FrameEncoder _encoder;
    private readonly TextureShipper _textures = new();
    private readonly List<(int Id, int Version, byte[] Message)> _textureMessages = new();
    private readonly List<SoundCue> _sounds = new();
    private volatile bool _stopRequested;
    private long _applied;
    private volatile bool _suspended;
    private long _framesRun;
    private long _appliedShared;

    /// <summary>Frames the game has run.</summary>
    public long FramesRun => Interlocked.Read(ref _framesRun);

    /// <summary>The last input sequence number the game has taken from its queue.</summary>
    public long InputApplied => Volatile.Read(ref _appliedShared);

    /// <summary>In the background: the page is hidden and the game runs no frames.</summary>
    public bool Suspended => _suspended;
    private bool _suspendAfterFrame;

    public GameSession(string playerId, string savePath, PageDevice device, WebHostOptions options, ILogger log, FrameTiming timing)
    {
        PlayerId = playerId;
        SavePath = savePath;
        Device = device;
        _options = options;
        _log = log;
        _timing = timing;
        _encoder = new FrameEncoder(Clips);
    }

    public string PlayerId { get; }

    /// <summary>The game server the game talks to; null gives it none (every request fails at once).</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The own id of the page that started the game, or null: its reload comes back with the same.</summary>
    public string? PageId { get; init; }

    /// <summary>The video files the game's players named, which the page may fetch to play in step.</summary>
    public ClipRegistry Clips { get; } = new();

    /// <summary>The file of a clip number the page was sent, or null.</summary>
    public string? ClipPath(int id) => Clips.PathOf(id);

    public string SavePath { get; }

    /// <summary>Messages to send, in order; completed when the game ends.</summary>
    public ChannelReader<OutgoingMessage> Outbox => _outbox.Reader;

    /// <summary>Done once the game has saved and its engine is gone.</summary>
    public Task Ended => _ended.Task;

    /// <summary>Why the game ended by itself (the app quit, a fault, or it moved to another page), for the page; null while it runs or when stopped.</summary>
    public PageNotice? EndReason { get; private set; }

    /// <summary>The game could not start, or its thread died on an error: the page is told so, not that it ended.</summary>
    public bool Failed { get; private set; }

    /// <summary>
    /// Why the game's last save failed, once it has ended so (its progress since the save before is not stored);
    /// null when it saved, and for a game that failed.
    /// </summary>
    public string? SaveError { get; private set; }

    /// <summary>
    /// The game ended with its player never having started a stage (nor holding a save kept aside): its folder may go
    /// after a while, unless its last save failed.
    /// </summary>
    public bool NoProgress { get; private set; }

    /// <summary>Runs on the game's thread once it has ended, before <see cref="Ended"/> completes.</summary>
    internal Action<GameSession>? OnEnd { get; init; }

    /// <summary>Frames sent and their bytes, for the figures.</summary>
    public long FramesSent;

    public long BytesSent;

    /// <summary>The device the page stands for.</summary>
    public PageDevice Device { get; }

    public int ScreenWidth => Device.ScreenWidth;

    public int ScreenHeight => Device.ScreenHeight;

    public void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "game " + PlayerId[..Math.Min(8, PlayerId.Length)] };
        thread.Start();
    }

    /// <summary>Frames the page may be behind before the game stops sending and lets the changes add up.</summary>
    public const int MaxFramesAhead = 3;

    private volatile int _seenFrame = -1;
    private int _lastSentFrame = -1;
    private long _lastAckSent;

    /// <summary>Queues a checked input message; the game applies it at the start of its next frame.</summary>
    public void Post(in InputMessage message)
    {
        if (message.Kind == InputKind.Seen)
        {
            if (message.SeenFrame > _seenFrame) _seenFrame = message.SeenFrame;
            _inputWaiting.PageFrameBegun();
            return;
        }
        _inputs.Enqueue(message);
        // Presses and taps are felt at once; continuous input (tilt, the stick, drags) keeps to the schedule.
        if (message.Kind is InputKind.Key or InputKind.Wheel || message.Kind == InputKind.Touch && message.Step != TouchStep.Move) _inputWaiting.Set();
    }

    /// <summary>Asks the game to save and end; see <see cref="Ended"/>.</summary>
    public void Stop() => _stopRequested = true;

    /// <summary>Another page takes the game over: this one saves and ends, and its page is told the game moved.</summary>
    public void MoveAway()
    {
        EndReason = PageNotice.Moved;
        _stopRequested = true;
    }

    public bool StopRequested => _stopRequested;

    private void Run()
    {
        HeadlessHost? host = null;
        try
        {
            _options.BeforeStart?.Invoke(this);
            host = StartEngine(_options, SavePath, System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue),
                _options.EngineLog ? new LoggerSink(_log, PlayerId) : null, Device);
            var presentation = PresentationSystem.Of(host.Engine);
            if (ServerUrl != null) TorvaneGames.ServerSettings.For(host.Engine).BaseUrl = ServerUrl;
            host.Engine.Scenes.sceneLoaded += TellKeptRecord;
            host.Run(() => SceneManager.LoadScene(0));
            if (host.Engine.Prefs.KeptAside is { } kept)
            {
                _log.LogWarning("The saved game of player {Player} could not be read; kept as {Kept}, starting fresh", PlayerId, kept);
                // Else the person only sees their progress gone.
                _outbox.Writer.TryWrite(new OutgoingMessage(SavedGameKeptAside));
            }
            TellKeptStandInFiles(host);
            var pacer = new FramePacer(_options.FrameRate);
            while (!_stopRequested && !host.HasQuit)
            {
                _inputWaiting.Reset();
                ApplyInputs(host);
                if (_suspended)
                {
                    if (_hideHeld && HideIntervalUp) TellHide(host);
                    else
                    {
                        // In the background a phone runs no frames at all.
                        pacer.WaitForNextFrame();
                        continue;
                    }
                }
                host.Step(1);
                Interlocked.Increment(ref _framesRun);
                Send(presentation.Latest, pacer.Tick);
                PassLeaderboards(host);
                PassAd(host);
                PassLinks(host);
                PassSaveOutcome(host);
                _options.AfterFrame?.Invoke(this, host);
                // The frame that told the game it lost focus and paused has run: now it sleeps.
                if (_suspendAfterFrame)
                {
                    _suspendAfterFrame = false;
                    _suspended = true;
                }
                _timing.NotSent(pacer.WaitForNextFrame(_inputWaiting));
            }
            if (host.HasQuit) EndReason = PageNotice.Ended;
            else SaveAndQuit(host);
            NoProgress = NeverPlayed(host);
        }
        catch (UnusableFileException e)
        {
            // Never started over it: a fresh game would be saved over the player's progress.
            Failed = true;
            LogCannotUse(_log, PlayerId, e.Message);
            EndReason = PageNotice.SaveCannotOpen;
        }
        catch (Exception e)
        {
            Failed = true;
            if (FramesRun == 0)
            {
                _log.LogError(e, "The game of player {Player} could not start", PlayerId);
                EndReason = PageNotice.CouldNotStart;
            }
            else
            {
                _log.LogError(e, "The game of player {Player} failed after {Frames} frames", PlayerId, FramesRun);
                EndReason = PageNotice.Failed;
            }
        }
        finally
        {
            try
            {
                host?.Dispose();
            }
            catch (Exception e)
            {
                _log.LogError(e, "The game of player {Player} did not close cleanly", PlayerId);
            }
            // The engine's last try is on its way out.
            if (!Failed && host?.Engine.Prefs.LastSaveError is { } error)
            {
                SaveError = error;
                EndReason = PageNotice.SaveFailed;
            }
            _outbox.Writer.TryComplete();
            try
            {
                OnEnd?.Invoke(this);
            }
            finally
            {
                _ended.TrySetResult();
            }
        }
    }

    /// <summary>The player's save cannot be used: one line, the cause being the message (a stack would say nothing more).</summary>
    internal static void LogCannotUse(ILogger log, string playerId, string fault)
        => log.LogError("The saved game of player {Player} cannot be used, so the game does not start and the save is left as it is: {Fault}", playerId, fault);

    /// <summary>
    /// A game's engine as the page's device has it, on the current thread; the first scene not loaded yet. Throws
    /// <see cref="UnusableFileException"/> when a file of the player's save cannot be opened.
    /// </summary>
    internal static HeadlessHost StartEngine(WebHostOptions options, string savePath, int seed, ILogSink? log, PageDevice device)
    {
        return HeadlessHost.Start(new HeadlessOptions
        {
            FrameStep = 1f / options.FrameRate,
            Seed = seed,
            DataPath = options.DataPath,
            PersistentDataPath = savePath,
            Setup = GameContent.Install,
            Device = device.Facts(),
            Clock = device.Clock(),
            LogSink = log,
            // The game switches its log off; the host's switch is --engine-log.
            LogIgnoresSwitch = log != null,
            Vendors = engine =>
            {
                var vendors = VendorServices.Desktop(engine, new StandInProfile { Ads = options.Ads });
                if (vendors.AdNetwork is StandInAdNetwork ads) ads.ShowDuration = options.AdSeconds;
                return vendors;
            },
            OpenSavedFilesFirst = true,
        });
    }

    private static bool NeverPlayed(HeadlessHost host)
    {
        // A game that ended before it read its record knows nothing of what the folder holds.
        var played = true;
        host.Run(() => played = BF_DataManager.Existing is not { bInit: true } data || data.HasProgress);
        return !played && host.Engine.Prefs.KeptAside == null;
    }

    /// <summary>The app loses focus and pauses (the store saves), then quits (the game's own quit handlers run).</summary>
    internal static void SaveAndQuit(HeadlessHost host)
    {
        host.SetFocus(false);
        host.SetPaused(true);
        host.Step(1);
        host.Engine.Application.Quit();
        host.Step(1);
    }

    private void ApplyInputs(HeadlessHost host)
    {
        if (_inputs.IsEmpty) return;
        var input = host.Engine.Input();
        while (_inputs.TryDequeue(out var m))
        {
            switch (m.Kind)
            {
                case InputKind.Key:
                    input.SetKey(m.Key, m.Pressed);
                    break;
                case InputKind.Touch:
                    switch (m.Step)
                    {
                        case TouchStep.Down:
                            input.TouchDown(m.Finger, m.Position);
                            break;
                        case TouchStep.Move:
                            input.TouchMove(m.Finger, m.Position);
                            break;
                        case TouchStep.Up:
                            input.TouchUp(m.Finger);
                            break;
                        default:
                            input.TouchCancel(m.Finger);
                            break;
                    }
                    break;
                case InputKind.Joystick:
                    input.SetJoystick(JoystickName, m.Stick);
                    break;
                case InputKind.JoystickRelease:
                    input.ReleaseJoystick(JoystickName);
                    break;
                case InputKind.Tilt:
                    input.SetAcceleration(m.Acceleration);
                    if (m.HasAttitude) input.SetGyroAngles(m.Attitude.x, m.Attitude.y, m.Attitude.z);
                    break;
                case InputKind.Visibility:
                    if (m.Visible) Show(host);
                    else
                    {
                        input.ReleaseAllKeys();
                        Hide(host);
                    }
                    break;
                case InputKind.Wheel:
                    input.Scroll(m.Position, m.Delta);
                    break;
            }
            _applied = Math.Max(_applied, m.Sequence);
        }
        Volatile.Write(ref _appliedShared, _applied);
    }

    /// <summary>
    /// Once the game has read its player record: a record it had to keep aside is logged, and told to the page as a
    /// damaged store is when the player starts afresh (else the person only sees their progress gone).
    /// </summary>
    private void TellKeptRecord(Scene scene, LoadSceneMode mode)
    {
        if (BF_DataManager.Existing is not { bInit: true } data) return;
        EngineContext.Current.Scenes.sceneLoaded -= TellKeptRecord;
        if (data.RecordKeptAside is not { } why) return;
        _log.LogWarning("The saved player record of player {Player} {Why}; its text is kept in the save under \"{Key}\"", PlayerId, why, BF_DataManager.KEY_PLAYER_LOCAL_DATA_BAD);
        if (data.RecordStartedAfresh) _outbox.Writer.TryWrite(new OutgoingMessage(SavedGameKeptAside));
    }

    /// <summary>A damaged file of the stand-ins (the scores, the notifications) was kept aside: logged as a damaged save is, the scores told.</summary>
    private void TellKeptStandInFiles(HeadlessHost host)
    {
        var vendors = host.Engine.Vendors;
        if (vendors.GameServices is StandInGameServices { KeptAside: { } scores })
        {
            _log.LogWarning("The leaderboard scores of player {Player} could not be read; kept as {Kept}, starting empty", PlayerId, scores);
            _outbox.Writer.TryWrite(new OutgoingMessage(ScoresKeptAside));
        }
        if (vendors.Notifications is StandInNotifications { KeptAside: { } notices })
            _log.LogWarning("The scheduled notifications of player {Player} could not be read; kept as {Kept}, starting empty", PlayerId, notices);
    }

    /// <summary>The shortest time from one hide the game is told of to the next: each makes it save.</summary>
    public static readonly TimeSpan HideInterval = TimeSpan.FromSeconds(2);

    // A timestamp, not the time of day: a clock set back must not hold hides (and their saves) for as long again.
    private long? _lastHideTold;
    private bool _hiddenTold;
    private bool _hideHeld;

    private bool HideIntervalUp => _lastHideTold is not { } told || _options.Clock.GetElapsedTime(told) >= HideInterval;

    /// <summary>
    /// A hidden tab is an app sent to the background: it is told, then runs no frames until shown. A hide soon after
    /// the last one told is held: the game runs no frames and is told when the interval is up, if the page is still
    /// hidden then (a page that goes away meanwhile saves as its game ends), or never, if it is shown first.
    /// </summary>
    private void Hide(HeadlessHost host)
    {
        if (_hiddenTold || _hideHeld) return;
        if (HideIntervalUp) TellHide(host);
        else
        {
            _hideHeld = true;
            _suspended = true;
        }
    }

    /// <summary>The game loses focus and pauses (it saves); it sleeps after the frame that tells it.</summary>
    private void TellHide(HeadlessHost host)
    {
        _hideHeld = false;
        _hiddenTold = true;
        _lastHideTold = _options.Clock.GetTimestamp();
        host.SetFocus(false);
        host.SetPaused(true);
        _suspended = false;
        _suspendAfterFrame = true;
    }

    private void Show(HeadlessHost host)
    {
        _suspended = false;
        _suspendAfterFrame = false;
        _hideHeld = false;
        if (!_hiddenTold) return;
        _hiddenTold = false;
        host.SetFocus(true);
        host.SetPaused(false);
    }

    /// <summary>The page's notice when the saved game was damaged and a new one started.</summary>
    internal static readonly byte[] SavedGameKeptAside = PageNotice.SaveKeptAside.Message(PageProtocol.WordsMessage.Notice);

    private static readonly byte[] ScoresKeptAside = PageNotice.ScoresKeptAside.Message(PageProtocol.WordsMessage.Notice);

    private static readonly byte[] SaveFailedNotice = PageNotice.SaveFailed.Message(PageProtocol.WordsMessage.Notice);

    private bool _saveFailing;
    private bool _saveNoticePending;

    /// <summary>
    /// A save that fails is logged and told to the page once while saves keep failing (the store tries again at
    /// its next save and leaves the file it has as it was); one that works again is logged.
    /// </summary>
    private void PassSaveOutcome(HeadlessHost host)
    {
        var error = host.Engine.Prefs.LastSaveError;
        if (error != null && !_saveFailing)
        {
            _saveFailing = true;
            _saveNoticePending = true;
            _log.LogWarning("The game of player {Player} could not be saved ({Why}); its previous save is left as it was and the game tries again at its next save", PlayerId, error);
        }
        else if (error == null && _saveFailing)
        {
            _saveFailing = false;
            _log.LogInformation("The game of player {Player} saved again", PlayerId);
        }
        if (_saveNoticePending && _outbox.Writer.TryWrite(new OutgoingMessage(SaveFailedNotice))) _saveNoticePending = false;
    }

    private AdOnScreen? _ad;
    private int _adFrames;
    private int _adTenthsSent = -1;

    /// <summary>An ad the stand-in shows lies over the game with its countdown, told to the page in tenths of a second.</summary>
    private void PassAd(HeadlessHost host)
    {
        var shown = (host.Engine.Vendors.AdNetwork as StandInAdNetwork)?.OnScreen;
        if (!ReferenceEquals(shown, _ad))
        {
            _ad = shown;
            _adFrames = 0;
        }
        else if (shown != null) _adFrames++;
        var tenths = shown == null ? -1 : (int)(_adFrames * 10L / _options.FrameRate);
        if (tenths == _adTenthsSent) return;
        if (_outbox.Writer.TryWrite(new OutgoingMessage(AdMessage(shown == null ? null : (tenths / 10f, shown.Seconds))))) _adTenthsSent = tenths;
    }

    /// <summary>{"t":"ad","time":seconds played,"length":seconds} while an ad shows, {"t":"ad"} once it is gone.</summary>
    private static byte[] AdMessage((float Time, float Length)? shown)
    {
        using var stream = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString(PageProtocol.Message.Kind, PageProtocol.AdMessage.Kind);
            if (shown is var (time, length))
            {
                w.WriteNumber(PageProtocol.AdMessage.Time, time);
                w.WriteNumber(PageProtocol.AdMessage.Length, length);
            }
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private int _screensSeen;
    private byte[]? _pendingBoard;

    /// <summary>
    /// The game asked the game services to show their leaderboard screen: the page draws it, with the scores the
    /// stand-in keeps for this player.
    /// </summary>
    private void PassLeaderboards(HeadlessHost host)
    {
        if (host.Engine.Vendors.GameServices is not StandInGameServices services) return;
        var screens = services.ScreenRequests;
        while (_screensSeen < screens.Count)
        {
            var what = screens[_screensSeen++];
            if (what == "leaderboards") _pendingBoard = LeaderboardMessage(services, null);
            else if (what.StartsWith("leaderboard ", StringComparison.Ordinal)) _pendingBoard = LeaderboardMessage(services, what["leaderboard ".Length..]);
        }
        if (_pendingBoard != null && _outbox.Writer.TryWrite(new OutgoingMessage(_pendingBoard))) _pendingBoard = null;
    }

    /// <summary>
    /// Each board with a score, in the order the game first posted to it, and its best players, highest first:
    /// {"t":"board","boards":[{"id","rows":[[name,score],...]}]}. The page names a board from its texts.
    /// </summary>
    internal static byte[] LeaderboardMessage(StandInGameServices services, string? only)
    {
        using var stream = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString(PageProtocol.Message.Kind, PageProtocol.BoardMessage.Kind);
            w.WriteStartArray(PageProtocol.BoardMessage.Boards);
            foreach (var id in services.LeaderboardIds)
            {
                if (only != null && id != only) continue;
                w.WriteStartObject();
                w.WriteString(PageProtocol.BoardMessage.Id, id);
                w.WriteStartArray(PageProtocol.BoardMessage.Rows);
                foreach (var row in services.Leaderboard(id).Take(10))
                {
                    w.WriteStartArray();
                    w.WriteStringValue(row.PlayerName);
                    w.WriteNumberValue(row.Score);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private int _linksSeen;

    /// <summary>
    /// A link the game opened (a promoted app, the update popup's store page) goes to the page, which opens it the
    /// way a browser can: {"t":"open","url":...}.
    /// </summary>
    private void PassLinks(HeadlessHost host)
    {
        var opened = host.Engine.Application.OpenedUrls;
        while (_linksSeen < opened.Count)
        {
            using var stream = new MemoryStream();
            using (var w = new System.Text.Json.Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                w.WriteString(PageProtocol.Message.Kind, PageProtocol.LinkMessage.Kind);
                w.WriteString(PageProtocol.LinkMessage.Url, opened[_linksSeen]);
                w.WriteEndObject();
            }
            if (!_outbox.Writer.TryWrite(new OutgoingMessage(stream.ToArray()))) return;
            _linksSeen++;
        }
    }

    private void Send(PresentationSnapshot snapshot, long tick)
    {
        if (_sounds.Count < 64) CollectSounds(snapshot, _sounds);
        // A page that draws slower than the game gets fewer frames, each carrying every change since the last it got,
        // instead of a queue of stale ones.
        // A frame that shows new input goes at once, so a key is seen as soon as the page can draw.
        var seen = _seenFrame;
        var newInput = _applied > _lastAckSent;
        if (!newInput && _lastSentFrame >= 0 && seen >= 0 && _lastSentFrame - seen > MaxFramesAhead
            || _outbox.Reader.Count >= (newInput ? 4 : 2))
        {
            _timing.NotSent();
            return;
        }
        // A raw image's pixels reach the page before the frame that shows them, a few a frame.
        _textureMessages.Clear();
        _textures.Collect(snapshot, _textureMessages, max: 2);
        foreach (var (id, version, message) in _textureMessages)
        {
            if (_outbox.Reader.Count >= 3 || !_outbox.Writer.TryWrite(new OutgoingMessage(message))) break;
            _textures.Sent(id, version);
        }
        _lastSentFrame = snapshot.Frame;
        _lastAckSent = _applied;
        var bytes = _encoder.Encode(snapshot, _applied, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sounds)).ToArray();
        _sounds.Clear();
        if (_outbox.Writer.TryWrite(new OutgoingMessage(bytes, tick)))
        {
            FramesSent++;
            BytesSent += bytes.Length;
        }
        else
        {
            // The page fell behind and missed this frame: the next one it gets is whole.
            _encoder.Reset();
            _timing.NotSent();
        }
    }

    /// <summary>
    /// Adds the snapshot's sound events to the cues waiting for the next frame sent. A volume change of a sound
    /// whose cue still waits takes that cue's place (a slider dragged while frames wait sends one volume, not one a frame).
    /// </summary>
    internal static void CollectSounds(PresentationSnapshot snapshot, List<SoundCue> into)
    {
        foreach (ref readonly var e in snapshot.SoundEvents)
        {
            var kind = e.Kind switch { SoundEventKind.Stop => SoundCueKind.Stop, SoundEventKind.Volume => SoundCueKind.Volume, _ => SoundCueKind.Play };
            var waiting = kind == SoundCueKind.Volume ? LastCueOf(into, e.Serial) : -1;
            if (waiting >= 0) into[waiting] = into[waiting] with { Volume = e.Volume };
            else into.Add(new SoundCue(kind, e.Serial, e.Group, e.Volume, e.Loop));
        }
    }

    private static int LastCueOf(List<SoundCue> cues, long serial)
    {
        for (var i = cues.Count - 1; i >= 0; i--)
            if (cues[i].Serial == serial) return i;
        return -1;
    }
}
