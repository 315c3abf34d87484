namespace Engine.Tests.Window;

/// <summary>raylib has one window per process, so the tests that open one never overlap.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
