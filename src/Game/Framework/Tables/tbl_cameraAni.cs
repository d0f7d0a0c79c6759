/*
 * One camera preset, loaded from text or stored through SetTblCameraAni under its index.
 */
namespace Game.Framework.Tables;

public struct tbl_cameraAni
{
    public bool hasValue;
    public int index;
    public string? name;
    public float cameraPosY;
    public float cameraPosZ;
    public float ancherPosY;
    public float ancherPosZ;
}
