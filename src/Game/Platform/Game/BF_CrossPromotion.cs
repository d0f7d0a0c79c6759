using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Networking;
using TorvaneGames;

namespace Game.Platform;

/// <summary>
/// The framework's own notice-promotion client: asks the partner's notice service for its notices, prefers one
/// shown before (its image is on disk), else takes the first new one, downloads and keeps its image.
/// </summary>
public sealed class BF_CrossPromotion : BF_Singleton_SceneBehaviour<BF_CrossPromotion>
{
    public const string NoticePath = "/PendExtNotify/ExtNotify.aspx?";

    /// <summary>The notice service's address (scheme, host and port); the path follows.</summary>
    public string noticeServiceBase = "https://notice.pendrel.invalid";

    /// <summary>The other platform's store id of this app, used in the query that is built but never sent.</summary>
    public string otherStoreAppId = "1000000000";

    public bool isDebug;
    public string crossPromotionIphone = "";
    public string crossPromotionAndroid = "";
    public string crossPromotionHost = "";
    public string dataName = "";
    public string dataPath = "";
    public string selectID = "";
    public Texture2D? textureData;
    public List<Pendrel_PromotionInfo> pendrelLocalData = new();
    public List<Pendrel_PromotionInfo> pendrelServerData = new();

    public void Init(BF_Enum.eCrossPromotionType type)
    {
        var country = BF_DeviceLocale.GetCountry();
        if (type == BF_Enum.eCrossPromotionType.Pendrel) PendrelInit(country);
        dataName = type + "CrossPromotion.dat";
        dataPath = BF_Util.GetPathForDocuments(dataName);
        StartCoroutine(GetServerData(type));
    }

    public Texture2D? GetTexture() => textureData;

    /// <summary>Opens the picked app's store page; an id that is not a package id opens nothing.</summary>
    public void FreeDownLoad()
    {
        if (CampaignHelper.IsPackageId(selectID)) Application.OpenURL(CampaignHelper.StoreDetailsLink + selectID);
        else Debug.LogWarning("No store page for the notice id " + selectID);
    }

    public void PendrelInit(string country)
    {
        crossPromotionAndroid = "os=aos&id=com.pendrel.lakelure&country=" + country + "&screen=col";
        crossPromotionIphone = "os=ios&id=" + otherStoreAppId + "&country=" + country + "&screen=col";
        crossPromotionHost = noticeServiceBase.TrimEnd('/') + NoticePath;
        pendrelLocalData = new List<Pendrel_PromotionInfo>();
        pendrelServerData = new List<Pendrel_PromotionInfo>();
    }

    public IEnumerator GetServerData(BF_Enum.eCrossPromotionType type)
    {
        var url = crossPromotionHost + crossPromotionAndroid;
        if (isDebug) Debug.Log("Server Url : " + url);
        var op = Http.Send(HttpRequest.Get(url), this);
        yield return op;
        var response = op.Response!;
        // A failed request has no notice list to read.
        if (!response.IsSuccess)
        {
            if (response.Result != HttpResult.Cancelled) Debug.Log(response.Error);
            yield break;
        }
        if (isDebug) Debug.Log("Data Get Complete");
        if (type == BF_Enum.eCrossPromotionType.Pendrel) PendrelDataCompare(response.Text);
    }

    public void PendrelDataCompare(string data)
    {
        pendrelLocalData = BF_Save.LoadBinaryLocalData<List<Pendrel_PromotionInfo>>(dataPath) ?? new List<Pendrel_PromotionInfo>();
        pendrelLocalData.RemoveAll(static n => n == null);
        Pendrel_Notilist? reply;
        try
        {
            reply = BF_Json.Deserialize<Pendrel_Notilist>(data);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Debug.Log("The notice list cannot be read: " + e.Message);
            return;
        }
        var notices = reply?.notilist;
        if (reply == null || notices == null) return;
        // The count comes from the service: never more than the list holds, never below zero.
        var take = Math.Clamp(reply.notilistcnt, 0, notices.Count);
        for (var i = 0; i < take; i++)
            if (notices[i] is { } notice) pendrelServerData.Add(notice);
        if (pendrelServerData.Count == 0) return;

        Pendrel_PromotionInfo? match = null;
        foreach (var server in pendrelServerData)
        {
            foreach (var local in pendrelLocalData)
            {
                if (!string.Equals(local.url, server.url, StringComparison.Ordinal)) continue;
                match = local;
                break;
            }
            if (match != null) break;
        }

        if (match != null)
        {
            selectID = match.id ?? "";
            // An id that cannot name a file has no image on disk; the load then finds none.
            StartCoroutine(GetImgLoad(false, NoticeImagePath(match.id) ?? "", "", null));
            Debug.Log(match.id + ".png");
            return;
        }

        var first = pendrelServerData[0];
        selectID = first.id ?? "";
        pendrelLocalData.Add(first);
        StartCoroutine(GetImgLoad(true, first.url + ".png", NoticeImagePath(first.id) != null ? first.id + ".png" : "", pendrelLocalData));
    }

    /// <summary>
    /// Loads the notice image from its file or from the service; a service image is kept with the local list.
    /// An empty save name keeps the image for this run only (its id cannot name a file).
    /// </summary>
    public IEnumerator GetImgLoad(bool server, string path, string saveName, List<Pendrel_PromotionInfo>? data)
    {
        if (!server)
        {
            Debug.Log("Local");
            var bytes = path.Length > 0 ? BF_Save.LoadBinary(path) : null;
            var texture = new Texture2D(2, 2);
            textureData = bytes != null && CampaignHelper.TryReadPngSize(bytes, out _, out _) && texture.LoadImage(bytes) ? texture : null;
            if (textureData == null) Debug.Log("The notice image on disk cannot be read: " + Path.GetFileName(path));
            yield break;
        }
        Debug.Log("Server");
        var op = Http.Send(HttpRequest.GetTexture(path), this);
        yield return op;
        var response = op.Response!;
        if (!response.IsSuccess)
        {
            if (response.Result != HttpResult.Cancelled) Debug.Log(response.Error);
            textureData = null;
            yield break;
        }
        textureData = response.Texture;
        try
        {
            if (data != null) BF_Save.SaveBinaryLocalData(dataPath, data);
            if (saveName.Length > 0 && NoticeImagePath(Path.GetFileNameWithoutExtension(saveName)) is { } file)
                BF_Save.SaveLocalImg(file, textureData!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The notice could not be kept: " + e.Message);
        }
    }

    /// <summary>The image file of a notice beside the list file, or null when the id is not a package id or plain name.</summary>
    private string? NoticeImagePath(string? id)
    {
        if (!(CampaignHelper.IsPackageId(id) || CampaignHelper.IsPlainName(id))) return null;
        var folder = Path.GetDirectoryName(dataPath);
        return folder == null ? null : CampaignHelper.PathInside(folder, id + ".png");
    }
}
