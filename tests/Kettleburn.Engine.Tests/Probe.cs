/*
 * Supplies components for other tests: Probe logs its lifecycle calls in order, and the empty Base
 * and Derived give a small inheritance chain.
 */
using Kettleburn.Engine;

namespace Kettleburn.Engine.Tests;

/// <summary>A component that writes down every notification it gets.</summary>
internal class Probe : Component
{
    public List<string> Calls { get; } = new();
    public int Updates { get; private set; }
    public int Value { get; set; }
    /// <summary>
    /// Stays -1 until Awake has run, which tells "not called" from a Value of 0.
    /// </summary>
    public int ValueSeenInAwake { get; private set; } = -1;

    protected override void Awake() { ValueSeenInAwake = Value; Calls.Add("Awake"); }
    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void Start() => Calls.Add("Start");
    /// <summary>
    /// Repeated updates share one entry. It reads the last entry, so another notification must have
    /// come first.
    /// </summary>
    protected override void Update() { Updates++; if (Calls[^1] != "Update") Calls.Add("Update"); }
    protected override void OnDisable() => Calls.Add("OnDisable");
    protected override void OnDestroy() => Calls.Add("OnDestroy");
}

internal class Base : Component;
internal sealed class Derived : Base;
