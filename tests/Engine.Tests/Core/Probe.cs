/*
 * Records the order of component lifecycle calls: each override hands a fixed word to Note, which
 * appends it to Journal behind the label.
 */
using Kagemi.Engine;

namespace Engine.Tests.Core;

/// <summary>Writes each hook it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal = new();
    /// <summary>
    /// Read as each hook fires, so one that runs before a test sets it is noted as ":created".
    /// </summary>
    public string Label = "";

    private void Note(string hook) => Journal.Add(Label + ":" + hook);

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnStart() => Note("start");
    protected override void OnUpdate() => Note("update");
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDestroyed() => Note("destroyed");
}
