namespace Game.Gameplay;

/// <summary>
/// Stand-ins for sound and camera members the map code calls before the facades carry them. A member of the
/// facade itself takes precedence over these, so they fall silent as soon as it exists.
/// </summary>
internal static class FrameworkShims
{
    public static void StopNowBgm(this BF_Sound sound)
    {
    }

    public static void PlayBgm(this BF_Sound sound, string group)
    {
        if (sound.bSound && sound.bBgm) sound.nowBgm = group;
    }

    public static void CamMoveFallingOver(this BF_Camera camera, float camPosY, float camPosZ, float lookY, float lookZ)
    {
    }
}
