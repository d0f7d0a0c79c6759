/*
 * Gives game code static access to the mixer of the engine that is current at the time of the
 * call. Each member resolves that mixer through M and forwards its arguments unchanged, so ranges,
 * unknown names and fades are handled in AudioMixerState. The class holds no state of its own:
 * volumes, mutes and voices belong to one engine's mixer.
 */
namespace Engine;

/// <summary>
/// The audio of the current engine, addressed by sound-group and bus names. A name that the sound list does
/// not hold is logged once and otherwise ignored.
/// </summary>
public static class AudioManager
{
    /// <summary>
    /// Looked up again on every use, so a call made after EngineContext.Current changes reaches the
    /// new engine's mixer. Storing the result in a static field would tie all callers to the first
    /// engine.
    /// </summary>
    private static AudioMixerState M => AudioMixerState.Of(EngineContext.Current);

    /// <summary>The current engine's mixer (groups, buses, voices).</summary>
    public static AudioMixerState Mixer => M;

    /// <summary>
    /// A null pitch is not the same as 1: it reaches the mixer as "not given", as does a null
    /// variationName.
    /// </summary>
    public static PlaySoundResult PlaySound(string group, float volume = 1f, float? pitch = null, float delay = 0f, string? variationName = null)
        => M.PlaySound(group, volume, pitch, delay, variationName);

    public static void StopAllOfSound(string group) => M.StopAllOfSound(group);

    public static void FadeOutAllOfSound(string group, float seconds) => M.FadeOutAllOfSound(group, seconds);

    public static void FadeSoundGroupToVolume(string group, float targetVolume, float seconds, Action? onDone = null)
        => M.FadeSoundGroupToVolume(group, targetVolume, seconds, onDone);

    public static bool IsSoundGroupPlaying(string group) => M.IsSoundGroupPlaying(group);

    public static void SetGroupVolume(string group, float volume) => M.SetGroupVolume(group, volume);

    public static float GetGroupVolume(string group) => M.GetGroupVolume(group);

    public static void MuteGroup(string group) => M.MuteGroup(group);

    public static void UnmuteGroup(string group) => M.UnmuteGroup(group);

    public static void SetBusVolumeByName(string bus, float volume) => M.SetBusVolumeByName(bus, volume);

    public static float GetBusVolume(string bus) => M.GetBusVolume(bus);

    public static void MuteBus(string bus) => M.MuteBus(bus);

    public static void UnmuteBus(string bus) => M.UnmuteBus(bus);

    public static void PauseBus(string bus) => M.PauseBus(bus);

    public static void UnpauseBus(string bus) => M.UnpauseBus(bus);

    public static void StopBus(string bus) => M.StopBus(bus);

    /// <summary>
    /// Nothing is clamped or cached here; a read returns what the current engine's mixer reports.
    /// </summary>
    public static float MasterVolumeLevel
    {
        get => M.MasterVolume;
        set => M.MasterVolume = value;
    }

    public static void PauseEverything() => M.PauseEverything();

    public static void UnpauseEverything() => M.UnpauseEverything();

    public static void StopEverything() => M.StopEverything();

    public static bool LoadSoundList(string json) => M.LoadSoundList(json);

    public static AudioBus AddBus(string name, float volume = 1f) => M.AddBus(name, volume);

    /// <summary>
    /// The bus is given by name, not as the AudioBus that AddBus returns.
    /// </summary>
    public static SoundGroup AddSoundGroup(string name, string? busName, IReadOnlyList<SoundClipInfo> clips, bool loop = false, float volume = 1f, int voicesLimit = 0)
        => M.AddSoundGroup(name, busName, clips, loop, volume, voicesLimit);
}
