/*
 * Answers the game's platform calls inside the process: the sign-in, score, ad, cloud save, room
 * and push methods return fixed values, set flags or keep handlers. Results come back through the
 * OnXxx and HandleOnXxx methods, which run the instance callbacks or switch the ad flag that ends
 * the polling routine. The four static events live apart from those fields, in one PlatformEvents
 * object held by the current engine context, and some operations replace a whole handler list
 * there. Waits for a frame's end or for an ad run as coroutines on this component.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

namespace Game.Platform;

/// <summary>
/// The framework's single entry point for platform features. It reaches no outside service: its operations keep
/// the callbacks they are given and do nothing else, except the stored push on/off setting.
/// </summary>
public sealed class BF_Platform : BF_Singleton_SceneBehaviour<BF_Platform>
{
    private const string PushKey = BF_Define.KEY_SETTING_PUSH;

    public bool bInit;
    public Action? didLogin;
    public Action? didLogout;
    public Action? didSuccess;
    public Action? didFail;
    /// <summary>
    /// Ends the loop in ShowInterstitial when true. In this class only HandleOnInterstitialLoaded
    /// raises it; the other ad methods that touch it clear it.
    /// </summary>
    public bool isInterstitialADLoaded;
    /// <summary>
    /// Keeps the last non-null action given to SaveCloudData. The "not saved" answer does not go
    /// through this field but through the action handed to the routine.
    /// </summary>
    public Action<bool>? didResultCloudSave;
    public string inviteId = "";
    public Action? didConnectedMulti;
    public Action? didDisconnectedMulti;
    public Action? didSetMultiPlayersInfo;
    public Action? didStartMultiGame;
    public Action? didExitMultiRoom;
    /// <summary>
    /// Starts false, although a missing stored entry counts as on, so IsActivePush agrees with the
    /// store only after LoadPushOnOff or SavePushOnOff has run.
    /// </summary>
    public bool isActivePush;

    /// <summary>The last text handed to <see cref="SaveCloudData"/>.</summary>
    public string strCloudData = "";

    private static readonly WaitForSeconds InterstitialPoll = new(0.1f);

    /// <summary>The polling routine of <see cref="LoadAndShowInterstitialAd"/> is running; one is enough.</summary>
    private bool _interstitialPolling;

    // ---- process-wide events --------------------------------------------------------------------------------

    public static event Action<string> didFail_string
    {
        // The ref points at the field inside the shared PlatformEvents object, so the exchange in
        // Subscribe changes what other users of the event see.
        add => Subscribe(ref Events.Fail, value);
        remove => Unsubscribe(ref Events.Fail, value, PlatformEvents.NoText);
    }

    public static event Action<string> didCloudLoad_string
    {
        add => Subscribe(ref Events.CloudLoad, value);
        remove => Unsubscribe(ref Events.CloudLoad, value, PlatformEvents.NoText);
    }

    public static event Action<bool> didMatchMulti
    {
        add => Subscribe(ref Events.MatchMulti, value);
        remove => Unsubscribe(ref Events.MatchMulti, value, PlatformEvents.NoFlag);
    }

    public static event Action<string, string> didSendMultiData
    {
        add => Subscribe(ref Events.SendMultiData, value);
        remove => Unsubscribe(ref Events.SendMultiData, value, PlatformEvents.NoTexts);
    }

    /// <summary>
    /// These views return the whole handler chain and are never null: the fields start as no-ops,
    /// null is never assigned, and removal falls back to a no-op. A caller can invoke them without
    /// a check.
    /// </summary>
    internal static Action<string> FailHandlers => Events.Fail;
    internal static Action<string> CloudLoadHandlers => Events.CloudLoad;
    internal static Action<bool> MatchMultiHandlers => Events.MatchMulti;
    internal static Action<string, string> SendMultiDataHandlers => Events.SendMultiData;

    /// <summary>
    /// Created on first use and kept with the engine context instead of in a static field, so
    /// handlers belong to one context and another context starts with the no-ops.
    /// </summary>
    private static PlatformEvents Events => EngineContext.Current.Singletons.GetOrCreate(static () => new PlatformEvents());

    /// <summary>
    /// Adds a handler without a lock. If two threads add A and B to the chain N at once, one
    /// exchange succeeds and leaves N+A; the other finds the field changed, reads again and writes
    /// N+A+B, so neither is lost.
    /// </summary>
    private static void Subscribe<TDelegate>(ref TDelegate field, TDelegate? handler)
        where TDelegate : Delegate
    {
        TDelegate seen, next;
        do
        {
            seen = field;
            next = (TDelegate)Delegate.Combine(seen, handler);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen));
    }

    /// <summary>
    /// Removes one handler with the same retry loop. After a normal add the chain is no-op+H, and
    /// removing H leaves the no-op. After SubmitCommon has set the chain to H alone, removing H
    /// gives null, and the empty argument takes its place.
    /// </summary>
    private static void Unsubscribe<TDelegate>(ref TDelegate field, TDelegate? handler, TDelegate empty)
        where TDelegate : Delegate
    {
        TDelegate seen, next;
        do
        {
            seen = field;
            // Removing the last handler leaves an empty one, so raising never finds the event empty.
            next = (TDelegate?)Delegate.Remove(seen, handler) ?? empty;
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen));
    }

    // ---- sign-in --------------------------------------------------------------------------------------------

    public void Login(Action? didLogin)
    {
    }

    public void Logout(Action? didLogout)
    {
    }

    public bool IsLogin() => false;

    public string GetPlayerName() => "";

    public Texture2D? GetPlayerPhoto() => null;

    public void OnConnected() => didLogin?.Invoke();

    public void OnDisconnected() => didLogout?.Invoke();

    // ---- leaderboards and achievements ----------------------------------------------------------------------

    public void ShowLeaderboard()
    {
    }

    public void ShowLeaderboardByID(string leaderBoardId)
    {
    }

    /// <summary>
    /// The board id and score are not used; only the two callbacks are kept, and neither is run
    /// here.
    /// </summary>
    public void SubmitScore(string leaderBoardId, long score, Action? didSuccess, Action<string>? didFail) => SubmitCommon(didSuccess, didFail);

    /// <summary>Keeps the success callback; the failure callback becomes the only handler of <see cref="didFail_string"/>.</summary>
    public void SubmitCommon(Action? didSuccess, Action<string>? didFail)
    {
        if (didSuccess != null) this.didSuccess = didSuccess;
        // Assignment, not addition: with A and B subscribed, passing C leaves only C. Passing null
        // keeps A and B.
        if (didFail != null) Events.Fail = didFail;
    }

    public void ShowAchievement()
    {
    }

    public void ResetAchievement()
    {
    }

    public void UnlockAchievement(string achievementID)
    {
    }

    public void IncrementAchievement(string id, float addPercent)
    {
    }

    // ---- notifications and the push setting -----------------------------------------------------------------

    public void ShowNotificationPoup(string title, string info)
    {
    }

    public void Toast(string info, int lengthType)
    {
    }

    public int SetLocalPush(string title, string info, int sec) => 0;

    public void CancelLocalPush(int localPushId)
    {
    }

    public void CancelAllLocalPush()
    {
    }

    /// <summary>
    /// Cache and store are written together, so IsActivePush is right afterwards without another
    /// read.
    /// </summary>
    public void SavePushOnOff(bool isActivePush)
    {
        this.isActivePush = isActivePush;
        BF_PlayerPrefs.SetBool(PushKey, isActivePush);
    }

    /// <summary>The stored setting; a missing or unreadable entry reads as on.</summary>
    public bool LoadPushOnOff()
    {
        isActivePush = BF_PlayerPrefs.GetBool(PushKey, true);
        return isActivePush;
    }

    /// <summary>The cached setting, without reading the store.</summary>
    public bool IsActivePush() => isActivePush;

    // ---- ads ------------------------------------------------------------------------------------------------

    public void Init()
    {
        // A repeated call must return before the next line, or it would clear a loaded flag set
        // since the first call.
        if (bInit) return;
        isInterstitialADLoaded = false;
        bInit = true;
    }

    public void InitAdvertise() => isInterstitialADLoaded = false;

    public void InitializeActions() => isInterstitialADLoaded = false;

    public void LoadInterstitialAd() => isInterstitialADLoaded = false;

    public void HandleOnInterstitialLoaded() => isInterstitialADLoaded = true;

    /// <summary>
    /// If an ad loads and closes between two polls, the routine never sees the flag and goes on
    /// waiting.
    /// </summary>
    public void HandleOnInterstitialClosed() => isInterstitialADLoaded = false;

    /// <summary>
    /// The error code is not looked at, and a running wait continues, because only the loaded flag
    /// ends it.
    /// </summary>
    public void HandleOnInterstitialLoadFail(int errorCode) => isInterstitialADLoaded = false;

    public void StartInterstitialAd()
    {
    }

    /// <summary>Waits for a full-screen ad; a wait already running serves this call too.</summary>
    public void LoadAndShowInterstitialAd()
    {
        // Cleared even when a wait is already running, so the wait ends only on a load reported
        // after this latest request.
        isInterstitialADLoaded = false;
        if (_interstitialPolling) return;
        // Set before the routine starts, because the routine's own finally clears it; a second
        // call meanwhile returns at the check above.
        _interstitialPolling = true;
        StartCoroutine(nameof(ShowInterstitial));
    }

    /// <summary>Polls every 0.1 s until an ad is ready; nothing is shown.</summary>
    public IEnumerator ShowInterstitial()
    {
        // The finally also runs when the enumerator is disposed in mid-wait. Without it the flag
        // would stay true and LoadAndShowInterstitialAd would never start another wait.
        try
        {
            while (!isInterstitialADLoaded) yield return InterstitialPoll;
        }
        finally
        {
            _interstitialPolling = false;
        }
    }

    internal bool IsWaitingForInterstitial => _interstitialPolling;

    public void RefreshBanner(int bannerId)
    {
    }

    public void HideBanner(int bannerId)
    {
    }

    public void ShowBanner(int bannerId)
    {
    }

    public void DestroyBanner(int bannerId)
    {
    }

    // ---- social posts ---------------------------------------------------------------------------------------

    public void PostTwitter(string postInfo)
    {
    }

    public void PostFB(string postInfo)
    {
    }

    public void PostFBWithTexture(string postInfo, Texture2D? texture)
    {
    }

    public void PostTwitterWithScreenShot() => StartCoroutine(EndOfFrame());

    public void PostFBWithScreenShot() => StartCoroutine(EndOfFrame());

    /// <summary>
    /// The callback travels as an argument, so several requests in one frame each run their own.
    /// </summary>
    public void PostWithScreenShot(Action? callBack) => StartCoroutine(PostScreenshot(callBack));

    /// <summary>After the frame is drawn: builds the share text, logs it and runs the callback; nothing is posted.</summary>
    public IEnumerator PostScreenshot(Action? callBack)
    {
        yield return new WaitForEndOfFrame();
        // The link comes from row 2 of the external address table. An exception here or in the
        // lines below ends the routine before the callback runs.
        var link = BF_Table.Instance.GetTblExternalUrl(2).androidUrl;
        var msg = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", "Best Game!", link);
        Debug.Log("**************************[BF_Platform] PostScreenshot 3");
        Debug.Log("**************************[BF_Platform] PostScreenshot msg: " + msg);
        callBack?.Invoke();
    }

    // ---- cloud save -----------------------------------------------------------------------------------------

    /// <summary>Keeps the text; nothing is stored, so the result action hears "not saved" once the frame has ended.</summary>
    public void SaveCloudData(string data, Action<bool>? didSaveResult)
    {
        strCloudData = data;
        if (didSaveResult != null) didResultCloudSave = didSaveResult;
        // The routine gets this call's own action, not the field, so two saves in one frame each
        // hear false. A null action only waits out the frame.
        StartCoroutine(EndOfFrame(didSaveResult));
    }

    /// <summary>The given action becomes the only handler of <see cref="didCloudLoad_string"/>; nothing is loaded.</summary>
    public void LoadCloudData(Action<string>? did)
    {
        if (did != null) Events.CloudLoad = did;
    }

    public void ActionNewGameSaveRequest()
    {
        // The routine has no action to answer, and the popup below opens without waiting for it.
        StartCoroutine(EndOfFrame());
        BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType0, "New Game Save Request", "Result", null, true);
    }

    private static IEnumerator EndOfFrame(Action<bool>? saveResult = null)
    {
        yield return new WaitForEndOfFrame();
        saveResult?.Invoke(false);
    }

    // ---- multiplayer rooms ----------------------------------------------------------------------------------

    public void ConnectMulti(Action? did)
    {
    }

    public void DisconnectMulti(Action? did)
    {
    }

    public void ShowWatingMultiRoom()
    {
    }

    public void InviteFriendsMulti(int minPlayers, int maxPlayers)
    {
    }

    /// <summary>
    /// The player limits are not used and no search starts. Each non-null action replaces the one
    /// kept before; a null one leaves it in place.
    /// </summary>
    public void FindMatchMulti(int minPlayers, int maxPlayers, Action<bool>? did, Action? didPlayerInfo, Action? didStartGame)
    {
        if (did != null) Events.MatchMulti = did;
        if (didPlayerInfo != null) didSetMultiPlayersInfo = didPlayerInfo;
        if (didStartGame != null) didStartMultiGame = didStartGame;
    }

    public void LeaveRoomMulti(Action? didExitRoom)
    {
        if (didExitRoom != null) didExitMultiRoom = didExitRoom;
    }

    /// <summary>
    /// The action is not kept, so the handlers of didSendMultiData change only through the event
    /// itself.
    /// </summary>
    public void SendMultiData(string sendData, Action<string, string>? did)
    {
    }

    /// <summary>
    /// Joining, leaving and disconnecting all run the same callback, and the list is not passed on,
    /// so the receiver must look up who is in the room.
    /// </summary>
    public void OnActionPeerJoined(List<string>? a) => didSetMultiPlayersInfo?.Invoke();

    public void OnActionPeerLeft(List<string>? a) => didSetMultiPlayersInfo?.Invoke();

    public void OnActionPeersDisconnected(List<string>? a) => didSetMultiPlayersInfo?.Invoke();

    public void OnActionPeersConnected(List<string>? a)
    {
    }

    public void OnActionRoomAutomatching()
    {
    }

    public void OnActionRoomConnecting()
    {
    }

    public void OnPlayerConnected() => didConnectedMulti?.Invoke();

    public void OnPlayerDisconnected() => didDisconnectedMulti?.Invoke();

    // ---- JSON -----------------------------------------------------------------------------------------------

    /// <summary>The record the JSON text describes; text that is not JSON of that shape is the caller's failure.</summary>
    public T? UnPacking<T>(string data) => BF_Json.Deserialize<T>(data);

    /// <summary>
    /// Bytes that are not valid UTF-8 become replacement characters instead of failing here, so
    /// such damage shows up only in the JSON reader, if at all. A null array throws.
    /// </summary>
    public T? UnPacking<T>(byte[] data) => UnPacking<T>(Encoding.UTF8.GetString(data));

    /// <summary>
    /// The members are fields, not properties, because Subscribe and Unsubscribe need a ref to them
    /// for the atomic exchange.
    /// </summary>
    private sealed class PlatformEvents
    {
        public static readonly Action<string> NoText = static _ => { };
        public static readonly Action<bool> NoFlag = static _ => { };
        public static readonly Action<string, string> NoTexts = static (_, _) => { };

        public Action<string> Fail = NoText;
        public Action<string> CloudLoad = NoText;
        public Action<bool> MatchMulti = NoFlag;
        public Action<string, string> SendMultiData = NoTexts;
    }
}
