using System.Globalization;
using BF;
using Engine;
using Engine.Hosting;
using Engine.SceneManagement;
using Engine.Vendors;
using Game.Gameplay;

namespace Autopilot;

/// <summary>
/// Plays runs in a headless host the way a player would: starts them as the title does (the selected mode and
/// stage in the player record, then the match controller), closes the first-play tutorial with the back key,
/// answers continue offers, submits the result, and follows the run to its end back on the title. The pilot
/// or a key script steers.
/// </summary>
public sealed class RunDriver
{
    private readonly HeadlessHost _host;
    private readonly RunOptions _options;
    private readonly Action _observe;
    private RunRecord? _run;
    private bool _inGameSeen;
    private eInGameStatus _status = (eInGameStatus)(-1);
    private int _lives = -1;
    private double _playStart = -1;
    private double _runStart;
    private long _stepsStart;
    private double _nextProgress;
    private bool _escapeHeld;
    private bool _submitted;

    // The offer stays open while its video plays: it is answered once, not on every frame it shows.
    private bool _offerAnswered;

    // Where the game's events stood when a continue's video was asked for; -1 while none is waiting.
    private int _videoAskedAt = -1;
    private bool _wasPlaying;
    private float _lastTime;
    private InGame_SceneMain? _scene;
    private readonly HashSet<QL_MapData> _maps = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<QL_MapData> _goals = new(ReferenceEqualityComparer.Instance);

    public RunDriver(HeadlessHost host, RunOptions? options = null)
    {
        _host = host;
        _options = options ?? new RunOptions();
        _observe = Observe;
        UnlockAll = _options.UnlockAll;
        var full = _options.Pilot && !_options.Limited;
        var pilot = GamePilot.Of(host.Engine);
        if (full) pilot = GamePilot.Attach(host.Engine);
        if (pilot != null) pilot.Enabled = full;
        var limited = LimitedPilot.Of(host.Engine);
        if (_options.Pilot && _options.Limited) limited = LimitedPilot.Attach(host.Engine, _options.PilotSeed);
        if (limited != null) limited.Enabled = _options.Pilot && _options.Limited;
    }

    public HeadlessHost Host => _host;

    /// <summary>Open every locked stage before a start (the developer switch; starts from the options' value).</summary>
    public bool UnlockAll { get; set; }

    /// <summary>The run being played, or the last one.</summary>
    public RunRecord? Current => _run;

    /// <summary>Runs until the title is up with the app started; false when it did not come within the time.</summary>
    public bool WaitForTitle(float maxSeconds = 30f) => _host.RunUntil(TitleReady, maxSeconds);

    private static bool TitleReady()
        => SceneManager.GetActiveScene().name == "Title" && !BF_App.IsDestroyed && BF_App.Instance.bInit;

    /// <summary>Starts a stage (1 to 90) as the title's start button does.</summary>
    public RunRecord StartStage(int stage)
    {
        if (stage < 1 || stage > QL_Constant.MAX_STAGE) throw new ArgumentOutOfRangeException(nameof(stage), "stages run 1 to 90");
        return Start(QL_Enum.ePlayMode.Stage, stage);
    }

    /// <summary>Starts the endless mode, as the title does when the player record holds it.</summary>
    public RunRecord StartEndless() => Start(QL_Enum.ePlayMode.Infinity, 0);

    private RunRecord Start(QL_Enum.ePlayMode mode, int stage)
    {
        _run = new RunRecord { Mode = mode, Stage = stage };
        _inGameSeen = false;
        _status = (eInGameStatus)(-1);
        _lives = -1;
        _playStart = -1;
        _submitted = false;
        _wasPlaying = false;
        _videoAskedAt = -1;
        _maps.Clear();
        _goals.Clear();
        _scene = null;
        _runStart = _host.SimulatedSeconds;
        _stepsStart = _host.Engine.Loop.PhysicsSteps;
        _options.Keys?.Rewind();
        StartFromTitle(mode, stage);
        Say(mode == QL_Enum.ePlayMode.Stage ? "start: stage " + stage.ToString(CultureInfo.InvariantCulture) : "start: endless mode");
        return _run;
    }

    /// <summary>The title shown, its covers down and no start on its way: a finger can use it.</summary>
    private static Title_Ui? UsableTitle()
    {
        if (SceneManager.GetActiveScene().name != "Title" || BF_UiManager.IsDestroyed) return null;
        var title = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui;
        if (title == null || !title.isActiveAndEnabled || title.IsStarting) return null;
        if (title.loadingCheckAppUpdateObj != null && title.loadingCheckAppUpdateObj.activeSelf) return null;
        return title;
    }

    /// <summary>
    /// Starts the run with the title's own controls, through the event system: the start button for the next
    /// stage (and the endless mode), else the stage list and the stage's cell.
    /// </summary>
    private void StartFromTitle(QL_Enum.ePlayMode mode, int stage)
    {
        Title_Ui? title = null;
        if (!_host.RunUntil(() => (title = UsableTitle()) != null, 30f)) throw new RunStartException("the title was not usable within 30 simulated seconds (not shown, starting a run, or its update check still running)");
        var next = -1;
        _host.Run(() =>
        {
            var data = BF_DataManager.Instance;
            var player = data.playerData;
            // The stored mode decides what the start button plays.
            player.selectGameMode = mode;
            if (mode == QL_Enum.ePlayMode.Stage && UnlockAll && player.GetStageData(stage - 1).status == BF_Enum.eStageStatus.Lock)
            {
                var opened = 0;
                foreach (var s in player.stageData)
                {
                    if (s.status != BF_Enum.eStageStatus.Lock) continue;
                    s.SetOpen();
                    opened++;
                }
                data.SavePlayerLocalData();
                Debug.Log("[developer] unlock-all: " + opened.ToString(CultureInfo.InvariantCulture) + " locked stages opened");
                Say("developer switch: unlock-all opened " + opened.ToString(CultureInfo.InvariantCulture) + " stages");
                if (title!.titleStageInfo != null) title.titleStageInfo.Init();
            }
            next = player.GetNextStageIndex();
        });
        if (mode != QL_Enum.ePlayMode.Stage || stage - 1 == next)
        {
            Tap(title!.btnStart, "start");
            return;
        }
        var list = title!.popupStage;
        if (list == null) throw new RunStartException("the title has no stage list");
        if (!Get(() => list.IsOpen)) Tap(title.btnStage, "stage list");
        _host.RunFor(Popup_Stage.ScrollDelaySeconds + 0.05f);
        // The finger scrolls the stage's row into view.
        _host.Run(() =>
        {
            if (list.scroll != null) list.scroll.ScrollToIndex((stage - 1) / 5);
        });
        _host.Step();
        StageListItem? cell = null;
        _host.Run(() =>
        {
            foreach (var item in list.GetComponentsInChildren<StageListItem>())
                if (item._stageIndex == stage - 1 && item.isActiveAndEnabled) cell = item;
        });
        var stageItem = cell == null ? null : cell.stageItem;
        var button = stageItem == null ? null : stageItem.btnSelect;
        if (button == null) throw new RunStartException("stage " + stage.ToString(CultureInfo.InvariantCulture) + " is not in the stage list");
        if (!Get(() => button.interactable))
        {
            Tap(list.btnClose, "close the stage list");
            throw new StageLockedException(stage);
        }
        if (Get(() => BF_DataManager.Instance.CheckBuffLifeForStage)) Tap(list.btnBuffLife, "buff-life switch (off)");
        Tap(button, "stage " + stage.ToString(CultureInfo.InvariantCulture));
    }

    private T Get<T>(Func<T> read)
    {
        var value = default(T)!;
        _host.Run(() => value = read());
        return value;
    }

    /// <summary>A finger's tap on the control's centre; something covering it takes the tap instead, which is an error here.</summary>
    private void Tap(Button? button, string what)
    {
        if (button == null) throw new RunStartException("the title has no control: " + what);
        if (!_host.Click(button.gameObject))
        {
            var cover = Get(() => UiTestInput.TopmostAt(UiTestInput.CenterOf(button.gameObject)));
            throw new RunStartException("the tap on " + what + " did not reach it" + (cover == null ? "" : ": \"" + cover.name + "\" covers it"));
        }
        Say("tap: " + what);
        _host.Step();
    }

    /// <summary>Steps until the run ends or <paramref name="maxSeconds"/> simulated seconds have passed.</summary>
    public RunRecord Run(float maxSeconds)
    {
        var run = _run ?? throw new InvalidOperationException("No run was started.");
        var end = _host.SimulatedSeconds + maxSeconds;
        while (run.Outcome == RunOutcome.Playing && _host.SimulatedSeconds < end - 1e-6 && !_host.HasQuit) Step();
        if (run.Outcome == RunOutcome.Playing) Stop();
        return run;
    }

    /// <summary>
    /// Steps until the run has been in play (status Play, as <see cref="RunRecord.PlaySeconds"/> counts it: the
    /// pause of a fall is not play) for <paramref name="playSeconds"/>, or ends (endless runs).
    /// </summary>
    public RunRecord RunForPlay(double playSeconds, float maxSeconds)
    {
        var run = _run ?? throw new InvalidOperationException("No run was started.");
        var end = _host.SimulatedSeconds + maxSeconds;
        while (run.Outcome == RunOutcome.Playing && run.PlaySeconds < playSeconds - 1e-6 && _host.SimulatedSeconds < end - 1e-6 && !_host.HasQuit) Step();
        if (run.Outcome == RunOutcome.Playing) Stop();
        return run;
    }

    /// <summary>Driver steps until the condition holds (checked before each); false when it did not within the simulated seconds.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        var end = _host.SimulatedSeconds + maxSeconds;
        while (true)
        {
            var met = false;
            _host.Run(() => met = condition());
            if (met) return true;
            if (_host.SimulatedSeconds >= end - 1e-6 || _host.HasQuit) return false;
            Step();
        }
    }

    private double PlaySecondsNow => _playStart < 0 ? 0 : _host.SimulatedSeconds - _playStart;

    /// <summary>Ends the driver's part in the run where it is.</summary>
    public void Stop()
    {
        if (_run == null || _run.Outcome != RunOutcome.Playing) return;
        _host.Run(() => Capture(_run));
        Finish(RunOutcome.Stopped);
    }

    /// <summary>A frame of play, apart so that a profile can tell play frames from the rest.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void StepPlay() => _host.Step();

    /// <summary>One frame: the script's keys, the frame, then what the run shows.</summary>
    public void Step()
    {
        var input = _host.Engine.Input();
        if (_escapeHeld)
        {
            input.SetKey(KeyCode.Escape, false);
            _escapeHeld = false;
        }
        if (_options.Keys != null && _playStart >= 0) _options.Keys.Apply(input, (float)(_host.SimulatedSeconds - _playStart));
        if (_options.MeasureAllocations && _wasPlaying && _run != null)
        {
            var paused = GC.GetTotalPauseDuration();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = _host.Engine.RealTime.GetTimestamp();
            StepPlay();
            _run.PlayTicks += _host.Engine.RealTime.GetTimestamp() - start;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A collection that paused this thread mid-frame (another thread's, or a background one's pause) may
            // count the unused rest of the thread's allocation buffer, up to its 8 KB, as allocated here.
            if (GC.GetTotalPauseDuration() != paused)
            {
                _run.UnmeasuredFrames++;
            }
            else
            {
                _run.PlayBytes += bytes;
                if (bytes != 0) _run.Allocations.Add((_run.PlayFrames, bytes));
            }
            _run.PlayFrames++;
        }
        else
        {
            if (!_wasPlaying || _run == null)
            {
                _host.Step();
            }
            else
            {
                _run.PlayFrames++;
                var start = _host.Engine.RealTime.GetTimestamp();
                StepPlay();
                _run.PlayTicks += _host.Engine.RealTime.GetTimestamp() - start;
            }
        }
        _host.Run(_observe);
    }

    private void Observe()
    {
        var run = _run;
        _wasPlaying = false;
        if (run == null || run.Outcome != RunOutcome.Playing) return;
        var scene = SceneManager.GetActiveScene().name;
        if (scene == "InGame")
        {
            _inGameSeen = true;
        }
        else if (_inGameSeen && scene == "Title")
        {
            Finish(run.Succeeded && _submitted ? RunOutcome.Cleared : RunOutcome.Failed);
            return;
        }
        if (!_inGameSeen) return;
        // The screen of an earlier run may still show until this scene's controller has set its own up.
        if (_scene == null) _scene = Object.FindObjectOfType<InGame_SceneMain>();
        var ui = _scene == null ? null : _scene.inGameUi;
        if (ui == null) return;
        var data = BF_DataManager.Instance;
        var robot = QL_Global.Instance.playerObj;

        if (ui.nowStatus != _status)
        {
            _status = ui.nowStatus;
            run.Statuses.Add(_status);
            Say("status: " + _status);
            if (_status == eInGameStatus.Play && _playStart < 0)
            {
                _playStart = _host.SimulatedSeconds;
                _nextProgress = _options.ProgressEvery;
                if (robot != null) run.TimeLimit = robot.MapStartTime;
            }
            if (_status is eInGameStatus.Success or eInGameStatus.Fail)
            {
                if (_status == eInGameStatus.Success) run.Succeeded = true;
                Capture(run);
            }
        }
        if (data.remainLife != _lives && _playStart >= 0)
        {
            if (_lives >= 0) Say("lives: " + data.remainLife.ToString(CultureInfo.InvariantCulture));
            _lives = data.remainLife;
        }
        _wasPlaying = _status == eInGameStatus.Play && Time.timeScale > 0f;
        if (_status == eInGameStatus.Play && robot != null && run.Mode == QL_Enum.ePlayMode.Infinity && run.TimeLimit <= 0f)
            run.TimeLimit = robot.MapStartTime;
        if (_playStart >= 0 && _status == eInGameStatus.Play) run.PlaySeconds += _host.FrameStep * Time.timeScale;
        if (_options.Report != null && _options.ProgressEvery > 0f && _status == eInGameStatus.Play && robot != null && PlaySecondsNow >= _nextProgress - 1e-6)
        {
            _nextProgress += _options.ProgressEvery;
            var p = robot.transform.position;
            Say(string.Create(CultureInfo.InvariantCulture,
                $"play {PlaySecondsNow:F1}s  time {robot.CurrentTime:F2}  lives {data.remainLife}  line {p.z / 2f:F1}  combo {data.curComboCount}  score {data.playScore}  state {robot.PlayerState}"));
        }

        if (run.Mode == QL_Enum.ePlayMode.Infinity && _playStart >= 0) WatchStream(run, robot);
        _lastTime = robot != null ? robot.CurrentTime : 0f;

        HandleTutorial();
        HandleContinue(ui, run);
        HandleResult(ui, run);
    }

    /// <summary>Endless mode: maps joining and leaving, goal lines and their time, pool use.</summary>
    private void WatchStream(RunRecord run, QL_Player? robot)
    {
        if (QL_MapManager3.IsDestroyed) return;
        var held = QL_MapManager3.Instance.mapData;
        run.MaxHeldMaps = Math.Max(run.MaxHeldMaps, held.Count);
        var blocks = SpawnPools.Get(nameof(BF_PoolManager.ePoolMgrCategory.Block));
        if (blocks != null) run.MaxActiveBlocks = Math.Max(run.MaxActiveBlocks, blocks.Count);
        for (var i = 0; i < held.Count; i++)
        {
            var map = held[i];
            if (_maps.Add(map))
            {
                run.MapsHeld++;
                Say("map joined: ROUND" + (map.mapIndex + 1).ToString("00", CultureInfo.InvariantCulture) + " from line " + map.mapStartLinePos.ToString(CultureInfo.InvariantCulture));
            }
            if (!map.isGoal || !_goals.Add(map)) continue;
            var next = i + 1 < held.Count ? held[i + 1] : QL_MapManager3.Instance.TempMapData;
            var nextTime = next != null && !ReferenceEquals(next, map) ? next.GetStageTime(QL_Enum.ePlayMode.Infinity) : 0f;
            var now = robot != null ? robot.CurrentTime : 0f;
            run.GoalLines.Add((_lastTime, now, nextTime));
            Say(string.Create(CultureInfo.InvariantCulture, $"goal line: {now - _lastTime:+0.00;-0.00} s (the next map's {nextTime:F0} s, up to {QL_Constant.PLAY_TIME:F0} s), {now:F2} s left"));
        }
    }

    private void HandleTutorial()
    {
        if (_escapeHeld) return;
        var popups = BF_PopupManager.Instance.m_popupList;
        for (var i = popups.Count - 1; i >= 0; i--)
        {
            var t = popups[i];
            if (t == null || !t.gameObject.activeInHierarchy) continue;
            var tutorial = t.GetComponent<Popup_Tutorial>();
            if (tutorial == null || !tutorial.isFromInGame) continue;
            Say("tutorial: closed with the back key");
            _host.Engine.Input().SetKey(KeyCode.Escape, true);
            _escapeHeld = true;
            return;
        }
    }

    private void HandleContinue(InGame_Ui ui, RunRecord run)
    {
        var offer = ui.popupContinue;
        if (offer == null || !offer.gameObject.activeSelf)
        {
            if (_videoAskedAt >= 0) SayVideoOutcome(continued: true);
            _offerAnswered = false;
            return;
        }
        if (_offerAnswered) return;
        _offerAnswered = true;
        run.ContinuesOffered++;
        var accept = _options.Continue == ContinuePolicy.Accept;
        Say((offer._isTimesup ? "continue offer (time over): " : "continue offer (no life left): ") + (accept ? "taken, a rewarded video asked for" : "declined"));
        if (accept) _videoAskedAt = Analytics?.Events.Count ?? 0;
        var button = accept ? offer.btnOk : offer.btnCancel;
        if (button != null) button.onClick.Invoke();
        else if (accept) offer.OnClick_Ok();
        else offer.OnClick_Cancel();
    }

    private StandInAnalytics? Analytics => _host.Engine.Vendors.Analytics as StandInAnalytics;

    /// <summary>
    /// What came of the video asked for, as the game's own ad events tell it (the game gives the continue once the
    /// request ends, whatever the video did).
    /// </summary>
    private void SayVideoOutcome(bool continued)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (Analytics is { } analytics)
        {
            for (var i = _videoAskedAt; i < analytics.Events.Count; i++) seen.Add(analytics.Events[i].Id);
        }
        _videoAskedAt = -1;
        var video = seen.Contains(nameof(AppEventType.Ads_NoFill)) ? "no ad filled"
            : seen.Contains(nameof(AppEventType.Ads_Timeout)) ? "the ad failed to load or did not answer in time"
            : seen.Contains(nameof(AppEventType.Ads_RewardedVideoSucceed)) ? "the video played to its reward"
            : "no video result came";
        Say("continue: " + video + (continued ? "; the run goes on" : "; the run ended first"));
    }

    private void HandleResult(InGame_Ui ui, RunRecord run)
    {
        var result = ui.popupResult;
        if (result == null || !result.gameObject.activeSelf) return;
        if (!run.ResultShown)
        {
            run.ResultShown = true;
            Say("result: shown");
        }
        var submit = result.btnSubmitScore;
        if (_submitted || submit == null || !submit.gameObject.activeInHierarchy) return;
        if (result.stageData != null)
        {
            run.StoredStars = result.stageData.starCount;
            run.StoredBestScore = result.stageData.bestScore;
        }
        run.ResultTotal = result.totalScore;
        Say(string.Create(CultureInfo.InvariantCulture, $"result: total {result.totalScore}, {result.starCount} stars; submitted"));
        _submitted = true;
        submit.onClick.Invoke();
    }

    private void Capture(RunRecord run)
    {
        var data = BF_DataManager.Instance;
        var robot = QL_Global.Instance.playerObj;
        if (robot != null) run.TimeLeft = robot.CurrentTime;
        run.Falls = data.fallingCount;
        run.LivesLost = data.dieCount;
        run.Score = data.playScore;
        run.BestCombo = data.bestComboCount;
    }

    private void Finish(RunOutcome outcome)
    {
        if (_videoAskedAt >= 0) SayVideoOutcome(continued: false);
        var run = _run!;
        run.Outcome = outcome;
        run.SimulatedSeconds = _host.SimulatedSeconds - _runStart;
        run.PhysicsSteps = _host.Engine.Loop.PhysicsSteps - _stepsStart;
        _host.Engine.Input().ReleaseAllKeys();
        Say("outcome: " + run);
    }

    private void Say(string line)
    {
        var report = _options.Report;
        if (report == null) return;
        report(string.Create(CultureInfo.InvariantCulture, $"[{_host.SimulatedSeconds:F2}s] {line}"));
    }
}
