/*
 * Turns each lifecycle callback it receives into a "Tag.Callback" entry in Journal, so recorders
 * that share one list show the order of calls across objects; while Journal is null, nothing is
 * recorded.
 */
namespace Engine.Tests;

/// <summary>Records its callbacks into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string>? Journal;
    public string Tag = "";

    private void Note(string what) => Journal?.Add(Tag + "." + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
