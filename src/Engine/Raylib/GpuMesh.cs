namespace Kagemi.Engine;

/// <summary>A mesh on the GPU: its vertex array with the interleaved buffer and 32-bit indices.</summary>
internal sealed record GpuMesh(uint Vao, uint Vbo, uint Ebo, int IndexCount, bool HasTangents);
