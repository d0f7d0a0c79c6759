namespace Engine;

/// <summary>
/// The audio of one engine: sound groups and buses by name, and the voices that sound. Voices run on unscaled
/// time, so music and button sounds go on while the game is paused by a time scale of 0; only the explicit
/// pause operations hold them. A voice lasts its clip's length divided by its pitch (after its delay); a
/// voice of a looping group lasts until it is stopped. When a group already sounds with as many voices as its
/// limit allows, a new request restarts its oldest voice, so no request is lost.
/// </summary>
public sealed class AudioMixerState : IFrameSystem
{
    /// <summary>The packed text resource read when the audio of an engine is first used (see SoundListFormat).</summary>
    public const string DefaultSoundListPath = "Audio/SoundList";

    private readonly EngineContext _engine;
    private bool _soundListRead;
    private readonly Dictionary<string, SoundGroup> _groups = new(StringComparer.Ordinal);
    private readonly List<SoundGroup> _groupList = new();
    private readonly Dictionary<string, AudioBus> _buses = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedGroups = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedBuses = new(StringComparer.Ordinal);
    private Voice[] _voices = new Voice[32];
    private int _slotsUsed;
    // False only while no group is fading: a fade is started only by FadeSoundGroupToVolume, which sets it, and
    // the frame's walk clears it when it leaves no group fading (walking every group touches each one).
    private bool _anyGroupFading;
    private long _serial;
    private float _master = 1f;

    private struct Voice
    {
        public SoundGroup? Group;
        public int Generation;
        public int Clip;
        public long Serial;
        public int StartFrame;
        public float Volume;
        public float Pitch;
        public double Delay;
        public double Remaining;
        public bool Fading;
        public float Fade;
        public float FadeFrom;
        public int FadeStartFrame;
        public double FadeElapsed;
        public double FadeDuration;
    }

    internal AudioMixerState(EngineContext engine) => _engine = engine;

    /// <summary>The audio of this engine, created (and its sound list read) on first use.</summary>
    public static AudioMixerState Of(EngineContext engine)
    {
        var mixer = engine.Loop.GetOrAdd(static e => new AudioMixerState(e));
        if (!mixer._soundListRead)
        {
            // Marked first: a sound list that reaches the mixer while it is read finds it ready.
            mixer._soundListRead = true;
            mixer.LoadDefaultSoundList();
        }
        return mixer;
    }

    public FrameOrder Order => FrameOrder.Timed;

    public FramePhases Phases => FramePhases.AfterUpdate;

    public float MasterVolume
    {
        get => _master;
        set => _master = Clamp01(value);
    }

    public bool IsEverythingPaused { get; private set; }

    public IReadOnlyCollection<SoundGroup> Groups => _groupList;

    public IReadOnlyCollection<AudioBus> Buses => _buses.Values;

    // ---- registration --------------------------------------------------------------------------------------

    /// <summary>Adds a bus, or replaces the settings of the bus of that name.</summary>
    public AudioBus AddBus(string name, float volume = 1f, bool muted = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_buses.TryGetValue(name, out var bus))
        {
            bus.Volume = Clamp01(volume);
            bus.IsMuted = muted;
            return bus;
        }
        bus = new AudioBus(name, Clamp01(volume), muted);
        _buses[name] = bus;
        foreach (var g in _groupList)
            if (g.BusName == name) g.Bus = bus;
        return bus;
    }

    /// <summary>Adds a group, or replaces the group of that name (its voices stop).</summary>
    public SoundGroup AddSoundGroup(string name, string? busName, IReadOnlyList<SoundClipInfo> clips, bool loop = false,
        float volume = 1f, int voicesLimit = 0, float pitch = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clips);
        var copy = new SoundClipInfo[clips.Count];
        for (var i = 0; i < copy.Length; i++) copy[i] = clips[i];
        var group = new SoundGroup(name, busName, copy, loop, Clamp01(volume), voicesLimit, pitch > 0f && float.IsFinite(pitch) ? pitch : 1f);
        if (_groups.TryGetValue(name, out var old))
        {
            StopGroupVoices(old);
            _groupList.Remove(old);
        }
        group.Bus = group.BusName != null && _buses.TryGetValue(group.BusName, out var bus) ? bus : null;
        _groups[name] = group;
        _groupList.Add(group);
        _reportedGroups.Remove(name);
        return group;
    }

    public SoundGroup? GetSoundGroup(string name) => name != null && _groups.TryGetValue(name, out var g) ? g : null;

    public AudioBus? GetBus(string name) => name != null && _buses.TryGetValue(name, out var b) ? b : null;

    /// <summary>Reads a sound list (see SoundListFormat) and adds its buses and groups; false when it cannot be read.</summary>
    public bool LoadSoundList(string json, string sourceName = "sound list") => SoundListFormat.Load(this, json, sourceName, _engine.Log);

    private void LoadDefaultSoundList()
    {
        if (_engine.Resources.Load(DefaultSoundListPath, typeof(TextAsset)) is TextAsset text)
            LoadSoundList(text.text, DefaultSoundListPath);
    }

    // ---- playing -------------------------------------------------------------------------------------------

    public PlaySoundResult PlaySound(string group, float volume = 1f, float? pitch = null, float delay = 0f, string? variationName = null)
    {
        if (!TryGroup(group, out var g)) return new PlaySoundResult(PlaySoundStatus.UnknownGroup, default);
        if (g.ClipCount == 0)
        {
            if (_reportedGroups.Add(g.Name)) _engine.Log.Write(LogType.Warning, $"Sound group \"{g.Name}\" has no clips; nothing is played.");
            return new PlaySoundResult(PlaySoundStatus.NoClips, default);
        }
        int clip;
        if (!string.IsNullOrEmpty(variationName))
        {
            clip = g.IndexOfClip(variationName);
            if (clip < 0)
            {
                _engine.Log.Write(LogType.Warning, $"Sound group \"{g.Name}\" has no variation \"{variationName}\"; nothing is played.");
                return new PlaySoundResult(PlaySoundStatus.UnknownVariation, default);
            }
        }
        else
        {
            // Variations take turns, so the game's random sequence does not depend on which sounds play.
            clip = g.NextClip % g.ClipCount;
            g.NextClip = (clip + 1) % g.ClipCount;
        }
        var p = pitch ?? g.Pitch;
        if (!float.IsFinite(p) || p <= 0f) return new PlaySoundResult(PlaySoundStatus.InvalidPitch, default);

        var slot = TakeSlot(g);
        ref var v = ref _voices[slot];
        v.Group = g;
        v.Clip = clip;
        v.Serial = ++_serial;
        v.StartFrame = _engine.Time.frameCount;
        v.Volume = Clamp01(volume);
        v.Pitch = p;
        v.Delay = float.IsFinite(delay) && delay > 0f ? delay : 0.0;
        v.Remaining = g.ClipAt(clip).Length;
        v.Fading = false;
        v.Fade = 1f;
        return new PlaySoundResult(PlaySoundStatus.Played, new SoundVoice(this, slot, v.Generation));
    }

    private int TakeSlot(SoundGroup g)
    {
        var count = 0;
        var oldest = -1;
        for (var i = 0; i < _slotsUsed; i++)
        {
            if (!ReferenceEquals(_voices[i].Group, g)) continue;
            count++;
            if (oldest < 0 || _voices[i].Serial < _voices[oldest].Serial) oldest = i;
        }
        if (count >= g.VoicesLimit && oldest >= 0)
        {
            Release(oldest);
            return oldest;
        }
        for (var i = 0; i < _slotsUsed; i++)
            if (_voices[i].Group is null) return i;
        if (_slotsUsed == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        return _slotsUsed++;
    }

    private void Release(int slot)
    {
        ref var v = ref _voices[slot];
        v.Group = null;
        v.Generation++;
        v.Fading = false;
    }

    public void StopAllOfSound(string group)
    {
        if (TryGroup(group, out var g)) StopGroupVoices(g);
    }

    private void StopGroupVoices(SoundGroup g)
    {
        for (var i = 0; i < _slotsUsed; i++)
            if (ReferenceEquals(_voices[i].Group, g)) Release(i);
    }

    /// <summary>Fades every voice of the group to silence over the time, then stops it.</summary>
    public void FadeOutAllOfSound(string group, float seconds)
    {
        if (!TryGroup(group, out var g)) return;
        if (!(seconds > 0f))
        {
            StopGroupVoices(g);
            return;
        }
        var frame = _engine.Time.frameCount;
        for (var i = 0; i < _slotsUsed; i++)
        {
            ref var v = ref _voices[i];
            if (!ReferenceEquals(v.Group, g)) continue;
            v.FadeFrom = v.Fade;
            v.Fading = true;
            v.FadeElapsed = 0;
            v.FadeDuration = seconds;
            // A fade begins counting in the next frame, like a new voice.
            v.FadeStartFrame = frame;
        }
    }

    /// <summary>
    /// Moves the group's volume to the target over the time, then calls onDone. The group keeps the new volume.
    /// A later fade or volume change of the same group replaces the fade; the replaced fade's onDone is not called.
    /// </summary>
    public void FadeSoundGroupToVolume(string group, float targetVolume, float seconds, Action? onDone = null)
    {
        if (!TryGroup(group, out var g)) return;
        var target = Clamp01(targetVolume);
        if (!(seconds > 0f))
        {
            g.Fading = false;
            g.FadeDone = null;
            g.Volume = target;
            Invoke(onDone);
            return;
        }
        g.Fading = true;
        _anyGroupFading = true;
        g.FadeFrom = g.Volume;
        g.FadeTo = target;
        g.FadeElapsed = 0;
        g.FadeDuration = seconds;
        g.FadeStartFrame = _engine.Time.frameCount;
        g.FadeDone = onDone;
    }

    /// <summary>
    /// True while a voice of the group exists and is not held by a pause; a voice still waiting for its delay
    /// counts. False for a group without voices and for a name the sound list does not hold.
    /// </summary>
    public bool IsSoundGroupPlaying(string group)
    {
        if (!TryGroup(group, out var g)) return false;
        for (var i = 0; i < _slotsUsed; i++)
            if (ReferenceEquals(_voices[i].Group, g) && !IsHeld(g)) return true;
        return false;
    }

    /// <summary>Voices of the group that exist, paused ones included.</summary>
    public int GetVoiceCount(string group)
    {
        if (!TryGroup(group, out var g)) return 0;
        var n = 0;
        for (var i = 0; i < _slotsUsed; i++)
            if (ReferenceEquals(_voices[i].Group, g)) n++;
        return n;
    }

    /// <summary>Copies every existing voice into the list (cleared first), in slot order.</summary>
    public void GetVoices(List<SoundVoice> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (var i = 0; i < _slotsUsed; i++)
            if (_voices[i].Group is not null) into.Add(new SoundVoice(this, i, _voices[i].Generation));
    }

    // ---- group and bus settings ----------------------------------------------------------------------------

    public void SetGroupVolume(string group, float volume)
    {
        if (!TryGroup(group, out var g)) return;
        g.Fading = false;
        g.FadeDone = null;
        g.Volume = Clamp01(volume);
    }

    /// <summary>The group's volume; 0 for a group that is not in the sound list.</summary>
    public float GetGroupVolume(string group) => TryGroup(group, out var g) ? g.Volume : 0f;

    public void MuteGroup(string group)
    {
        if (TryGroup(group, out var g)) g.IsMuted = true;
    }

    public void UnmuteGroup(string group)
    {
        if (TryGroup(group, out var g)) g.IsMuted = false;
    }

    public void SetBusVolumeByName(string bus, float volume)
    {
        if (TryBus(bus, out var b)) b.Volume = Clamp01(volume);
    }

    /// <summary>The bus's volume; 0 for a bus that is not in the sound list.</summary>
    public float GetBusVolume(string bus) => TryBus(bus, out var b) ? b.Volume : 0f;

    public void MuteBus(string bus)
    {
        if (TryBus(bus, out var b)) b.IsMuted = true;
    }

    public void UnmuteBus(string bus)
    {
        if (TryBus(bus, out var b)) b.IsMuted = false;
    }

    /// <summary>Holds every voice routed to the bus; sounds started on a paused bus wait for it too.</summary>
    public void PauseBus(string bus)
    {
        if (TryBus(bus, out var b)) b.IsPaused = true;
    }

    public void UnpauseBus(string bus)
    {
        if (TryBus(bus, out var b)) b.IsPaused = false;
    }

    public void StopBus(string bus)
    {
        if (!TryBus(bus, out var b)) return;
        for (var i = 0; i < _slotsUsed; i++)
        {
            var g = _voices[i].Group;
            if (g is not null && ReferenceEquals(g.Bus, b)) Release(i);
        }
    }

    public void PauseEverything() => IsEverythingPaused = true;

    public void UnpauseEverything() => IsEverythingPaused = false;

    public void StopEverything()
    {
        for (var i = 0; i < _slotsUsed; i++)
            if (_voices[i].Group is not null) Release(i);
    }

    // ---- the frame ------------------------------------------------------------------------------------------

    public void AfterUpdate()
    {
        var time = _engine.Time;
        var dt = (double)time.unscaledDeltaTime;
        var frame = time.frameCount;
        if (IsEverythingPaused || dt <= 0) return;
        for (var i = 0; i < _slotsUsed; i++) AdvanceVoice(i, dt, frame);
        if (!_anyGroupFading) return;
        _anyGroupFading = false;
        var stillFading = false;
        // Index loop: a completion may add groups or start fades.
        for (var i = 0; i < _groupList.Count; i++)
        {
            var g = _groupList[i];
            AdvanceGroupFade(g, dt, frame);
            stillFading |= g.Fading;
        }
        if (stillFading) _anyGroupFading = true;
    }

    private void AdvanceVoice(int slot, double dt, int frame)
    {
        ref var v = ref _voices[slot];
        var g = v.Group;
        if (g is null || v.StartFrame == frame || IsHeld(g)) return;
        var step = dt;
        if (v.Delay > 0)
        {
            v.Delay -= step;
            if (v.Delay > TimeState.Tolerance) return;
            step = -v.Delay;
            v.Delay = 0;
            if (step <= 0) return;
        }
        if (v.Fading && v.FadeStartFrame != frame)
        {
            v.FadeElapsed += step;
            if (v.FadeElapsed >= v.FadeDuration - TimeState.Tolerance)
            {
                Release(slot);
                return;
            }
            v.Fade = v.FadeFrom * (float)(1.0 - v.FadeElapsed / v.FadeDuration);
        }
        v.Remaining -= step * v.Pitch;
        if (v.Remaining > TimeState.Tolerance) return;
        var length = (double)g.ClipAt(v.Clip).Length;
        if (!g.Loop)
        {
            Release(slot);
            return;
        }
        // A looping clip of no length sounds until it is stopped.
        if (length > 0) v.Remaining = length - (-v.Remaining % length);
    }

    private void AdvanceGroupFade(SoundGroup g, double dt, int frame)
    {
        if (!g.Fading || g.FadeStartFrame == frame) return;
        g.FadeElapsed += dt;
        if (g.FadeElapsed < g.FadeDuration - TimeState.Tolerance)
        {
            g.Volume = g.FadeFrom + (g.FadeTo - g.FadeFrom) * (float)(g.FadeElapsed / g.FadeDuration);
            return;
        }
        g.Volume = g.FadeTo;
        g.Fading = false;
        var done = g.FadeDone;
        g.FadeDone = null;
        Invoke(done);
    }

    private static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // ---- voice queries for handles ------------------------------------------------------------------------

    private bool IsHeld(SoundGroup g) => IsEverythingPaused || (g.Bus is not null && g.Bus.IsPaused);

    private bool Valid(int slot, int generation)
        => slot >= 0 && slot < _slotsUsed && _voices[slot].Group is not null && _voices[slot].Generation == generation;

    internal bool IsVoiceActive(int slot, int generation) => Valid(slot, generation);

    /// <summary>Voice slots to walk for the presentation snapshot (some may be empty).</summary>
    internal int VoiceSlotCount => _slotsUsed;

    /// <summary>The voice in a slot, when there is one.</summary>
    internal bool ReadVoice(int slot, out SoundGroup group, out string clip, out long serial, out float pitch, out bool audible)
    {
        ref var v = ref _voices[slot];
        if (v.Group is null)
        {
            group = null!;
            clip = "";
            serial = 0;
            pitch = 0f;
            audible = false;
            return false;
        }
        group = v.Group;
        clip = v.Group.ClipAt(v.Clip).Name;
        serial = v.Serial;
        pitch = v.Pitch;
        audible = !IsHeld(v.Group) && v.Delay <= 0;
        return true;
    }

    internal float VoiceVolumeAt(int slot) => VoiceEffectiveVolume(slot, _voices[slot].Generation);

    internal bool IsVoicePlaying(int slot, int generation) => Valid(slot, generation) && !IsHeld(_voices[slot].Group!);

    internal bool IsVoiceAudible(int slot, int generation) => IsVoicePlaying(slot, generation) && _voices[slot].Delay <= 0;

    internal SoundGroup? VoiceGroup(int slot, int generation) => Valid(slot, generation) ? _voices[slot].Group : null;

    internal string? VoiceClip(int slot, int generation)
        => Valid(slot, generation) ? _voices[slot].Group!.ClipAt(_voices[slot].Clip).Name : null;

    internal float VoiceEffectiveVolume(int slot, int generation)
    {
        if (!Valid(slot, generation)) return 0f;
        ref var v = ref _voices[slot];
        var g = v.Group!;
        if (g.IsMuted) return 0f;
        var volume = v.Volume * v.Fade * g.Volume * _master;
        var bus = g.Bus;
        if (bus is not null) volume = bus.IsMuted ? 0f : volume * bus.Volume;
        return volume;
    }

    internal void StopVoice(int slot, int generation)
    {
        if (Valid(slot, generation)) Release(slot);
    }

    // ---- lookups -------------------------------------------------------------------------------------------

    private bool TryGroup(string name, out SoundGroup group)
    {
        if (name != null && _groups.TryGetValue(name, out group!)) return true;
        group = null!;
        var key = name ?? "";
        if (_reportedGroups.Add(key)) _engine.Log.Write(LogType.Warning, $"Sound group \"{key}\" is not in the sound list; ignored.");
        return false;
    }

    private bool TryBus(string name, out AudioBus bus)
    {
        if (name != null && _buses.TryGetValue(name, out bus!)) return true;
        bus = null!;
        var key = name ?? "";
        if (_reportedBuses.Add(key)) _engine.Log.Write(LogType.Warning, $"Audio bus \"{key}\" is not in the sound list; ignored.");
        return false;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
