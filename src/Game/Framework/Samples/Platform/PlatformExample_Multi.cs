/*
 * Runs a small score game over the room calls of BF_Platform and shows the sub-panel that matches
 * eState. FindMatchMulti hands over its callbacks, of which StartMultiGame enters the Game state.
 * Each AddScore tap updates the local label and sends a JSON packet, while DidSendData, the
 * callback passed with each send, updates the label of the player index in the packet it gets.
 * StartGameTimer repeats itself every second until it moves the state to Result, from where the
 * back key leads to Ready again.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Game.Framework.Samples;

/// <summary>
/// The multiplayer panel: room operations of the facade and a five-second score game whose taps are sent to the
/// other players as JSON packets.
/// </summary>
public sealed class PlatformExample_Multi : PlatformExamplePanel
{
    /// <summary>
    /// Change it through SetState, which also switches the sub-panels and resets the clock or
    /// score; BtnBack reads it to decide what back means.
    /// </summary>
    public eMultiState eState;

    /// <summary>The Ready, Game and Result sub-panels, in that order.</summary>
    public GameObject?[] goState = new GameObject?[3];

    public List<PacketPlayerInfo>? listPlayerData;
    public const int MAX_MULTI_GAME_TIME = 5;
    public int remainGameTime;
    public int playerListIndex;
    public int score;

    protected override void Start()
    {
        SetInfo("Player Disconnected");
        listPlayerData = new List<PacketPlayerInfo>();
        SetState(eMultiState.Ready);
    }

    public override void BtnBack()
    {
        switch (eState)
        {
            // Back from the results leaves the room and prepares a new round, but the panel itself
            // stays open.
            case eMultiState.Result:
                LeaveRoomMulti();
                listPlayerData?.Clear();
                SetState(eMultiState.Ready);
                break;
            // Back is ignored during a game: the base close is not reached, so the panel and its
            // entry on the back-key stack stay.
            case eMultiState.Game:
                break;
            default:
                base.BtnBack();
                break;
        }
    }

    public void SetConnectToggle()
    {
    }

    public void SetDisconnect()
    {
        SetInfo("Set Disconnect");
        BF_Platform.Instance.DisconnectMulti(DidDisconnected);
    }

    public void FindMatchMulti()
    {
        SetInfo("FindMatchMulti");
        // Both limits are passed less one: limits of 2 and 4 would go out as 1 and 3.
        BF_Platform.Instance.FindMatchMulti(BF_Define.MIN_MULTI_PLAYER_COUNT - 1, BF_Define.MAX_MULTI_PLAYER_COUNT - 1, DidFindMatch, SetPlayersInfo,
            StartMultiGame);
    }

    public void InviteFriendsMulti()
        => BF_Platform.Instance.InviteFriendsMulti(BF_Define.MIN_MULTI_PLAYER_COUNT - 1, BF_Define.MAX_MULTI_PLAYER_COUNT - 1);

    public void ShowWatingMultiRoom()
    {
        SetInfo("ShowWatingMultiRoom");
        BF_Platform.Instance.ShowWatingMultiRoom();
    }

    public void LeaveRoomMulti()
    {
        SetInfo("LeaveRoomMulti");
        BF_Platform.Instance.LeaveRoomMulti(DidExitRoom);
    }

    public void AddScore()
    {
        score += 1;
        SetPlayerScore(playerListIndex, score);
        SendData_ScoreInfo();
    }

    public void SendData_ScoreInfo()
    {
        // Carries the running total, not the single point, so a later packet makes up for one that
        // got lost.
        var packet = new PacketScoreInfo { packetType = (int)ePacketType.SocreInfo, playerListIndex = playerListIndex, score = score };
        var strData = BF_Json.Serialize(packet);
        SetInfo("데이타 전송 strData: " + strData);
        BF_Platform.Instance.SendMultiData(strData, DidSendData);
    }

    public void StartMultiGame()
    {
        SetInfo("StartMultiGame");
        SetState(eMultiState.Game);
    }

    public void SetPlayersInfo()
    {
    }

    public void SetResult() => SetState(eMultiState.Result);

    /// <summary>One step of the game clock: shows the time left, then steps again a second later or ends the game.</summary>
    public void StartGameTimer()
    {
        SetGameTimer();
        // Starting from 5, the steps show 5, 4, 3, 2, 1 and 0. The step that shows 0 takes the
        // count to -1 and ends the game, five seconds after the first step.
        remainGameTime--;
        if (remainGameTime >= 0)
        {
            Invoke(nameof(StartGameTimer), 1f);
            return;
        }
        CancelInvoke(nameof(StartGameTimer));
        SetState(eMultiState.Result);
    }

    public void DidConnected()
    {
        SetInfo("연결 성공 됨");
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_Match", true);
        PlatformSampleWidgets.SetLabel(Labels, "Text_BtnConnect", "연결해제");
    }

    public void DidDisconnected()
    {
        SetInfo("연결 해제 됨");
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_Match", false);
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_Connect", true);
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_ShowWaitRoom", false);
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_LeaveRoom", false);
        PlatformSampleWidgets.SetLabel(Labels, "Text_BtnConnect", "연결하기");
        PlatformSampleWidgets.SetLabel(Labels, "Text_PlayerInfo", "");
    }

    public void DidFindMatch(bool bSuccess)
    {
        SetInfo(bSuccess ? "매칭 성공 - 방 입장" : "매칭(방 입장) 안됨");
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_Match", !bSuccess);
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_ShowWaitRoom", bSuccess);
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_LeaveRoom", bSuccess);
    }

    /// <summary>
    /// Leaving reuses the path of a failed match: Button_Match can be pressed again and the two
    /// room buttons cannot.
    /// </summary>
    public void DidExitRoom() => DidFindMatch(false);

    /// <summary>A score packet updates its sender's label; data that is not a packet is only shown.</summary>
    public void DidSendData(string name, string data)
    {
        // Shown before parsing, so the raw text is visible even when it turns out not to be a
        // packet.
        SetInfo("받은 데이타 sender name: " + name + " data: " + data);
        try
        {
            var head = BF_Platform.Instance.UnPacking<PacketHead>(data);
            // The head alone is read first to learn the kind; a null head or another packet type
            // fails this pattern and ends here.
            if (head is not { packetType: (int)ePacketType.SocreInfo }) return;
            var info = BF_Platform.Instance.UnPacking<PacketScoreInfo>(data);
            if (info != null) SetPlayerScore(info.playerListIndex, info.score);
        }
        catch (JsonException)
        {
            // The status line keeps the raw data; nothing else changes.
            Debug.LogWarning("[PlatformExample_Multi] Received data that is not a packet; ignored.");
        }
    }

    public void SetState(eMultiState state)
    {
        // Hiding every sub-panel first means the old state need not be known.
        foreach (var go in goState)
            if (go != null) go.SetActive(false);
        eState = state;
        if (state == eMultiState.Game) remainGameTime = MAX_MULTI_GAME_TIME;
        // Cleared on Ready rather than on Result, so the final score survives while the results
        // are shown.
        if (state == eMultiState.Ready) score = 0;
        // The state's number is the slot, so enum and array order must agree; a missing slot shows
        // nothing.
        var shown = goState.Length > (int)state ? goState[(int)state] : null;
        if (shown != null) shown.SetActive(true);
    }

    public void SetPlayerScore(int listPlayerIndex, int score)
        => PlatformSampleWidgets.SetLabel(Labels, "Text_Score_" + listPlayerIndex.ToString(CultureInfo.InvariantCulture), score.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The uint cast turns a negative time into a huge number, so one comparison sends values past
    /// either end of the table to the formatting branch.
    /// </summary>
    public void SetGameTimer()
    {
        // The clock's faces are made once, so the running game allocates nothing per step.
        var text = (uint)remainGameTime < (uint)TimerFaces.Length
            ? TimerFaces[remainGameTime]
            : string.Format(CultureInfo.InvariantCulture, "Time : {0}", remainGameTime);
        PlatformSampleWidgets.SetLabel(Labels, "Text_MultiGameTimer", text);
    }

    /// <summary>
    /// One entry more than the game time, because both 5 and 0 are shown.
    /// </summary>
    private static readonly string[] TimerFaces = Enumerable.Range(0, MAX_MULTI_GAME_TIME + 1)
        .Select(static t => string.Format(CultureInfo.InvariantCulture, "Time : {0}", t)).ToArray();
}
