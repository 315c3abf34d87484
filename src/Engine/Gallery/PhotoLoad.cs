namespace Kagemi.Engine;

/// <summary>A photo loaded from a file: its texture, or why there is none.</summary>
public readonly record struct PhotoLoad(Texture? Texture, PhotoFailure Failure);
