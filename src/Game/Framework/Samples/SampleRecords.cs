using System.Text.Json.Serialization;
using Engine;

namespace BF;

/// <summary>The save-data sample's record, saved locally and to the cloud save.</summary>
[Serializable]
public class MyObject
{
    public string str = "myData";
    public int score;
}

/// <summary>Head of every message of the multiplayer sample; <see cref="packetType"/> 1 marks a score message.</summary>
[Serializable]
public class PacketHead
{
    // The head's fields lead every message, before those of the message kind.
    [JsonPropertyOrder(-2)]
    public int packetType;

    /// <summary>The sender's index in the sample's player list.</summary>
    [JsonPropertyOrder(-1)]
    public int playerListIndex;
}

[Serializable]
public class PacketPlayerInfo : PacketHead
{
    public Texture2D? playerImage;
    public string playerID = "";
    public string playerName = "";
    public string multiStatus = "";
    public string partisipantId = "";
}

[Serializable]
public class PacketScoreInfo : PacketHead
{
    public int score;
}
