using System.Collections;
using Engine;
using Engine.SceneManagement;

namespace Game.Framework.App;

/// <summary>
/// Changes scenes by the names of <see cref="BF_Enum.eGameScene"/> values, keeps the history of the scenes
/// requested and calls the new scene's controller once its load has finished.
/// </summary>
public sealed class BF_SceneManager : BF_Singleton_SceneBehaviour<BF_SceneManager>
{
    private const float PollSeconds = 0.01f;

    public bool bInit;
    public IBaseSceneMain? baseSceneMain;
    public BF_Enum.eGameScene sceneType;
    public List<BF_Enum.eGameScene>? sceneHistory;

    public void Init()
    {
        if (bInit) return;
        bInit = true;
        sceneHistory = new List<BF_Enum.eGameScene>();
    }

    /// <summary>Returns at once; the change completes in later frames.</summary>
    public void ChangeScene(BF_Enum.eGameScene _sceneType, bool _bLoadedScene)
    {
        AddSceneHistory(_sceneType);
        sceneType = _sceneType;
        LoadScene(_bLoadedScene);
    }

    public void AddSceneHistory(BF_Enum.eGameScene _scene)
    {
        sceneHistory ??= new List<BF_Enum.eGameScene>();
        if (_scene == BF_Enum.eGameScene.Lobby) sceneHistory.Clear();
        sceneHistory.Add(_scene);
    }

    public void LoadScene(bool _bLoadedScene) => StartCoroutine("CreateScene", _bLoadedScene);

    public IEnumerator CreateScene(bool _bLoadedScene)
    {
        if (!_bLoadedScene)
        {
            var load = SceneManager.LoadSceneAsync(sceneType.ToString());
            while (!load.isDone) yield return new WaitForSeconds(PollSeconds);
        }
        InitLoadedScene();
        yield return new WaitForSeconds(PollSeconds);
    }

    /// <summary>The scene requested most recently; the entry scene when nothing has been requested yet.</summary>
    public BF_Enum.eGameScene LoadBeforeScene()
    {
        if (sceneHistory == null || sceneHistory.Count == 0) return BF_Enum.eGameScene.Entry;
        return sceneHistory[^1];
    }

    /// <summary>Goes back one scene; needs two entries in the history, else does nothing.</summary>
    public void BackChangeScene()
    {
        if (sceneHistory == null || sceneHistory.Count < 2) return;
        sceneHistory.RemoveAt(sceneHistory.Count - 1);
        var target = LoadBeforeScene();
        Debug.Log("_sceneType: " + target);
        AddSceneHistory(target);
        sceneType = target;
        LoadScene(false);
    }

    public void RemoveSceneHistory(BF_Enum.eGameScene _showScene) => sceneHistory?.Remove(_showScene);

    private void InitLoadedScene()
    {
        baseSceneMain = Object.FindObjectOfType<IBaseSceneMain>();
        if (baseSceneMain == null)
        {
            Debug.LogWarning("Scene \"" + SceneManager.GetActiveScene().name + "\" has no scene controller; nothing to set up.");
            return;
        }
        baseSceneMain.Init();
    }
}
