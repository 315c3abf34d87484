namespace Kagemi.Engine;

/// <summary>A clock for tests: every frame lasts exactly <see cref="Step"/> seconds.</summary>
public sealed class FixedStepClock(float step = 1f / 60f) : IClock
{
    public float Step { get; set; } = step;
    public float NextFrameDelta() => Step;
}
