using Engine;

namespace TorvaneGames.UI;

/// <summary>
/// A rating as a row of cells (five stars by default) of which the first n show a check mark. The cells are
/// built once from a template, on first use, under the bar (whose layout group usually arranges them).
/// </summary>
public class RatingBarController : Behaviour
{
    [SerializeField] private GameObject? _cellTemplate = null;
    [SerializeField] private string _checkMarkName = "";
    [SerializeField] private int _numOfStar = 5;
    [SerializeField] public Vector2 cellSize;
    private readonly List<GameObject> _pool = new(5);
    private readonly List<GameObject> _checkMarkList = new(5);
    private bool isInit;

    public int CellCount => _pool.Count;

    public void Init()
    {
        if (isInit) return;
        // A template without its check mark would leave a half-built row that the next call builds again.
        if (_cellTemplate == null)
        {
            Debug.LogError("Rating bar '" + name + "' has no cell template; no cells are built.");
            return;
        }
        if (FindCheckMark(_cellTemplate) == null)
        {
            Debug.LogError("Rating bar '" + name + "': its cell template has no object named '" + _checkMarkName + "'; no cells are built.");
            return;
        }
        for (var i = 0; i < _numOfStar; i++)
        {
            var cell = Object.Instantiate(_cellTemplate, transform);
            var t = cell.transform;
            t.localScale = Vector3.one;
            t.localPosition = Vector3.zero;
            t.localRotation = Quaternion.identity;
            _pool.Add(cell);
            var mark = FindCheckMark(cell)!;
            mark.SetActive(false);
            _checkMarkList.Add(mark);
            var element = cell.GetComponent<LayoutElement>();
            if (element != null && cellSize.sqrMagnitude >= 1e-10f)
            {
                element.preferredWidth = cellSize.x;
                element.preferredHeight = cellSize.y;
            }
        }
        isInit = true;
    }

    /// <summary>Shows the first <paramref name="max"/> check marks; a rating outside the row is clamped to it.</summary>
    public void SetValue(int max)
    {
        Init();
        var count = _checkMarkList.Count;
        max = Math.Clamp(max, 0, count);
        for (var i = 0; i < max; i++) _checkMarkList[i].SetActive(true);
        for (var i = max; i < count; i++) _checkMarkList[i].SetActive(false);
    }

    private GameObject? FindCheckMark(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name == _checkMarkName) return t.gameObject;
        return null;
    }
}
