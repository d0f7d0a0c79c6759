/*
 * Runs layered state machines built from a controller. Bind reads the parameters, has each Layer
 * turn its source machines, states and transitions into Rt objects, and enters the default states;
 * Bound does this on first need for calls that come before OnEnable. Advance then scales time by
 * the speed and steps the layers in order: each moves its clocks, calls its behaviours and tests
 * transitions against the parameter values, which the layers share. ValuesVersion rises when a
 * value changes, which lets a layer skip tests whose result cannot have changed.
 */
namespace Engine;

/// <summary>
/// Picks the clock: AnimationSystem advances AnimatePhysics animators with the physics step and the
/// others after Update, where UnscaledTime takes the unscaled delta.
/// </summary>
public enum AnimatorUpdateMode
{
    Normal = 0,
    AnimatePhysics = 1,
    UnscaledTime = 2,
}

public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,
    CullUpdateTransforms = 1,
    CullCompletely = 2,
}

/// <summary>
/// Plays a controller's state machines: one current state per layer, parameters (float, int, bool, trigger),
/// transitions on conditions and exit times. Advanced after Update on scaled time (see <see cref="updateMode"/>)
/// times <see cref="speed"/>. Deactivating the object resets states and parameters unless
/// <see cref="keepAnimatorStateOnDisable"/> is set. <see cref="Play(string, int, float)"/> switches at once.
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField] private RuntimeAnimatorController? _controller;
    [SerializeField] private float _speed = 1f;
    [SerializeField] private AnimatorUpdateMode _updateMode;
    [SerializeField] private AnimatorCullingMode _cullingMode;
    [SerializeField] private bool _applyRootMotion;
    [SerializeField] private bool _keepStateOnDisable;

    /// <summary>
    /// False until Bind has run, and again after a disable that does not keep state; the next
    /// enable, Bound or Advance then binds.
    /// </summary>
    private bool _bound;
    /// <summary>
    /// Runs parallel to _values: an index means the same parameter in both, and _paramByHash maps a
    /// name's hash to that index.
    /// </summary>
    private AnimatorControllerParameter[] _params = Array.Empty<AnimatorControllerParameter>();
    /// <summary>
    /// Each type is held as a float: bools and triggers as 0 or 1, ints as whole numbers, which a
    /// float holds exactly up to 16,777,216.
    /// </summary>
    private float[] _values = Array.Empty<float>();
    /// <summary>
    /// Null while no controller is bound, which Bind also takes as a sign to build everything anew.
    /// </summary>
    private Dictionary<int, int>? _paramByHash;
    private Layer[] _layers = Array.Empty<Layer>();
    private HashSet<int>? _warned;

    /// <summary>
    /// Belongs to the live set in AnimationSystem, which is given a reference to this field;
    /// nothing here writes it after the start value.
    /// </summary>
    internal int _liveSlot = -1;

    // ---- settings ---------------------------------------------------------------------------------------------

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Binds at once, even on a disabled object. Setting the controller that is already
            // bound keeps the built layers but puts states and values back to their defaults.
            _controller = value;
            Bind();
        }
    }

    public float speed
    {
        get => _speed;
        set => _speed = value;
    }

    public AnimatorUpdateMode updateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    public AnimatorCullingMode cullingMode
    {
        get => _cullingMode;
        set => _cullingMode = value;
    }

    public bool applyRootMotion
    {
        get => _applyRootMotion;
        set => _applyRootMotion = value;
    }

    public bool keepAnimatorStateOnDisable
    {
        get => _keepStateOnDisable;
        set => _keepStateOnDisable = value;
    }

    /// <summary>True once a controller is bound and its layers have entered their states.</summary>
    public bool isInitialized => _bound && _layers.Length > 0;

    public bool hasBoundPlayables => isInitialized;

    public int layerCount => Bound()._layers.Length;

    public int parameterCount => Bound()._params.Length;

    /// <summary>
    /// Hands out a copy of the array, so that a caller who reorders it does not break the index
    /// match with _values.
    /// </summary>
    public AnimatorControllerParameter[] parameters => (AnimatorControllerParameter[])Bound()._params.Clone();

    public AnimatorControllerParameter GetParameter(int index) => Bound()._params[index];

    /// <summary>The CRC-32 of the name's UTF-8 bytes, as a signed int: the id of a parameter, state or tag.</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        var crc = 0xFFFFFFFFu;
        for (var i = 0; i < name.Length; i++)
        {
            int cp = name[i];
            // A surrogate pair is joined into one code point and hashed as four bytes; a lone
            // surrogate goes through the three-byte branch as it is.
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                cp = char.ConvertToUtf32(name[i], name[i + 1]);
                i++;
            }
            if (cp < 0x80)
            {
                crc = Crc(crc, (byte)cp);
            }
            else if (cp < 0x800)
            {
                // Two-byte form: U+00E9 gives 0xC3 (0xC0 with the top bits, 3) and then 0xA9 (0x80
                // with the low six bits, 0x29).
                crc = Crc(crc, (byte)(0xC0 | (cp >> 6)));
                crc = Crc(crc, (byte)(0x80 | (cp & 0x3F)));
            }
            else if (cp < 0x10000)
            {
                // Three-byte form: U+20AC gives 0xE2, 0x82, 0xAC.
                crc = Crc(crc, (byte)(0xE0 | (cp >> 12)));
                crc = Crc(crc, (byte)(0x80 | ((cp >> 6) & 0x3F)));
                crc = Crc(crc, (byte)(0x80 | (cp & 0x3F)));
            }
            else
            {
                crc = Crc(crc, (byte)(0xF0 | (cp >> 18)));
                crc = Crc(crc, (byte)(0x80 | ((cp >> 12) & 0x3F)));
                crc = Crc(crc, (byte)(0x80 | ((cp >> 6) & 0x3F)));
                crc = Crc(crc, (byte)(0x80 | (cp & 0x3F)));
            }
        }
        // The closing inversion is part of CRC-32. A result above int.MaxValue wraps to a negative
        // id, and unchecked keeps that from throwing in a checked build.
        return unchecked((int)(crc ^ 0xFFFFFFFFu));
    }

    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>
    /// Entry n is the remainder of the single byte n: eight shifts to the right, each mixing in the
    /// reflected CRC-32 polynomial when the bit shifted out was 1.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Feeds one byte: the low byte of the running value, mixed with b, picks the table entry that
    /// stands for eight single-bit steps.
    /// </summary>
    private static uint Crc(uint crc, byte b) => s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);

    // ---- lifecycle --------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        EngineContext.Current.WorldAnimation.Animators.Add(this);
        // Already bound if the state was kept over a disable or an earlier call needed it; the
        // states entered and values set since then must stay.
        if (!_bound) Bind();
    }

    protected override void OnDisable()
    {
        // The context may be gone by now, and then there is no set to leave.
        EngineContext.CurrentOrNull?.WorldAnimation.Animators.Remove(this);
        // Drops just the flag. States and values stay as they are until the next Bind resets them,
        // and no exit callbacks run.
        if (!_keepStateOnDisable) _bound = false;
    }

    /// <summary>
    /// Even a plain getter that comes through here may enter the default states and so run
    /// behaviours.
    /// </summary>
    private Animator Bound()
    {
        if (!_bound) Bind();
        return this;
    }

    /// <summary>Puts every layer back to its default state and every parameter to its default value.</summary>
    public void Rebind() => Bind();

    /// <summary>
    /// The order matters: the parameters are known before the layers are built, and the values
    /// stand at their defaults before a layer enters its state, because entry conditions read them.
    /// </summary>
    private void Bind()
    {
        // Set before the work, since behaviours called from EnterDefault may use the animator;
        // with the flag still false, their calls would come back through Bound and bind again
        // without end.
        _bound = true;
        // A controller of another type gives null here and is treated like none: no parameters and
        // no layers.
        var controller = _controller as AnimatorController;
        if (controller == null)
        {
            _params = Array.Empty<AnimatorControllerParameter>();
            _values = Array.Empty<float>();
            _layers = Array.Empty<Layer>();
            _paramByHash = null;
            return;
        }
        // With the same controller the layers and their cloned behaviours are reused, so fields of
        // a behaviour live through a rebind, and states or transitions added to the controller
        // since then are not seen.
        var sameController = _paramByHash != null && ReferenceEquals(_boundController, controller);
        if (!sameController)
        {
            _boundController = controller;
            _params = controller.parameters.ToArray();
            _values = new float[_params.Length];
            _paramByHash = new Dictionary<int, int>(_params.Length);
            // Must be filled before the layers are built, as BuildTransition finds its condition
            // parameters here. TryAdd lets the first of two equal names win.
            for (var i = 0; i < _params.Length; i++) _paramByHash.TryAdd(StringToHash(_params[i].name), i);
            // Shared by the layers, so a behaviour listed in several states or layers becomes one
            // copy per animator and can carry its fields from one state to the next.
            var clones = new Dictionary<StateMachineBehaviour, StateMachineBehaviour>(ReferenceEqualityComparer.Instance);
            _layers = new Layer[controller.layers.Count];
            for (var i = 0; i < _layers.Length; i++) _layers[i] = new Layer(this, i, controller.layers[i], clones);
        }
        for (var i = 0; i < _params.Length; i++)
        {
            var p = _params[i];
            // The last arm covers triggers, which start unset.
            _values[i] = p.type switch
            {
                AnimatorControllerParameterType.Float => p.defaultFloat,
                AnimatorControllerParameterType.Int => p.defaultInt,
                AnimatorControllerParameterType.Bool => p.defaultBool ? 1f : 0f,
                _ => 0f,
            };
        }
        // The values were written past SetValue, so the version is raised here, once for them all.
        ValuesVersion++;
        // Every layer is cleared before the first one enters, so that a behaviour which looks at a
        // later layer while entering does not find a state from before the reset.
        for (var i = 0; i < _layers.Length; i++) _layers[i].Reset();
        for (var i = 0; i < _layers.Length; i++) _layers[i].EnterDefault();
    }

    /// <summary>
    /// The controller that _params and _layers were built from; Bind compares it to tell a reset
    /// from a rebuild.
    /// </summary>
    private AnimatorController? _boundController;

    // ---- parameters -------------------------------------------------------------------------------------------

    // A game sets the same few parameters by name every step: the hashes of the last two names are kept, by
    // reference (a string never changes).
    private string? _hashedName0, _hashedName1;
    private int _nameHash0, _nameHash1;

    /// <summary>
    /// A miss moves entry 0 to entry 1 and takes entry 0; a hit moves nothing. After "a" and "b"
    /// both hit, and "c" then pushes out "a". An equal string in another object misses and is
    /// hashed again, with the same result. The null tests keep a null name from matching a slot not
    /// yet filled.
    /// </summary>
    private int HashOf(string name)
    {
        if (ReferenceEquals(name, _hashedName0) && name != null) return _nameHash0;
        if (ReferenceEquals(name, _hashedName1) && name != null) return _nameHash1;
        var hash = StringToHash(name!);
        (_hashedName1, _nameHash1) = (_hashedName0, _nameHash0);
        (_hashedName0, _nameHash0) = (name, hash);
        return hash;
    }

    /// <summary>
    /// Gives -1 for an unknown parameter, which SetValue ignores and GetValue reads as 0, so a
    /// misspelt name costs one warning and not an exception.
    /// </summary>
    private int IndexOf(int hash, string? nameForLog)
    {
        Bound();
        if (_paramByHash != null && _paramByHash.TryGetValue(hash, out var i)) return i;
        Warn(hash, _controller == null
            ? "Animator on " + name + " has no controller to set parameters of."
            : "Parameter '" + (nameForLog ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "' does not exist on the animator of " + name + ".");
        return -1;
    }

    /// <summary>
    /// Logs once per key for the life of the animator, as a rebind does not clear the set. Callers
    /// shift their keys, so that a missing state does not silence the warning for a parameter of
    /// the same name.
    /// </summary>
    private void Warn(int key, string message)
    {
        _warned ??= new HashSet<int>();
        if (_warned.Add(key)) Debug.LogWarning(message);
    }

    /// <summary>
    /// The typed setters end in SetValue and do not check the parameter's type: SetFloat with 2.7
    /// on an Int parameter stores 2, and SetBool on a Float stores 1 or 0.
    /// </summary>
    public void SetFloat(string name, float value) => SetValue(IndexOf(HashOf(name), name), value);

    public void SetFloat(int id, float value) => SetValue(IndexOf(id, null), value);

    public float GetFloat(string name) => GetValue(IndexOf(HashOf(name), name));

    public float GetFloat(int id) => GetValue(IndexOf(id, null));

    public void SetInteger(string name, int value) => SetValue(IndexOf(HashOf(name), name), value);

    public void SetInteger(int id, int value) => SetValue(IndexOf(id, null), value);

    /// <summary>
    /// The cast drops the fraction, so a Float parameter at 2.7 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)GetValue(IndexOf(HashOf(name), name));

    public int GetInteger(int id) => (int)GetValue(IndexOf(id, null));

    public void SetBool(string name, bool value) => SetValue(IndexOf(HashOf(name), name), value ? 1f : 0f);

    public void SetBool(int id, bool value) => SetValue(IndexOf(id, null), value ? 1f : 0f);

    /// <summary>
    /// Any value but 0 counts as true, so this also tells whether a trigger is still set.
    /// </summary>
    public bool GetBool(string name) => GetValue(IndexOf(HashOf(name), name)) != 0f;

    public bool GetBool(int id) => GetValue(IndexOf(id, null)) != 0f;

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => SetValue(IndexOf(HashOf(name), name), 1f);

    public void SetTrigger(int id) => SetValue(IndexOf(id, null), 1f);

    public void ResetTrigger(string name) => SetValue(IndexOf(HashOf(name), name), 0f);

    public void ResetTrigger(int id) => SetValue(IndexOf(id, null), 0f);

    private void SetValue(int index, float value)
    {
        if (index < 0) return;
        // Keeps the rule that an Int parameter holds a whole number, cut towards zero: -2.7
        // becomes -2.
        var v = _params[index].type == AnimatorControllerParameterType.Int ? MathF.Truncate(value) : value;
        // An unchanged value must not raise the version, or a game that sets the same value each
        // frame would keep the layers from resting. Comparing bits makes a repeated NaN count as
        // unchanged, where == would call it a change each time.
        if (BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(_values[index])) return;
        _values[index] = v;
        ValuesVersion++;
    }

    /// <summary>Changes whenever a parameter's value does.</summary>
    internal int ValuesVersion { get; private set; }

    private float GetValue(int index) => index < 0 ? 0f : _values[index];

    /// <summary>
    /// Reads the map without Bound, because it is called while Bind is still building the layers.
    /// </summary>
    internal int ParamIndex(string name) => _paramByHash != null && _paramByHash.TryGetValue(StringToHash(name), out var i) ? i : -1;

    internal float ValueAt(int index) => _values[index];

    internal AnimatorControllerParameterType TypeAt(int index) => _params[index].type;

    /// <summary>
    /// Clears triggers alone: a Bool that a fired transition tested keeps its value. The raised
    /// version makes resting layers test again.
    /// </summary>
    internal void ConsumeTrigger(int index)
    {
        if (_params[index].type != AnimatorControllerParameterType.Trigger) return;
        _values[index] = 0f;
        ValuesVersion++;
    }

    // ---- states -----------------------------------------------------------------------------------------------

    private Layer? LayerAt(int layerIndex)
    {
        Bound();
        // As uint a negative index becomes huge (-1 is 4,294,967,295), so one comparison checks
        // both ends.
        if ((uint)layerIndex < (uint)_layers.Length) return _layers[layerIndex];
        Warn(unchecked((int)0x8000_0000) + layerIndex, "Animator on " + name + " has no layer " + layerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
        return null;
    }

    /// <summary>
    /// During a blend this is still the state being left; the target takes its place when the blend
    /// ends.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = LayerAt(layerIndex);
        return l == null ? default : l.InfoOf(l.Current, l.CurrentTime);
    }

    /// <summary>The state a running transition leads to (default when none runs).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = LayerAt(layerIndex);
        return l == null || l.Next == null ? default : l.InfoOf(l.Next, l.NextTime);
    }

    /// <summary>The short name of the state that plays on the layer ("" when none).</summary>
    public string GetCurrentStateName(int layerIndex)
    {
        var l = LayerAt(layerIndex);
        return l?.Current?.Name ?? "";
    }

    /// <summary>The short name of the state a running transition leads to ("" when none runs).</summary>
    public string GetNextStateName(int layerIndex)
    {
        var l = LayerAt(layerIndex);
        return l?.Next?.Name ?? "";
    }

    public bool IsInTransition(int layerIndex)
    {
        var l = LayerAt(layerIndex);
        return l != null && l.Next != null;
    }

    public bool HasState(int layerIndex, int stateID)
    {
        var l = LayerAt(layerIndex);
        return l != null && l.FindState(stateID) != null;
    }

    public string GetLayerName(int layerIndex) => LayerAt(layerIndex)?.Name ?? "";

    /// <summary>
    /// Gives -1 for an unknown name without a warning, unlike the lookups by index; of two equal
    /// names the first layer wins.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        Bound();
        for (var i = 0; i < _layers.Length; i++)
            if (_layers[i].Name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layerIndex) => LayerAt(layerIndex)?.Weight ?? 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        var l = LayerAt(layerIndex);
        // Lasts until the next Bind, whose Reset brings back the default weight.
        if (l != null) l.Weight = weight;
    }

    /// <summary>
    /// Negative infinity stands for no time given: PlayNow then leaves a state that already plays
    /// alone, whereas an explicit 0 restarts it.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? nameForLog)
    {
        if (!FindForPlay(hash, layer, out var l, out var s, nameForLog)) return;
        l!.PlayNow(s!, normalizedTime);
    }

    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity)
    {
        if (!FindForPlay(StringToHash(stateName), layer, out var l, out var s, stateName)) return;
        // Turns seconds into the fraction that PlayNow expects: 0.5 s in a state 2 s long is 0.25.
        // Length is above 0 for every built state.
        l!.PlayNow(s!, float.IsNegativeInfinity(fixedTime) ? fixedTime : fixedTime / s!.Length);
    }

    /// <summary>Blends from the current state to the named one over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!FindForPlay(StringToHash(stateName), layer, out var l, out var s, stateName)) return;
        var from = l!.Current;
        // 0.25 of a current state 2 s long gives a blend of 0.5 s. Without a current state it
        // comes to 0, which CrossFadeTo treats as a plain switch.
        var seconds = normalizedTransitionDuration * (from == null ? 0f : from.Length);
        // Unlike in Play, a missing offset simply means 0, so fading to the state that already
        // plays starts it again from its beginning.
        l.CrossFadeTo(s!, seconds, float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset);
    }

    /// <summary>Blends from the current state to the named one over seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!FindForPlay(StringToHash(stateName), layer, out var l, out var s, stateName)) return;
        l!.CrossFadeTo(s!, fixedTransitionDuration, fixedTimeOffset / s!.Length);
    }

    /// <summary>
    /// Returns true just when both out values are set, which the callers' null-forgiving marks rely
    /// on.
    /// </summary>
    private bool FindForPlay(int hash, int layer, out Layer? found, out RtState? state, string? nameForLog)
    {
        Bound();
        found = null;
        state = null;
        if (layer >= 0)
        {
            var l = LayerAt(layer);
            state = l?.FindState(hash);
            found = l;
        }
        else
        {
            // A negative layer means the first layer, in order, that knows the state; the loop
            // stops there, so found and state belong together.
            for (var i = 0; i < _layers.Length && state == null; i++)
            {
                state = _layers[i].FindState(hash);
                found = _layers[i];
            }
        }
        if (state != null) return true;
        Warn(hash ^ 0x5A5A5A5A, "Animator on " + name + " has no state " + (nameForLog ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)) + ".");
        return false;
    }

    /// <summary>Advances the state machines by seconds (times <see cref="speed"/>), as the frame does.</summary>
    public void Update(float deltaTime) => Advance(deltaTime);

    internal void Advance(float dt)
    {
        if (!_bound) Bind();
        // At speed 0 the clocks stand still, yet the update callbacks still run and transitions on
        // conditions can still fire.
        var step = dt * _speed;
        // In layer order, so a trigger used up by layer 0 is already cleared when layer 1 tests it
        // in the same step.
        for (var i = 0; i < _layers.Length; i++) _layers[i].Advance(step);
    }

    // ---- the layer machinery ----------------------------------------------------------------------------------

    internal sealed class RtCondition
    {
        public AnimatorConditionMode Mode;
        /// <summary>
        /// Index into _values, or -1 for a parameter the controller lacks; such a condition does
        /// not hold.
        /// </summary>
        public int Param;
        public float Threshold;
    }

    /// <summary>
    /// TryFire looks for the target in a fixed order: DestState, then DestMachine, then IsExit.
    /// With none of them the transition does not fire.
    /// </summary>
    internal sealed class RtTransition
    {
        public RtState? DestState;
        public RtMachine? DestMachine;
        public bool IsExit;
        public bool HasExitTime;
        /// <summary>
        /// Counted in lengths of the state being left: 0.75 is three quarters through, 2.5 is
        /// halfway through the third round of a loop.
        /// </summary>
        public float ExitTime;
        /// <summary>
        /// Seconds when FixedDuration is set, otherwise a fraction of the length of the state being
        /// left.
        /// </summary>
        public float Duration;
        public bool FixedDuration;
        public float Offset;
        public bool CanTransitionToSelf;
        public RtCondition[] Conditions = Array.Empty<RtCondition>();
    }

    internal sealed class RtState
    {
        public string Name = "";
        public int ShortHash;
        /// <summary>
        /// Hash of the dotted path from the layer's name down, such as "Base.Move.Run"; it tells
        /// apart states that share a short name.
        /// </summary>
        public int FullHash;
        public int TagHash;
        /// <summary>
        /// Seconds for one round at speed 1. BuildMachine keeps it above 0, since times are divided
        /// by it.
        /// </summary>
        public float Length;
        public float Speed;
        public bool Loop;
        public RtMachine Machine = null!;
        /// <summary>
        /// Empty until the second pass in the Layer constructor, because a transition may point to
        /// a state built later.
        /// </summary>
        public RtTransition[] Transitions = Array.Empty<RtTransition>();
        public StateMachineBehaviour[] Behaviours = Array.Empty<StateMachineBehaviour>();
    }

    internal sealed class RtMachine
    {
        public int PathHash;
        public RtMachine? Parent;
        /// <summary>
        /// Tried before DefaultMachine when no entry transition leads anywhere.
        /// </summary>
        public RtState? Default;
        public RtMachine? DefaultMachine;
        public RtTransition[] Entry = Array.Empty<RtTransition>();
        public StateMachineBehaviour[] Behaviours = Array.Empty<StateMachineBehaviour>();
    }

    /// <summary>
    /// The running side of one layer. Next is set just while a blend runs, and Current is the state
    /// being left during that time. Current stays null when the machine has no state to enter, and
    /// the layer then does nothing. Behaviours may call back into the animator in the middle of a
    /// step, so Current and Next must be read again after each callback.
    /// </summary>
    private sealed class Layer
    {
        private readonly Animator _owner;
        private readonly int _index;
        private readonly RtMachine _root;
        /// <summary>
        /// Gathered from the root and its nested machines, outer ones first; the order is the
        /// priority in which Advance tries them.
        /// </summary>
        private readonly RtTransition[] _any;
        // The any-state transitions with an exit time, in order; those without one fire on parameters alone, so
        // once none of them held for the current state, none does until a parameter or the state changes.
        private readonly RtTransition[] _anyTimed;
        /// <summary>
        /// The parameter version at which the any-state transitions were last found not to hold for
        /// _quietState.
        /// </summary>
        private int _quietVersion;
        private RtState? _quietState;
        private readonly List<RtState> _states = new();
        private readonly float _defaultWeight;

        public readonly string Name;
        public float Weight;
        public RtState? Current;
        /// <summary>
        /// Seconds of the state's own time, with its speed applied and not wrapped at the end: a
        /// loop 2 s long stands at 5 after two and a half rounds, and InfoOf reports 2.5.
        /// </summary>
        public float CurrentTime;
        public RtState? Next;
        public float NextTime;
        /// <summary>
        /// Seconds since the blend began, at the animator's speed but without the speeds of the two
        /// states.
        /// </summary>
        private float _transElapsed;
        private float _transDuration;
        /// <summary>
        /// True from a Switch to the next Advance, so that an exit time lying exactly at the start
        /// position is not missed.
        /// </summary>
        private bool _justEntered;

        public Layer(Animator owner, int index, AnimatorControllerLayer src, Dictionary<StateMachineBehaviour, StateMachineBehaviour> clones)
        {
            _owner = owner;
            _index = index;
            Name = src.name;
            // The first layer has full weight whatever the controller says.
            _defaultWeight = index == 0 ? 1f : src.defaultWeight;
            Weight = _defaultWeight;
            var stateMap = new Dictionary<AnimatorState, RtState>(ReferenceEqualityComparer.Instance);
            var machineMap = new Dictionary<AnimatorStateMachine, RtMachine>(ReferenceEqualityComparer.Instance);
            var any = new List<(AnimatorStateTransition src, RtTransition rt)>();
            // The first pass makes machines and states without their transitions. A layer without
            // a state machine gets an empty one and so no current state.
            _root = BuildMachine(src.stateMachine ?? new AnimatorStateMachine(), null, src.name, stateMap, machineMap, clones);
            CollectAny(src.stateMachine ?? new AnimatorStateMachine(), any);
            // Second pass: transitions, now that every state and machine exists.
            foreach (var (srcState, rt) in stateMap)
            {
                var list = new RtTransition[srcState.transitions.Count];
                for (var i = 0; i < list.Length; i++) list[i] = BuildTransition(srcState.transitions[i], stateMap, machineMap);
                rt.Transitions = list;
            }
            foreach (var (srcMachine, rt) in machineMap)
            {
                // A default that is not among the states built for this layer becomes null, and
                // entering then tries DefaultMachine.
                rt.Default = srcMachine.defaultState != null && stateMap.TryGetValue(srcMachine.defaultState, out var d) ? d : null;
                rt.DefaultMachine = srcMachine.defaultStateMachine != null && machineMap.TryGetValue(srcMachine.defaultStateMachine, out var dm) ? dm : null;
                var entry = new RtTransition[srcMachine.entryTransitions.Count];
                for (var i = 0; i < entry.Length; i++) entry[i] = BuildTransition(srcMachine.entryTransitions[i], stateMap, machineMap);
                rt.Entry = entry;
            }
            _any = new RtTransition[any.Count];
            for (var i = 0; i < _any.Length; i++) _any[i] = BuildTransition(any[i].src, stateMap, machineMap);
            var timed = 0;
            foreach (var t in _any)
                if (t.HasExitTime) timed++;
            _anyTimed = timed == 0 ? Array.Empty<RtTransition>() : new RtTransition[timed];
            timed = 0;
            foreach (var t in _any)
                if (t.HasExitTime) _anyTimed[timed++] = t;
        }

        private static void CollectAny(AnimatorStateMachine m, List<(AnimatorStateTransition, RtTransition)> into)
        {
            foreach (var t in m.anyStateTransitions) into.Add((t, null!));
            foreach (var sub in m.stateMachines) CollectAny(sub, into);
        }

        private RtMachine BuildMachine(AnimatorStateMachine src, RtMachine? parent, string path,
            Dictionary<AnimatorState, RtState> stateMap, Dictionary<AnimatorStateMachine, RtMachine> machineMap,
            Dictionary<StateMachineBehaviour, StateMachineBehaviour> clones)
        {
            var m = new RtMachine { Parent = parent, PathHash = StringToHash(path), Behaviours = CloneBehaviours(src.behaviours, clones) };
            machineMap[src] = m;
            foreach (var s in src.states)
            {
                // A state met a second time is skipped, so the machine that listed it first
                // decides its path and its Machine.
                if (s == null || stateMap.ContainsKey(s)) continue;
                // A length of 0 or less becomes 1 s here, which keeps the later divisions by
                // Length finite.
                var rt = new RtState
                {
                    Name = s.name,
                    ShortHash = StringToHash(s.name),
                    FullHash = StringToHash(path + "." + s.name),
                    TagHash = StringToHash(s.tag),
                    Length = s.length > 0f ? s.length : 1f,
                    Speed = s.speed,
                    Loop = s.loop,
                    Machine = m,
                    Behaviours = CloneBehaviours(s.behaviours, clones),
                };
                stateMap[s] = rt;
                _states.Add(rt);
            }
            // Likewise a machine met again keeps the parent and path of its first place.
            foreach (var sub in src.stateMachines)
                if (sub != null && !machineMap.ContainsKey(sub)) BuildMachine(sub, m, path + "." + sub.name, stateMap, machineMap, clones);
            return m;
        }

        private static StateMachineBehaviour[] CloneBehaviours(List<StateMachineBehaviour> src, Dictionary<StateMachineBehaviour, StateMachineBehaviour> clones)
        {
            if (src.Count == 0) return Array.Empty<StateMachineBehaviour>();
            var result = new List<StateMachineBehaviour>(src.Count);
            foreach (var b in src)
            {
                // Entries that test false are left out, so the result can be shorter than the
                // source list.
                if (!b) continue;
                if (!clones.TryGetValue(b, out var copy))
                {
                    // A copy for this animator, so that fields a behaviour changes are not shared
                    // with other animators on the same controller.
                    copy = Instantiate(b);
                    clones[b] = copy;
                }
                result.Add(copy);
            }
            return result.ToArray();
        }

        private RtTransition BuildTransition(AnimatorStateTransition t, Dictionary<AnimatorState, RtState> stateMap, Dictionary<AnimatorStateMachine, RtMachine> machineMap)
        {
            var rt = new RtTransition
            {
                DestState = t.destinationState != null && stateMap.TryGetValue(t.destinationState, out var ds) ? ds : null,
                DestMachine = t.destinationStateMachine != null && machineMap.TryGetValue(t.destinationStateMachine, out var dm) ? dm : null,
                IsExit = t.isExit,
                HasExitTime = t.hasExitTime,
                ExitTime = t.exitTime,
                Duration = t.duration,
                FixedDuration = t.hasFixedDuration,
                Offset = t.offset,
                CanTransitionToSelf = t.canTransitionToSelf,
            };
            var conds = new RtCondition[t.conditions.Count];
            for (var i = 0; i < conds.Length; i++)
            {
                var c = t.conditions[i];
                var index = _owner.ParamIndex(c.parameter);
                // The condition is kept with index -1 all the same; left out, it would let the
                // transition fire on its other conditions alone.
                if (index < 0) Debug.LogWarning("Animator transition tests the parameter '" + c.parameter + "', which the controller lacks; the transition never fires.");
                conds[i] = new RtCondition { Mode = c.mode, Param = index, Threshold = c.threshold };
            }
            rt.Conditions = conds;
            return rt;
        }

        /// <summary>
        /// Takes the short name's hash or the full path's. When two states share a short name the
        /// one built first is found, and the full path picks the other.
        /// </summary>
        public RtState? FindState(int hash)
        {
            foreach (var s in _states)
                if (s.ShortHash == hash || s.FullHash == hash) return s;
            return null;
        }

        public AnimatorStateInfo InfoOf(RtState? s, float time)
        {
            if (s == null) return default;
            // Real seconds for one round: 2 s at speed 2 take 1, at speed -2 likewise, and at
            // speed 0 the round has no end. The animator's own speed is passed separately and not
            // counted in.
            var len = s.Speed != 0f ? s.Length / MathF.Abs(s.Speed) : float.PositiveInfinity;
            return new AnimatorStateInfo(s.FullHash, s.ShortHash, s.TagHash, time / s.Length, len, s.Speed, _owner._speed, s.Loop);
        }

        /// <summary>
        /// Clears without exit callbacks, so behaviours of the states dropped here are not told.
        /// </summary>
        public void Reset()
        {
            Current = null;
            Next = null;
            CurrentTime = NextTime = 0f;
            _transElapsed = _transDuration = 0f;
            Weight = _defaultWeight;
            _quietState = null;
        }

        public void EnterDefault()
        {
            var s = EnterMachine(_root);
            // With no state to enter, Current stays null and Advance returns at once.
            if (s != null) Switch(s, 0f);
        }

        /// <summary>Enters a machine through its entry: behaviours first (they may set parameters), then the entry.</summary>
        private RtState? EnterMachine(RtMachine m)
        {
            // Each turn goes one machine deeper. The limit ends machines that lead to one another
            // in a circle with null instead of a hang.
            for (var guard = 0; guard < 16; guard++)
            {
                for (var i = 0; i < m.Behaviours.Length; i++)
                {
                    try
                    {
                        m.Behaviours[i].OnStateMachineEnter(_owner, m.PathHash);
                    }
                    catch (Exception e)
                    {
                        // Logged one by one, so that a failing behaviour stops neither the others
                        // nor the entry itself.
                        Debug.LogException(e);
                    }
                }
                RtTransition? chosen = null;
                for (var i = 0; i < m.Entry.Length; i++)
                {
                    // The first entry whose conditions hold wins; one without conditions holds at
                    // once and hides those after it.
                    if (!ConditionsHold(m.Entry[i])) continue;
                    chosen = m.Entry[i];
                    break;
                }
                if (chosen != null)
                {
                    // Used up even if the chosen entry has no target and the machine's default is
                    // taken instead.
                    ConsumeTriggers(chosen);
                    if (chosen.DestState != null) return chosen.DestState;
                    if (chosen.DestMachine != null)
                    {
                        m = chosen.DestMachine;
                        continue;
                    }
                }
                if (m.Default != null) return m.Default;
                if (m.DefaultMachine == null) return null;
                m = m.DefaultMachine;
            }
            return null;
        }

        private void ExitMachine(RtMachine m)
        {
            for (var i = 0; i < m.Behaviours.Length; i++)
            {
                try
                {
                    m.Behaviours[i].OnStateMachineExit(_owner, m.PathHash);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }

        /// <summary>
        /// The last argument picks the callback: 0 enter, 1 update, 2 exit. The info is taken once
        /// before the loop, so each behaviour of the state sees the same time even if an earlier
        /// one changed the layer.
        /// </summary>
        private void CallState(RtState s, float time, int which)
        {
            var b = s.Behaviours;
            if (b.Length == 0) return;
            var info = InfoOf(s, time);
            for (var i = 0; i < b.Length; i++)
            {
                try
                {
                    if (which == 0) b[i].OnStateEnter(_owner, info, _index);
                    else if (which == 1) b[i].OnStateUpdate(_owner, info, _index);
                    else b[i].OnStateExit(_owner, info, _index);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }

        /// <summary>Leaves the current (and any blending) state and plays s from a normalised time at once.</summary>
        private void Switch(RtState s, float normalizedTime)
        {
            if (Next != null)
            {
                var n = Next;
                // Cleared before the callback, so that a behaviour calling Play from its exit does
                // not find the blend still running and end it a second time.
                Next = null;
                CallState(n, NextTime, 2);
            }
            if (Current != null) CallState(Current, CurrentTime, 2);
            Current = s;
            // From a fraction to seconds: 0.25 of a state 2 s long starts at 0.5.
            CurrentTime = normalizedTime * s.Length;
            _justEntered = true;
            CallState(s, CurrentTime, 0);
        }

        public void PlayNow(RtState s, float normalizedTime)
        {
            if (float.IsNegativeInfinity(normalizedTime))
            {
                // Asking each frame for the state that already plays must not restart it. While a
                // blend is leaving that state, the call does go on: it drops the blend and starts
                // the state from 0.
                if (ReferenceEquals(s, Current) && Next == null) return;
                normalizedTime = 0f;
            }
            Switch(s, float.IsNaN(normalizedTime) ? 0f : normalizedTime);
        }

        public void CrossFadeTo(RtState s, float seconds, float normalizedOffset)
        {
            // No time to blend, or nothing to blend from, makes it a plain switch.
            if (seconds <= 0f || Current == null)
            {
                Switch(s, normalizedOffset);
                return;
            }
            if (Next != null)
            {
                // A new blend replaces the running one: the blend's target becomes the source.
                var n = Next;
                Next = null;
                // If A is blending to B with B at 0.3 s when C is asked for, A gets its exit call
                // and B goes on from 0.3 s as the source of the new blend.
                CallState(Current, CurrentTime, 2);
                Current = n;
                CurrentTime = NextTime;
            }
            // Set before the enter callback, so that the behaviour already sees the transition
            // running.
            Next = s;
            NextTime = normalizedOffset * s.Length;
            _transElapsed = 0f;
            _transDuration = seconds;
            CallState(s, NextTime, 0);
        }

        public void Advance(float dt)
        {
            if (Current == null) return;
            if (Next != null)
            {
                // Each state's clock runs at its own speed during a blend. No transition is tested
                // until the blend has ended, because this branch returns.
                CurrentTime += dt * Current.Speed;
                NextTime += dt * Next.Speed;
                _transElapsed += dt;
                CallState(Current, CurrentTime, 1);
                // The update callback just made may have called Play and ended the blend, so Next
                // is checked again before each use.
                if (Next != null) CallState(Next, NextTime, 1);
                // The tolerance lets a blend end in this step when the summed deltas fall short of
                // its duration by rounding alone.
                if (Next != null && _transElapsed >= _transDuration - (float)TimeState.Tolerance)
                {
                    var old = Current;
                    Current = Next;
                    CurrentTime = NextTime;
                    Next = null;
                    // The target has been playing all through the blend, so its next step is not
                    // an entry.
                    _justEntered = false;
                    CallState(old, CurrentTime, 2);
                }
                return;
            }
            var s = Current;
            // In lengths of the state, as exit times are; prev and now bound the stretch that this
            // step covers.
            var prev = CurrentTime / s.Length;
            CurrentTime += dt * s.Speed;
            var now = CurrentTime / s.Length;
            var entered = _justEntered;
            // Cleared before the callback: if a behaviour calls Play there, Switch sets the flag
            // again for the new state and it must stay set.
            _justEntered = false;
            CallState(s, CurrentTime, 1);
            // A behaviour has switched states, so the times worked out above no longer belong to
            // the current one.
            if (!ReferenceEquals(s, Current)) return;
            // Same state and same parameter values as when none held: only those with an exit time
            // can give a new answer.
            var quiet = _quietState != null && ReferenceEquals(_quietState, s) && _quietVersion == _owner.ValuesVersion;
            var any = quiet ? _anyTimed : _any;
            var held = false;
            for (var i = 0; i < any.Length; i++)
            {
                var t = any[i];
                // Looks at a direct target state; a transition into a machine may still come back
                // to the same state.
                if (!t.CanTransitionToSelf && ReferenceEquals(t.DestState, s)) continue;
                if (!t.HasExitTime)
                {
                    // As TryFire would find: no condition, or one that does not hold.
                    if (t.Conditions.Length == 0 || !ConditionsHold(t)) continue;
                    // Its conditions hold, so should TryFire still turn it down, the layer must
                    // not rest and will try it again in the next step.
                    held = true;
                }
                if (TryFire(t, s, prev, now, entered)) return;
            }
            if (!quiet && !held)
            {
                _quietState = s;
                _quietVersion = _owner.ValuesVersion;
            }
            // The state's own transitions come after the any-state ones, which therefore win when
            // both could fire in one step.
            var own = s.Transitions;
            for (var i = 0; i < own.Length; i++)
                if (TryFire(own[i], s, prev, now, entered)) return;
        }

        private bool TryFire(RtTransition t, RtState from, float prev, float now, bool entered)
        {
            if (t.HasExitTime)
            {
                if (!ExitTimePassed(from.Loop, t.ExitTime, prev, now, entered)) return false;
            }
            else if (t.Conditions.Length == 0)
            {
                // With neither exit time nor condition nothing tells when to fire, so it does not
                // fire; ConditionsHold alone would say true for an empty list.
                return false;
            }
            if (!ConditionsHold(t)) return false;
            RtState? dest;
            if (t.DestState != null)
            {
                dest = t.DestState;
            }
            else if (t.DestMachine != null)
            {
                // Entering already runs the machine's enter behaviours and uses up the triggers of
                // the entry it chose.
                dest = EnterMachine(t.DestMachine);
            }
            else if (t.IsExit)
            {
                ExitMachine(from.Machine);
                // An exit goes back in through the layer's root, however deeply the state was
                // nested.
                dest = EnterMachine(_root);
            }
            else
            {
                return false;
            }
            if (dest == null) return false;
            // Comes after the target is known, so a transition that leads nowhere leaves its own
            // triggers set.
            ConsumeTriggers(t);
            // A relative duration of 0.25 from a state 2 s long makes 0.5 s; 0 makes CrossFadeTo
            // switch at once.
            var seconds = t.FixedDuration ? t.Duration : t.Duration * from.Length;
            CrossFadeTo(dest, seconds, t.Offset);
            return true;
        }

        private static bool ExitTimePassed(bool loop, float exit, float prev, float now, bool entered)
        {
            // Without a loop this stays true once passed, so a transition can go on waiting for
            // its conditions. In a loop it is true just for the step that crosses the mark.
            if (!loop) return now >= exit;
            // From 1 upwards the mark is a single point in the whole run, not one in each round:
            // 2.5 is crossed once, in the third round.
            if (exit >= 1f) return entered ? prev <= exit && exit <= now : prev < exit && exit <= now;
            // Each loop passes the exit time once.
            var k = MathF.Floor(now - exit);
            // k is the latest round whose mark is not beyond now; below 0 even the first mark lies
            // ahead.
            if (k < 0f) return false;
            // With exit 0.75, a step from 1.7 to 1.8 has k = 1 and mark 1.75, past 1.7, so it
            // fires. The next, from 1.8 to 1.9, finds the same mark behind its start and does not.
            var mark = k + exit;
            // On the first step after a switch the start itself counts, so a state played from
            // 0.75 meets an exit time of 0.75.
            return entered ? mark >= prev : mark > prev;
        }

        /// <summary>
        /// Every condition must hold; an empty list therefore gives true, and callers that need a
        /// condition check the count themselves.
        /// </summary>
        private bool ConditionsHold(RtTransition t)
        {
            var conds = t.Conditions;
            for (var i = 0; i < conds.Length; i++)
            {
                var c = conds[i];
                if (c.Param < 0) return false;
                var v = _owner.ValueAt(c.Param);
                // Greater and Less are strict. Equality on an Int parameter cuts the threshold to
                // a whole number, so 2.9 matches 2; on other types the floats must match exactly.
                var ok = c.Mode switch
                {
                    AnimatorConditionMode.If => v != 0f,
                    AnimatorConditionMode.IfNot => v == 0f,
                    AnimatorConditionMode.Greater => v > c.Threshold,
                    AnimatorConditionMode.Less => v < c.Threshold,
                    AnimatorConditionMode.Equals => _owner.TypeAt(c.Param) == AnimatorControllerParameterType.Int ? (int)v == (int)c.Threshold : v == c.Threshold,
                    AnimatorConditionMode.NotEqual => _owner.TypeAt(c.Param) == AnimatorControllerParameterType.Int ? (int)v != (int)c.Threshold : v != c.Threshold,
                    _ => false,
                };
                if (!ok) return false;
            }
            return true;
        }

        private void ConsumeTriggers(RtTransition t)
        {
            var conds = t.Conditions;
            for (var i = 0; i < conds.Length; i++)
                if (conds[i].Param >= 0) _owner.ConsumeTrigger(conds[i].Param);
        }
    }
}
