namespace Game.Framework.App;

/// <summary>The map-file load state of one engine: whether the bytes asked for have arrived, and the last fetch.</summary>
public sealed class BF_MapFileState : BF_Singleton<BF_MapFileState>
{
    public bool isMapFileLoadDone;
    public object? returnStreamingAssetsData;
}
