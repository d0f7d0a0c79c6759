using System.Collections;
using Engine;

namespace Game.Framework.App;

/// <summary>The map-file loaders the app object carries, and their two fields.</summary>
public sealed partial class BF_App
{
    /// <summary>
    /// The running engine's map-file load state. It lives beside the app object rather than in it, so the map
    /// code can read and clear it even where no app object runs.
    /// </summary>
    public static BF_MapFileState MapFiles => BF_MapFileState.Instance;

    /// <summary>True once the bytes of the map file last asked for have arrived.</summary>
    public bool isMapFileLoadDone
    {
        get => MapFiles.isMapFileLoadDone;
        set => MapFiles.isMapFileLoadDone = value;
    }

    /// <summary>The last fetched data: a placeholder until bytes arrive.</summary>
    public object? returnStreamingAssetsData
    {
        get => MapFiles.returnStreamingAssetsData;
        set => MapFiles.returnStreamingAssetsData = value;
    }

    /// <summary>
    /// Fetches a map file for the live map manager: by URL when the path is one, else a direct read; the bytes
    /// (none when nothing arrived) go to the manager's <c>mapDataResult</c> and the load-done flag is set.
    /// </summary>
    public IEnumerator LoadBinaryFromStreamingAssetsEvent2(string filePath)
    {
        returnStreamingAssetsData = new object();
        byte[]? bytes = null;
        if (filePath.Contains("://", StringComparison.Ordinal))
        {
            yield return FetchStreamingAsset(filePath, b => bytes = b);
        }
        else
        {
            bytes = ReadFileOrNull(filePath);
        }
        if (bytes != null) returnStreamingAssetsData = bytes;
        QL_MapManager3.Instance.mapDataResult = bytes;
        isMapFileLoadDone = true;
    }

    /// <summary>The older loader: starts <see cref="LoadBinaryFromStreamingAssetsEvent"/> by name.</summary>
    public void LoadBinaryFromStreamingAssets(string filePath)
        => StartCoroutine(nameof(LoadBinaryFromStreamingAssetsEvent), filePath);

    /// <summary>
    /// The older loader's routine. A direct read only stores the bytes and sets the flag; a URL fetch also hands
    /// the map to the first older map builder and ends with the game state Ready.
    /// </summary>
    public IEnumerator LoadBinaryFromStreamingAssetsEvent(string filePath)
    {
        returnStreamingAssetsData = new object();
        if (!filePath.Contains("://", StringComparison.Ordinal))
        {
            var read = ReadFileOrNull(filePath);
            if (read == null) yield break;
            returnStreamingAssetsData = read;
            isMapFileLoadDone = true;
            yield break;
        }
        byte[]? bytes = null;
        yield return FetchStreamingAsset(filePath, b => bytes = b);
        if (bytes != null) returnStreamingAssetsData = bytes;
        isMapFileLoadDone = true;
        QL_MapManager.Instance.ReceiveFetchedMap(bytes);
        QL_Global.Instance.currentState = QL_Enum.eInGameState.Ready;
    }

    /// <summary>
    /// Fetches a streaming asset by URL and hands over its bytes, or none when the fetch failed. Only file URLs
    /// can be served on this platform; anything else is reported and fails.
    /// </summary>
    public static IEnumerator FetchStreamingAsset(string url, Action<byte[]?> done)
    {
        // A request completes on a later frame, never inside the call that starts it.
        yield return null;
        byte[]? bytes = null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile) bytes = ReadFileOrNull(uri.LocalPath);
        else Debug.LogError($"{url} cannot be fetched: only file URLs are served here.");
        done(bytes);
    }

    private static byte[]? ReadFileOrNull(string path)
    {
        try
        {
            return DataFile.Read(path);
        }
        catch (UnusableFileException e)
        {
            Debug.LogError($"Map {e.Message}.");
            return null;
        }
    }
}
