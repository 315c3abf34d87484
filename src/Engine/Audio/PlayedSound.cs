namespace Kagemi.Engine;

/// <summary>What a device was asked to play: which clip, by which player, how loud, looping or not.</summary>
public sealed record PlayedSound(string Clip, string Player, float Volume, bool Loop, int Frame);
