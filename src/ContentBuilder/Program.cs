namespace ContentBuilder;

/// <summary>
/// Builds the shipped content: <c>ContentBuilder &lt;content dir&gt; &lt;out dir&gt;</c>. With <c>--check</c> it only
/// tells whether the output is up to date (exit code 0) or stale (1).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var check = args.Contains("--check");
        var paths = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (paths.Length != 2)
        {
            Console.Error.WriteLine("usage: ContentBuilder [--check] <content dir> <out dir>");
            return 2;
        }
        var (content, output) = (Path.GetFullPath(paths[0]), Path.GetFullPath(paths[1]));
        if (!Directory.Exists(content))
        {
            Console.Error.WriteLine($"content folder {content} does not exist");
            return 2;
        }
        if (check)
        {
            var fresh = ContentBuild.IsUpToDate(content, output);
            Console.WriteLine(fresh ? "content is up to date" : "content is stale");
            return fresh ? 0 : 1;
        }
        var result = ContentBuild.Build(content, output);
        foreach (var e in result.Errors) Console.Error.WriteLine("error: " + e);
        if (!result.Succeeded)
        {
            Console.Error.WriteLine($"content build failed with {result.Errors.Count} error(s)");
            return 1;
        }
        Console.WriteLine($"content built into {output}: {result.Written.Count} file(s) written, {result.Unchanged.Count} unchanged");
        return 0;
    }
}
