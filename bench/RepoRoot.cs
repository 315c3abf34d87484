namespace KagemiBench;

/// <summary>The checkout the bench runs from: the first folder above the program that holds the solution.</summary>
internal static class RepoRoot
{
    public static readonly string Path = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "KagemiApp.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The bench runs from inside the checkout (dotnet run --project bench); the solution file was not found above it.");
    }
}
