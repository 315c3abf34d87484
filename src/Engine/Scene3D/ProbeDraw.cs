using System.Numerics;

namespace Kagemi.Engine;

/// <summary>A reflection probe as this frame's lighting sees it.</summary>
public readonly record struct ProbeDraw(ReflectionProbe Probe, Vector3 Position, Bounds Bounds, int Importance, float Intensity, int Resolution, int CaptureVersion);
