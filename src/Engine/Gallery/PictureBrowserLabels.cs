namespace Kagemi.Engine;

/// <summary>The picture browser's texts, in the app's language.</summary>
public sealed record PictureBrowserLabels(
    string Title,
    string Up,
    string Cancel,
    string Empty,
    string FolderRefused,
    string NotAPicture,
    string DropHint);
