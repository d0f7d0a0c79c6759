/*
 * Gives gameplay code extra members for sound, pooled objects, camera and vibration. Sound calls
 * check the switches held by BF_Sound before starting anything through AudioManager, while stops
 * and volume changes go through unchecked. Pool calls fix the category for the caller, so an
 * effect must go back through DeSpawnFX and a block through DeSpawnBlock. The camera, vibration
 * and pivot members have empty bodies, so calling them changes nothing.
 */
using Engine;

namespace Game.Gameplay;

/// <summary>
/// Stand-ins for framework and camera-pivot members the robot and the in-game screen call that are not in this
/// branch yet. A member of the type itself takes precedence over these extensions; the whole file goes when the
/// types' own members arrive.
/// </summary>
internal static class FrameworkStandIns
{
    extension(BF_Sound sound)
    {
        public void PlayEffect(string group)
        {
            // The switches are read at the moment of the call, so turning one off later does not
            // stop a sound already started.
            if (sound.bSound && sound.bEffect) AudioManager.PlaySound(group);
        }

        public void StopEffect(string group) => AudioManager.StopAllOfSound(group);

        public void PlayNowBgm()
        {
            // PlayBgm only records the group in nowBgm; this call starts it, so PlayBgm has to
            // come first.
            if (sound.bSound && sound.bBgm && sound.nowBgm.Length > 0) AudioManager.PlaySound(sound.nowBgm);
        }

        public void PlayUiButtonSound() => sound.PlayEffect("Button");

        public void SetBusVolume(string bus, float volume) => AudioManager.SetBusVolumeByName(bus, volume);

        public float LoadBgmValue(bool fromTitle) => sound.bgmValue;

        public float LoadEffectValue(bool fromTitle) => sound.effectValue;
    }

    extension(BF_Camera camera)
    {
        public void CamMove(float camPosY, float camPosZ, float lookY, float lookZ, bool loop)
        {
        }
    }

    extension(BF_PoolManager pools)
    {
        public Transform? SpawnFX(int index, float duration)
        {
            var inst = pools.Spawn(BF_PoolManager.ePoolMgrCategory.FX, index, false);
            // A duration of 2 schedules the return right away with a delay of 2; zero or less
            // leaves the instance out until the caller passes it to DeSpawnFX.
            if (inst != null && duration > 0f) pools.DeSpawn(BF_PoolManager.ePoolMgrCategory.FX, inst, duration);
            return inst;
        }

        public void DeSpawnFX(Transform? inst, float seconds) => pools.DeSpawn(BF_PoolManager.ePoolMgrCategory.FX, inst, seconds);

        public void DeSpawnBlock(Transform? inst, float seconds) => pools.DeSpawn(BF_PoolManager.ePoolMgrCategory.Block, inst, seconds);
    }

    extension(BF_Vibration)
    {
        public static void ForwardJump()
        {
        }

        public static void DoubleForwardJump()
        {
        }

        public static void WarningRemainTime()
        {
        }
    }

    extension(QL_CamPivot pivot)
    {
        public void DrawTextInit()
        {
        }
    }

    extension(BF_Util)
    {
        public static GameObject? FindObject(GameObject? obj, string name, bool includeInactive)
        {
            if (obj == null) return null;
            // The walk starts at obj itself, so a root with that name wins over its descendants.
            foreach (var t in obj.GetComponentsInChildren<Transform>(includeInactive))
                if (t.name == name) return t.gameObject;
            return null;
        }
    }
}
