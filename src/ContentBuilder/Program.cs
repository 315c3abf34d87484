using KagemiContent.Build;

namespace KagemiContent;

/// <summary>
/// The content builder: makes the sample exhibition (models, pictures, parameter files, tours with
/// narration), packs it into encrypted bundles with their catalog, and writes the server's seed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        BuildOptions options;
        try { options = BuildOptions.Parse(args, Environment.GetEnvironmentVariable); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("content: " + e.Message);
            Console.Error.WriteLine(BuildOptions.Usage);
            return 2;
        }
        try
        {
            var report = ContentBuild.Run(options, Console.Out);
            return report.Success ? 0 : 1;
        }
        catch (BuildException e)
        {
            Console.Error.WriteLine("content: " + e.Message);
            return 1;
        }
    }
}
