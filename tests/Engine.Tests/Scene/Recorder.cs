/*
 * Appends Label and the hook's name to Journal as a hook runs; both are read at that moment, so
 * values set after AddBehaviour miss the Awake and OnEnable of an active node.
 */
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Scene;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "r";

    protected internal override void Awake() => Journal.Add(Label + ".Awake");

    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected internal override void Start() => Journal.Add(Label + ".Start");

    protected internal override void Update() => Journal.Add(Label + ".Update");

    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");

    public void Ping() => Journal.Add(Label + ".Ping@" + Time.Time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
}
