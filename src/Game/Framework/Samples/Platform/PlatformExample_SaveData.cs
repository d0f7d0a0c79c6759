/*
 * Keeps two separate score records, each as a working integer, a record object and a label.
 * Loading copies a record's score into the integer, the add buttons change the integer alone, and
 * saving copies it back into the record before that is serialized. Opening the panel reloads the
 * local record at once and asks for the cloud one only when signed in; its answer arrives in a
 * callback, which also unlocks cloud saving.
 */
using System.Globalization;
using System.Text.Json;

namespace Game.Framework.Samples;

/// <summary>The save-data panel: a local record in the encrypted store and a cloud record through the facade.</summary>
public sealed class PlatformExample_SaveData : PlatformExamplePanel
{
    public const string KEY_LOCAL_DATA = "KEY_LOCAL_DATA";

    public int localScore;
    public int cloudScore;
    public MyObject myLocalObject = new();
    public MyObject myCloudObject = new();

    /// <summary>A cloud record exists only once a cloud load has answered.</summary>
    private bool _hasCloudRecord;

    public override void Open()
    {
        BF_PopupManager.Instance.AddDialogPopup(BtnBack);
        gameObject.SetActive(true);
        LoadLocalData();
        // Sign-in is read once per opening, so both cloud buttons keep this state until the panel
        // is opened again.
        var signedIn = BF_Platform.Instance.IsLogin();
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_SaveCloud", signedIn);
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_LoadCloud", signedIn);
        if (signedIn) LoadCloudData();
        SetInfo("Open");
    }

    public void LoadLocalData()
    {
        var text = BF_Save.LoadStringLocalData(KEY_LOCAL_DATA, "_defaultValue");
        // Empty text, text that fails to parse and a parsed null all become a null record here,
        // and so share the reset below.
        var record = text.Length == 0 ? null : Read(text);
        if (record == null)
        {
            SetInfo("LoadLocalData : null");
            myLocalObject = new MyObject { str = "myData", score = 0 };
            SetLocalScoreInfo(0);
            return;
        }
        myLocalObject = record;
        Debug.Log("[LoadLocalData] loadData: " + text + " score: " + record.score.ToString(CultureInfo.InvariantCulture));
        SetLocalScoreInfo(record.score);
        SetInfo("LoadLocalData : " + text);
    }

    public void SetLocalScoreInfo(int score)
    {
        localScore = score;
        PlatformSampleWidgets.SetLabel(Labels, "Text_LocalScoreInfo", string.Format(CultureInfo.InvariantCulture, "Local score: {0}", score));
    }

    /// <summary>
    /// Changes the working score and its label only: from 5, an add of 10 shows 15, but the record
    /// still holds 5 until SaveLocalData runs. A negative add lowers the score.
    /// </summary>
    public void BtnAddLocalScore(int add) => SetLocalScoreInfo(localScore + add);

    public void SaveLocalData()
    {
        // The record must take the working score before it is serialized, or the previous score
        // would be written.
        myLocalObject.score = localScore;
        BF_Save.SaveStringLocalData(KEY_LOCAL_DATA, myLocalObject);
        SetInfo("SaveLocalData : " + BF_Json.Serialize(myLocalObject));
    }

    public void ClearLocalData()
    {
        BF_PlayerPrefs.DeleteKey(KEY_LOCAL_DATA);
        // Reloading after the delete brings record, score and label in line with what the store
        // now returns.
        LoadLocalData();
    }

    public void SetCloudScoreInfo(int score)
    {
        cloudScore = score;
        PlatformSampleWidgets.SetLabel(Labels, "Text_CloudScoreInfo", string.Format(CultureInfo.InvariantCulture, "Cloud score: {0}", score));
    }

    public void BtnAddCloudScore(int add) => SetCloudScoreInfo(cloudScore + add);

    /// <summary>Before any cloud load has answered there is no cloud record to overwrite, so nothing is sent.</summary>
    public void SaveCloudData()
    {
        if (!_hasCloudRecord)
        {
            Debug.LogWarning("[PlatformExample_SaveData] No cloud record has been loaded yet; nothing is saved.");
            return;
        }
        myCloudObject.score = cloudScore;
        var json = BF_Json.Serialize(myCloudObject);
        // No completion callback is passed, so the status set next shows the text that was sent,
        // not a confirmed save.
        BF_Platform.Instance.SaveCloudData(json, null);
        SetInfo("SaveCloudData :" + json);
    }

    public void LoadCloudData() => BF_Platform.Instance.LoadCloudData(DidLoadedCloudData);

    public void DidLoadedCloudData(string loadedData)
    {
        // Set before the text is examined: an empty or damaged answer also unlocks saving, and the
        // next save then sends the fresh record made below.
        _hasCloudRecord = true;
        var record = string.IsNullOrEmpty(loadedData) ? null : Read(loadedData);
        if (record == null)
        {
            myCloudObject = new MyObject();
            return;
        }
        myCloudObject = record;
        SetCloudScoreInfo(record.score);
        SetInfo("LoadCloudData :" + loadedData);
    }

    /// <summary>The record of a stored text; a text that is not such a record counts as none.</summary>
    private static MyObject? Read(string text)
    {
        try
        {
            return BF_Json.Deserialize<MyObject>(text);
        }
        catch (JsonException)
        {
            Debug.LogWarning("[PlatformExample_SaveData] The saved record is damaged; it counts as none.");
            return null;
        }
    }
}
