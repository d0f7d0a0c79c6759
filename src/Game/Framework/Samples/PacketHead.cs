using System.Text.Json.Serialization;

namespace BF;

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
