using System.Collections;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// The pooled camera pivot: carries the camera rig and follows the robot in x and z every frame; its child
/// "CamAnchor" is the rig's anchor and look-at target. It also holds the 3D intro texts and the stage-number
/// digits, which the in-game flow only keeps hidden and reset.
/// </summary>
/// <remarks>
/// The pivot hangs under the robot's character, a scene object, while the rig is persistent. The rig therefore
/// rides under the pivot only while the pivot is out of its pool: returning the pivot to the pool puts the rig
/// back at the top of the persistent objects, and handing the pivot out again takes the rig back under it, so
/// neither the rig nor the pivot goes down with an in-game scene.
/// </remarks>
public class QL_CamPivot : Behaviour
{
    /// <summary>3D texts: [0] stage title, [1] ready, [2] go, [3] a text made of several sprites.</summary>
    public GameObject?[] StartText = new GameObject?[4];

    /// <summary>Ones digit of the stage number.</summary>
    public SpriteRenderer? NumberOne;

    /// <summary>Tens digit of the stage number.</summary>
    public SpriteRenderer? NumberTwo;

    /// <summary>Digit sprites; entry d shows digit d.</summary>
    public Sprite?[] NumberList = new Sprite?[10];

    /// <summary>The sprites of <c>StartText[3]</c> and its descendants, collected when the pivot starts.</summary>
    public SpriteRenderer?[] StartTextAH = Array.Empty<SpriteRenderer?>();

    public float fSx;
    public float fSz;
    public float fSy;
    public float m_fGameOverFallTime;
    public float m_fGameOverScale;

    private readonly List<SpriteRenderer> _scratch = new();
    private bool _setUp;

    /// <summary>The camera rig's top object (the one that carries the camera), or none.</summary>
    private static Transform? Rig => BF_Camera.IsDestroyed ? null : BF_Camera.Instance.transform;

    // ---- lifecycle --------------------------------------------------------------------------------------------

    /// <summary>The first-frame set-up, once per pivot object.</summary>
    protected override void Start()
    {
        Attach();
        fSx = fSz = fSy = m_fGameOverFallTime = m_fGameOverScale = 0f;
        var ah = StartText.Length > 3 ? StartText[3] : null;
        if (ah != null)
        {
            var main = Camera.main;
            if (main != null) ah.transform.SetParent(main.transform, true);
            _scratch.Clear();
            ah.GetComponentsInChildren(false, _scratch);
            StartTextAH = _scratch.Count == 0 ? Array.Empty<SpriteRenderer?>() : _scratch.ToArray();
            _scratch.Clear();
        }
        _setUp = true;
    }

    /// <summary>Handed out again by the pool: the set-up does not repeat, but the rig comes back under the pivot.</summary>
    protected override void OnEnable()
    {
        if (_setUp) Attach();
    }

    /// <summary>Back to the pool (or switched off): the rig goes back to the persistent objects.</summary>
    protected override void OnDisable() => ReleaseRig();

    /// <summary>Each frame: straight over the robot, at height 0.</summary>
    protected override void Update()
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot == null) return;
        var p = robot.transform.position;
        transform.position = new Vector3(p.x, 0f, p.z);
    }

    /// <summary>Under the robot's character at its origin, with the rig under the pivot at its own local offsets.</summary>
    private void Attach()
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot != null)
        {
            var parent = robot.transform.parent;
            transform.SetParent(parent, false);
            transform.localPosition = Vector3.zero;
        }
        var rig = Rig;
        if (rig != null && rig.parent != transform) rig.SetParent(transform, false);
    }

    /// <summary>Puts the rig back at the top of the persistent objects where it stands, if it rides under this pivot.</summary>
    public void ReleaseRig()
    {
        var rig = Rig;
        if (rig == null || rig.parent != transform) return;
        rig.SetParent(null, true);
        Object.DontDestroyOnLoad(rig.gameObject);
    }

    // ---- the intro texts --------------------------------------------------------------------------------------

    /// <summary>Hides and resets the four texts and shows the selected stage's number.</summary>
    public void DrawTextInit()
    {
        ResetText(0, 4f);
        ResetText(1, 4f);
        ResetText(2, 5f);
        var ah = Text(3);
        if (ah != null)
        {
            ah.SetActive(false);
            ah.transform.localScale = Vector3.one;
            ah.transform.localPosition = Vector3.zero;
        }
        var n = BF_DataManager.Instance.playerData.SelectStage + 1;
        if (NumberTwo != null) NumberTwo.sprite = Digit(n / 10);
        if (NumberOne != null) NumberOne.sprite = Digit(n % 10);
        fSx = fSz = fSy = m_fGameOverFallTime = m_fGameOverScale = 0f;
    }

    /// <summary>Shows the go text at depth −1.5 and resets the texts 1 s later.</summary>
    public void DrawTextGo() => StartCoroutine(DrawTextGoEvent());

    private IEnumerator DrawTextGoEvent()
    {
        var go = Text(2);
        if (go != null)
        {
            go.SetActive(true);
            var p = go.transform.position;
            go.transform.position = new Vector3(p.x, p.y, -1.5f);
        }
        yield return new WaitForSeconds(1f);
        DrawTextInit();
    }

    public void DrawTextStage(float startDrumTime) => DrawTextWindowed(0, startDrumTime, 0.2f, 0.4f, 0.2f, 0.6f, 1.5f, 0.4f);

    public void DrawTextReady(float startDrumTime) => DrawTextWindowed(1, startDrumTime, 1.8f, 2.0f, 1.8f, 2.2f, 3.1f, 2.0f);

    /// <summary>Inside a window the text shrinks toward its final size while it moves along its local z.</summary>
    private void DrawTextWindowed(int index, float t, float from1, float to1, float offset1, float from2, float to2, float offset2)
    {
        var text = Text(index);
        if (text != null) text.SetActive(true);
        float offset;
        if (t >= from1 && t <= to1) offset = offset1;
        else if (t >= from2 && t <= to2) offset = offset2;
        else offset = float.NaN;
        if (float.IsNaN(offset))
        {
            fSz = 0f;
        }
        else
        {
            var s = t - offset;
            fSy = 3.5f - s * 3.5f / 1.3f;
            fSx = 2.5f - s * 2.5f / 1.3f;
            fSz = fSx / 5f;
        }
        if (text == null) return;
        var lp = text.transform.localPosition;
        text.transform.localPosition = new Vector3(lp.x, lp.y, lp.z + fSz);
        text.transform.localScale = new Vector3(fSx, fSy, 1f);
    }

    /// <summary>The spiral of the several-sprite text.</summary>
    public void DrawTextAh()
    {
        var ah = Text(3);
        if (ah != null) ah.SetActive(true);
        m_fGameOverFallTime += Time.deltaTime;
        var a = m_fGameOverFallTime * 0.5f;
        for (var i = 0; i < StartTextAH.Length; i++)
        {
            var sprite = StartTextAH[i];
            var b = 1f - a;
            var c = b * 10.8f + 0.1f;
            float d;
            if (i == 0)
            {
                d = m_fGameOverScale + c * 0.25f;
                m_fGameOverScale = d;
            }
            else
            {
                d = m_fGameOverScale - c * 0.25f;
            }
            if (sprite != null)
            {
                var angle = 4f * MathF.PI * a;
                sprite.transform.localPosition = new Vector3(c * b * MathF.Cos(angle), c * b * MathF.Sin(angle), d);
                sprite.transform.localScale = new Vector3(c, c, c);
            }
            a -= 0.025f;
        }
    }

    /// <summary>Moves the several-sprite text back under the pivot.</summary>
    public void DrawTextDestroy()
    {
        var ah = Text(3);
        if (ah != null) ah.transform.SetParent(transform, true);
    }

    private GameObject? Text(int index) => index < StartText.Length ? StartText[index] : null;

    private void ResetText(int index, float y)
    {
        var text = Text(index);
        if (text == null) return;
        text.SetActive(false);
        var t = text.transform;
        t.localScale = Vector3.one;
        t.localPosition = new Vector3(t.localPosition.x, y, -1.5f);
    }

    private Sprite? Digit(int d) => d >= 0 && d < NumberList.Length ? NumberList[d] : null;
}
