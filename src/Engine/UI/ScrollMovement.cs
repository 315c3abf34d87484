namespace Kagemi.Engine;

/// <summary>What a scroll view does at the ends of its content: stop there, or stretch past and spring back.</summary>
public enum ScrollMovement { Clamped, Elastic }
