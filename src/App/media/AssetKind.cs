namespace KagemiApp;

/// <summary>What an entry of a bundle holds, and so what a load of it gives.</summary>
public enum AssetKind
{
    /// <summary>UTF-8 text, given as a <c>TextAsset</c>.</summary>
    Text,
    /// <summary>PNG or JPEG, given as a <c>Texture</c> or a <c>Sprite</c>.</summary>
    Picture,
    /// <summary>16-bit PCM WAV, given as an <c>AudioClip</c>.</summary>
    Audio,
    /// <summary>glTF binary, given as a detached scene template <c>GameObject</c>.</summary>
    Model,
    /// <summary>Our post-processing JSON, given as a <see cref="PostProcessProfile"/>.</summary>
    PostProcess,
}
