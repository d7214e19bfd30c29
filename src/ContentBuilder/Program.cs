namespace ContentBuilder;

/// <summary>
/// Builds the shipped content: <c>ContentBuilder &lt;content dir&gt; &lt;out dir&gt;</c>. With <c>--check</c> it builds
/// nothing: it runs the content checks (text contrast, every language in the string table), failing (exit code 1)
/// on any error, and says whether the output is up to date.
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
            var (errors, notes) = ContentChecks.Run(content);
            foreach (var n in notes) Console.WriteLine("note: " + n);
            var features = new List<string>();
            var summary = FeatureCheck.Check(content, errors, features);
            foreach (var line in features) Console.WriteLine(line);
            Console.WriteLine(summary);
            foreach (var e in errors) Console.Error.WriteLine("error: " + e);
            Console.WriteLine(ContentBuild.IsUpToDate(content, output) ? "content is up to date" : "content is stale");
            Console.WriteLine(errors.Count == 0 ? "content checks passed" : $"content checks failed with {errors.Count} error(s)");
            return errors.Count == 0 ? 0 : 1;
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
