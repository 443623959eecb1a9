/*
 * Turns engine callbacks into an ordered list of strings, so a test can compare their order across
 * several objects. The overrides pass a name to Note, which records it and then runs the action
 * stored under that name, if there is one.
 */
namespace PivraEngine.Tests;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
public class Recorder : MonoBehaviour
{
    public static readonly List<string> Journal = new();

    public string Label = "";

    /// <summary>Per-callback extra work, keyed by callback name.</summary>
    public readonly Dictionary<string, Action<Recorder>> On = new();

    private void Note(string callback)
    {
        // Recorded before the extra action runs, so entries caused by that action come later in
        // the journal.
        Journal.Add(Label.Length > 0 ? $"{Label}.{callback}" : callback);
        if (On.TryGetValue(callback, out var act)) act(this);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    /// <summary>
    /// One callback maps to two names, so an action in On must be keyed "Pause" or "Resume".
    /// </summary>
    protected internal override void OnApplicationPause(bool pauseStatus) => Note(pauseStatus ? "Pause" : "Resume");
}
