using System.Globalization;
using Engine;
using TorvaneGames;

namespace Game.Screens;

/// <summary>
/// The result popup of a cleared stage, inside the in-game screen. It shows the score lines (remaining time,
/// best combo, lives left, play score), knocks out a star for each of the first two lives lost, counts the shown
/// total up toward the final total as the score lines finish their entry animations, marks a new record, then
/// stores the stage's stars and best score, opens the next stage, saves the player record and posts three
/// leaderboard scores, and offers the submit button that ends the match back to the title.
/// </summary>
public sealed class InGame_PopupResult : IBaseUi
{
    private const int TimeScorePerSecond = 100;
    private const int LifeScorePerLife = 1000;
    private const int ComboScorePerCombo = 100;

    /// <summary>An older stage layout that nothing shows.</summary>
    public GameObject? stageModeObj;

    public Text? textStage;

    /// <summary>The endless layout.</summary>
    public GameObject? infinityModeObj;

    /// <summary>The stage layout that is used.</summary>
    public GameObject? skillzModeObj;

    /// <summary>Shown when no life was lost.</summary>
    public GameObject? starEffectObj;

    public Image?[] imageStar = Array.Empty<Image?>();

    /// <summary>One animation set per star, played to knock the star out.</summary>
    public TweenAnimation?[] starAni = Array.Empty<TweenAnimation?>();

    public Text? textLoseLifeCount;
    public TweenAnimation? loseLifeCountAni;
    public GameObject? newRecordObj;
    public Button? btnSubmitScore;

    /// <summary>The entry animations of the score lines; their completion events add each line to the total.</summary>
    public TweenAnimation?[] scoreListAni = Array.Empty<TweenAnimation?>();

    public Text? textBestScore;

    /// <summary>Leaderboard of the number of the highest cleared stage (configuration).</summary>
    public string leaderBoardIdLastStage = "";

    /// <summary>Leaderboard of the stars of all stages (configuration).</summary>
    public string leaderBoardIdTotalStars = "";

    /// <summary>Leaderboard of the best scores of all stages (configuration).</summary>
    public string leaderBoardIdTotalScore = "";

    public InGame_Ui? inGameUi;

    /// <summary>The run values.</summary>
    public BF_DataManager? data;

    public QL_Enum.ePlayMode selectGameMode;
    public bool isSuccess;

    /// <summary>The stage was cleared: only then the remaining time counts.</summary>
    public bool isClear;

    public int distanceScore;
    public int timeScore;
    public int lifeScore;
    public int bestComboScore;
    public int playScore;
    public int starScore;

    /// <summary>The shown total: the counter.</summary>
    public int totalScore;

    /// <summary>The total the counter runs to.</summary>
    public int totalScoreForAni;

    /// <summary>The counter's step per physics step.</summary>
    public int addTotalScoreForAni;

    public int starCount;
    public StageData? stageData;

    /// <summary>Real seconds after the result opens by which the submit button shows, whatever the lines did.</summary>
    public const float SubmitWatchdogSeconds = 6f;

    // The score lines that have joined the counter (one bit each), so a completion that fires twice adds once.
    private int _linesDone;
    private bool _submitShown;

    /// <summary>The run's total: the five lines, each counted once.</summary>
    public int FinalTotal => timeScore + bestComboScore + lifeScore + starScore + playScore;

    /// <summary>True once the submit button has shown (and, in the stage layout, the record was saved).</summary>
    public bool SubmitShown => _submitShown;

    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
        InitInternalSprite();
        if (btnSubmitScore != null) btnSubmitScore.onClick.AddListener(OnClick_SkillzSubmitScore);
    }

    public void Init(InGame_Ui inGameUi)
    {
        this.inGameUi = inGameUi;
        data = BF_DataManager.Instance;
        gameObject.SetActive(false);
    }

    /// <summary>Logs the clear and shows the result at once.</summary>
    public void SetResult(bool isSuccess, bool isClear)
    {
        AnalyticsHelper.Log(AppEventType.Play_Clear);
        this.isSuccess = isSuccess;
        this.isClear = isClear;
        ShowResult();
    }

    public void ShowResult()
    {
        var d = Data;
        var player = d.playerData;
        selectGameMode = player.selectGameMode;
        stageData = player.GetStageData(player.SelectStage);
        SetBestScore(stageData.bestScore);

        gameObject.SetActive(true);
        SetActive(stageModeObj, false);
        SetActive(infinityModeObj, false);
        SetActive(skillzModeObj, false);

        BF_Sound.Instance.StopNowBgm();
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.SetActiveJoystick(false);
        if (inGameUi != null)
        {
            inGameUi.isTimeWarning = false;
            inGameUi.warningAniOnStepCount = 0;
            if (inGameUi.timeWarningAni != null) inGameUi.timeWarningAni.DORewindAll();
        }

        SetActiveSuccessButton(false);
        SetActive(newRecordObj, false);
        totalScore = 0;
        totalScoreForAni = 0;
        addTotalScoreForAni = 0;
        timeScore = bestComboScore = lifeScore = starScore = playScore = 0;
        _linesDone = 0;
        _submitShown = false;

        switch (selectGameMode)
        {
            case QL_Enum.ePlayMode.Stage:
                // Started first: a layout step that fails, or a line that never completes, must not leave the
                // player without the submit button (the back key is off since the landing).
                StopCoroutine(nameof(SubmitWatchdog));
                StartCoroutine(nameof(SubmitWatchdog));
                ShowStageLayout(d);
                break;
            case QL_Enum.ePlayMode.Infinity:
                ShowEndlessLayout(d);
                break;
        }
    }

    private void ShowStageLayout(BF_DataManager d)
    {
        foreach (var line in scoreListAni) Replay(line);
        SetActive(skillzModeObj, true);
        SetActive(btnSubmitScore, false);
        BF_Sound.Instance.PlayEffect(nameof(QL_Enum.eSoundType.Result));
        if (textStage != null)
            textStage.text = FormatText(BF_Localization.Instance.GetTextCommon("Stage_X"), BF_Util.GetDisplayStage(stageData!.index));

        var time = isClear ? d.remainTime : 0f;
        timeScore = (int)(time * TimeScorePerSecond);
        bestComboScore = d.bestComboCount * ComboScorePerCombo;
        playScore = d.playScore;
        lifeScore = d.remainLife * LifeScorePerLife;
        SetTotalScoreText();

        var inv = CultureInfo.InvariantCulture;
        SetLabel("Text_SkillzTimeValue", timeScore <= 0
            ? "0:00.00"
            : string.Format(CultureInfo.CurrentCulture, "{0}:{1:0#.00}", timeScore / 6000, timeScore % 6000 / 100f));
        SetLabel("Text_SkillzTimeScore", BF_Util.GetThousandCommaText(timeScore));
        SetLabel("Text_SkillzBestComboCount", d.bestComboCount.ToString(inv));
        SetLabel("Text_SkillzBestComboScore", BF_Util.GetThousandCommaText(bestComboScore));
        SetLabel("Text_SkillzLifeCount", d.remainLife.ToString(inv));
        SetLabel("Text_SkillzLifeScore", BF_Util.GetThousandCommaText(lifeScore));
        SetLabel("Text_SkillzComboScore", BF_Util.GetThousandCommaText(playScore));

        SetActive(starEffectObj, false);
        SetLoseLifeCount(0);
        starCount = Math.Max(1, imageStar.Length - d.dieCount);
        for (var i = 0; i < imageStar.Length; i++)
        {
            SetActive(imageStar[i], true);
            var ani = i < starAni.Length ? starAni[i] : null;
            if (ani != null) ani.DORewindAll();
        }
        Invoke(nameof(InvokeLoseLifeAni1), 0.5f);
    }

    /// <summary>The endless layout: distance, best combo and play score, no stars, nothing saved.</summary>
    private void ShowEndlessLayout(BF_DataManager d)
    {
        SetActive(infinityModeObj, true);
        distanceScore = (int)(d.playDistance * 100f);
        bestComboScore = d.bestComboCount * ComboScorePerCombo;
        playScore = d.playScore;
        SetLabel("Text_PlayDistance", d.playDistance.ToString("F2", CultureInfo.CurrentCulture));
        SetLabel("Text_InfinityBestComboCount", d.bestComboCount.ToString(CultureInfo.InvariantCulture));
        SetScoreInfo();
        SetActiveSuccessButton(true);
    }

    // ---- the star chain ------------------------------------------------------------------------------------------

    public void InvokeLoseLifeAni1()
    {
        var lost = Data.dieCount;
        if (lost <= 0)
        {
            SetActive(starEffectObj, true);
            return;
        }
        KnockOut(2);
        SetLoseLifeCount(1);
        if (lost > 1) Invoke(nameof(InvokeLoseLifeAni2), 0.5f);
    }

    public void InvokeLoseLifeAni2()
    {
        KnockOut(1);
        SetLoseLifeCount(2);
        if (Data.dieCount > 2) Invoke(nameof(InvokeLoseLifeAni3), 0.5f);
    }

    /// <summary>The full count; no further star goes, so the first always stays.</summary>
    public void InvokeLoseLifeAni3() => SetLoseLifeCount(Data.dieCount);

    private void KnockOut(int star)
    {
        var ani = star < starAni.Length ? starAni[star] : null;
        Replay(ani);
    }

    public void SetLoseLifeCount(int count)
    {
        if (textLoseLifeCount == null) return;
        if (count == 0)
        {
            textLoseLifeCount.text = "0";
            return;
        }
        Replay(loseLifeCountAni);
        textLoseLifeCount.text = "-" + count.ToString(CultureInfo.InvariantCulture);
    }

    // ---- the count-up ----------------------------------------------------------------------------------------------

    /// <summary>A finished score line: its amount joins the total, and a twentieth of it joins the counter's step.</summary>
    public void SetTotalScore(int addScore)
    {
        addTotalScoreForAni += addScore / 20;
        totalScoreForAni += addScore;
    }

    private void AddLine(int bit, int amount)
    {
        if ((_linesDone & bit) != 0) return;
        _linesDone |= bit;
        SetTotalScore(amount);
    }

    public System.Collections.IEnumerator SubmitWatchdog()
    {
        yield return new WaitForSecondsRealtime(SubmitWatchdogSeconds);
        if (_submitShown) yield break;
        Debug.LogWarning("[InGame_PopupResult] the score lines did not finish; the submit button shows anyway.");
        SetActiveSubmitButton();
    }

    protected override void FixedUpdate()
    {
        if (totalScore >= totalScoreForAni) return;
        totalScore += addTotalScoreForAni;
        if (totalScore > totalScoreForAni) totalScore = totalScoreForAni;
        SetTotalScoreText();
    }

    /// <summary>The total label; the best-score label follows the counter once it passes the stored best.</summary>
    public void SetTotalScoreText()
    {
        SetLabel("Text_SkillzTotalScore", BF_Util.GetThousandCommaText(totalScore));
        if (stageData != null && stageData.bestScore < totalScore) SetBestScore(totalScore);
    }

    public void SetBestScore(int score)
    {
        if (textBestScore != null) textBestScore.text = BF_Util.GetThousandCommaText(score);
    }

    public void OnCompleteTimeAni() => AddLine(1, timeScore);

    public void OnCompleteBestComboAni() => AddLine(2, bestComboScore);

    public void OnCompleteLifeAni() => AddLine(4, lifeScore);

    public void OnCompleteStarsAni() => AddLine(8, starScore);

    /// <summary>The last line: the new-record check after 0.5 s, the save and the submit button after 1 s.</summary>
    public void OnCompleteComboAni()
    {
        if ((_linesDone & 16) != 0) return;
        AddLine(16, playScore);
        Invoke(nameof(CheckNewRecord), 0.5f);
        Invoke(nameof(SetActiveSubmitButton), 1f);
    }

    public void CheckNewRecord()
    {
        if (stageData != null && stageData.bestScore < totalScore) SetActive(newRecordObj, true);
    }

    // ---- saving and leaving --------------------------------------------------------------------------------------

    /// <summary>
    /// The submit button; the stage record, the next stage, the save and the leaderboards. The record takes the
    /// final total: a counter whose step stayed 0 (every line under 20 points) would otherwise store a best score
    /// below the run's own total; the counter is brought to it so the popup shows what was stored.
    /// </summary>
    public void SetActiveSubmitButton()
    {
        // Once per result: the watchdog and the last line's delayed call may both arrive.
        if (_submitShown) return;
        _submitShown = true;
        StopCoroutine(nameof(SubmitWatchdog));
        CancelInvoke(nameof(SetActiveSubmitButton));
        SetActive(btnSubmitScore, true);
        if (stageData == null) return;
        // The total comes from the lines themselves, not from the counter, which may lag or have stalled.
        CancelInvoke(nameof(CheckNewRecord));
        totalScore = totalScoreForAni = FinalTotal;
        CheckNewRecord();
        SetTotalScoreText();
        stageData.SetData(starCount, totalScore);
        var player = Data.playerData;
        player.SetOpenStage(stageData.index + 1);
        Data.SavePlayerLocalData();
        SetLeaderBoard();
    }

    /// <summary>Three posts, fire and forget: the highest cleared stage's number, all stars, all best scores.</summary>
    public void SetLeaderBoard()
    {
        var player = Data.playerData;
        var game = TorvaneService.Instance.Game;
        if (game == null)
        {
            // The services have not started (the device was offline since launch): the scores stay in the record.
            Debug.LogWarning("No game services yet; the leaderboard scores are not posted.");
            return;
        }
        game.PostScore(player.GetLastClearStageIndex() + 1, null, leaderBoardIdLastStage);
        game.PostScore(player.GetTotalStageStarCount(), null, leaderBoardIdTotalStars);
        game.PostScore(player.GetTotalScores(), null, leaderBoardIdTotalScore);
    }

    public void OnClick_SkillzSubmitScore()
    {
        BF_Sound.Instance.StopEffect(nameof(QL_Enum.eSoundType.Result));
        BF_Sound.Instance.PlayUiButtonSound();
        gameObject.SetActive(false);
        if (inGameUi != null) inGameUi.SetActivBlackBlind(true);
        Time.timeScale = 1f;
        var playTime = (int)(QL_Constant.PLAY_TIME - Data.remainTime);
        SkillzGameController.Instance.EndMatch(totalScore, playTime);
    }

    /// <summary>Stage mode: stop, retry and next (the last not on the last stage); endless: stop and retry.</summary>
    public void SetActiveSuccessButton(bool isActive)
    {
        if (selectGameMode == QL_Enum.ePlayMode.Infinity)
        {
            SetButton("Button_InfinityResultStopGame", isActive);
            SetButton("Button_InfinityResultRetry", isActive);
            return;
        }
        SetButton("Button_ResultStopGame", isActive);
        SetButton("Button_ResultRetry", isActive);
        SetButton("Button_ResultNextMap", isActive);
        if (Buttons != null && Buttons.TryGetValue("Button_ResultNextMap", out var next))
            next.interactable = stageData == null || stageData.index + 1 != QL_Constant.MAX_STAGE;
    }

    public void InvokeSetAniStart() => SetActiveSuccessButton(true);

    public void BtnNextMap()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        gameObject.SetActive(false);
        if (inGameUi != null) inGameUi.SetStatus(eInGameStatus.NextMap);
    }

    public void BtnRetry()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        gameObject.SetActive(false);
        if (inGameUi != null) inGameUi.SetStatus(eInGameStatus.ReStart);
    }

    /// <summary>The current layout's score labels as plain numbers.</summary>
    public void SetScoreInfo()
    {
        var inv = CultureInfo.InvariantCulture;
        if (selectGameMode == QL_Enum.ePlayMode.Infinity)
        {
            SetLabel("Text_DistanceScore", distanceScore.ToString(inv));
            SetLabel("Text_InfinityBestComboScore", bestComboScore.ToString(inv));
            SetLabel("Text_InfinityPlayScore", playScore.ToString(inv));
            SetLabel("Text_InfinityTotalScore", totalScore.ToString(inv));
            return;
        }
        SetLabel("Text_TimeScore", timeScore.ToString(inv));
        SetLabel("Text_LifeScore", lifeScore.ToString(inv));
        SetLabel("Text_BestComboScore", bestComboScore.ToString(inv));
        SetLabel("Text_StagePlayScore", playScore.ToString(inv));
        SetLabel("Text_TotalScore", totalScore.ToString(inv));
    }

    public void StopSound()
    {
    }

    public void SetScoreAniStart()
    {
    }

    // ---- helpers ---------------------------------------------------------------------------------------------------

    private BF_DataManager Data => data ??= BF_DataManager.Instance;

    private void SetLabel(string key, string text)
    {
        if (Labels != null && Labels.TryGetValue(key, out var label)) label.text = text;
    }

    private void SetButton(string key, bool active)
    {
        if (Buttons != null && Buttons.TryGetValue(key, out var button)) button.gameObject.SetActive(active);
    }

    /// <summary>
    /// Rewinds and plays an object's animations. A tween raises its events once per build, and the pooled screen
    /// serves run after run, so a tween already built is built anew first; one not built yet plays when it is.
    /// </summary>
    private static void Replay(TweenAnimation? ani)
    {
        if (ani == null) return;
        if (ani.tween != null)
            foreach (var a in ani.GetComponents<TweenAnimation>()) a.CreateTween();
        ani.DORewindAll();
        ani.DOPlayAll();
    }

    private static string FormatText(string format, string value)
    {
        if (string.IsNullOrEmpty(format)) return value;
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, value);
        }
        catch (FormatException)
        {
            return value;
        }
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
