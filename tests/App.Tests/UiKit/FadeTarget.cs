namespace KagemiApp.Tests.UiKit;

/// <summary>The kind of element a fade test works on, each faded through its own utility.</summary>
public enum FadeTarget { Picture, Text }
