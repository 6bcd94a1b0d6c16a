/*
 * Turns lifecycle calls into text entries of the form label.method, so probes that are given one
 * list and different labels show the order of calls across components.
 */
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests;

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
internal class Probe : Component
{
    /// <summary>
    /// Each probe starts with a list of its own; entries made before another list is assigned stay
    /// in the old one.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    public int Updates { get; private set; }

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void Update()
    {
        Updates++;
        Journal.Add($"{Label}.Update");
    }

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
