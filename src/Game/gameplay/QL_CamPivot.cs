using Engine;

namespace Game.Gameplay;

/// <summary>
/// The pooled camera pivot: carries the camera rig's parent and follows the robot; its child "CamAnchor" is the
/// rig's anchor and look-at target. It also holds the 3D intro texts and the stage-number digits.
/// </summary>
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

    public SpriteRenderer?[] StartTextAH = Array.Empty<SpriteRenderer?>();

    public float fSx;
    public float fSz;
    public float fSy;
    public float m_fGameOverFallTime;
    public float m_fGameOverScale;
}
