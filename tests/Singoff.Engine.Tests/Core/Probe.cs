/*
 * Records the callbacks of test objects as text, so that a test can compare a whole sequence at
 * once. Make builds a named object with a Probe on it, and each callback adds a line that starts
 * with the object's name. Start and Update add the frame number, and trigger callbacks add the
 * name of the other object.
 */
namespace Singoff.Engine.Tests.Core;

/// <summary>A behaviour that writes every callback it gets into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Static, so entries of earlier tests remain until a test clears them.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>The trigger lines of the journal only.</summary>
    public static List<string> Contacts => Journal.Where(l => l.Contains(".Enter:") || l.Contains(".Exit:")).ToList();
    string label => gameObject.name;

    protected override void Awake() => Journal.Add(label + ".Awake");
    protected override void OnEnable() => Journal.Add(label + ".OnEnable");
    protected override void Start() => Journal.Add(label + ".Start@" + Time.frameCount);
    protected override void Update() => Journal.Add(label + ".Update@" + Time.frameCount);
    protected override void OnDisable() => Journal.Add(label + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(label + ".OnDestroy");
    protected internal override void OnTriggerEnter2D(Collider2D other) => Journal.Add(label + ".Enter:" + other.gameObject.name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Journal.Add(label + ".Exit:" + other.gameObject.name);
    protected internal override void OnApplicationPause(bool pause) => Journal.Add(label + ".Pause:" + pause);

    public static GameObject Make(string label, bool active = true)
    {
        var go = new GameObject(label);
        // Set before the probe is added: an inactive object then gets no Awake yet, while an
        // active one has journaled Awake and OnEnable when Make returns.
        go.SetActive(active);
        go.AddComponent<Probe>();
        return go;
    }
}
