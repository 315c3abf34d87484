namespace Kagemi.Engine;

/// <summary>One header a web view adds to the requests it makes to its own origin.</summary>
public readonly record struct WebHeader(string Key, string Value);
