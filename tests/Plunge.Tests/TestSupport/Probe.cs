/*
 * Records lifecycle calls as "Label.phase" strings, so probes given the same Journal list show the
 * order of their calls across nodes.
 */
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>A behaviour that writes each phase it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Probe>? OnUpdate;

    void Note(string phase) => Journal.Add($"{Label}.{phase}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// Noted before the callback runs, so entries the callback causes come after this one.
    /// </summary>
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Adds the frame number, as in "a.Ping@3".
    /// </summary>
    public void Ping() => Note($"Ping@{Runtime.Time.FrameCount}");
}
