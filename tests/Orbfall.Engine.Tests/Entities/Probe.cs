/*
 * Writes journal lines of the form Label.Method, so probes handed one shared Journal list show the
 * order of calls across components.
 */
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Tests.Entities;

/// <summary>A component that writes every entry point it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "p";

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    /// <summary>
    /// Only the first update is journaled: after 100 updates the journal holds one "p.Update" line
    /// while Updates reads 100, which keeps expected lists short.
    /// </summary>
    protected override void Update() { Updates++; if (Updates == 1) Note("Update"); }
    protected override void FixedUpdate() => FixedUpdates++;
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
