using System.Reflection;
using System.Text;

namespace Main;

/// <summary>
/// The types the main thread has the runtime load from the process start to the first map (mostly the library's
/// collections, tuples and observables made over the game's own types, which no precompiled image holds), by name in
/// a list shipped beside the executable. The start loads them on a thread of its own while the window opens, so the
/// main thread's first calls find them made; loading a type runs none of its code. The start-up bench writes the list
/// (`startup --write-type-list`); a name the build no longer has, or a damaged list, only costs the head start.
/// </summary>
public static class StartupTypeList
{
    public const string FileName = "startup.typelist";

    /// <summary>From the process start: loads the types the list beside the executable names, on a thread of its own.</summary>
    public static void Start(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return;
        new Thread(() => LoadQuietly(path)) { IsBackground = true, Name = "Start-up types" }.Start();
    }

    // Bounds on what a file may ask for: a list of a start is ~3,000 names of up to a few hundred characters.
    internal const int MostNames = 20_000;
    internal const int MostNameLength = 2_048;
    private const int MostNesting = 12;
    private const long MostFileBytes = 4 << 20;

    private static void LoadQuietly(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            if (file.Length > MostFileBytes) return;
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            Load(bytes);
        }
        // On a thread of its own an escaping exception would end the process; the main thread loads what it needs anyway.
        catch (Exception) { }
    }

    /// <summary>Loads the types a list names, one a line; returns how many it made. Never throws for what the bytes say.</summary>
    public static int Load(ReadOnlySpan<byte> bytes)
    {
        var resolver = new Resolver();
        var made = 0;
        var lines = 0;
        foreach (var range in bytes.Split((byte)'\n'))
        {
            if (++lines > MostNames) break;
            var line = bytes[range];
            if (line.Length is 0 or > MostNameLength) continue;
            if (Parse(Encoding.UTF8.GetString(line).TrimEnd('\r'), resolver.Find) is { } type)
            {
                // The handle is what the main thread's code asks for: getting it finishes the type's load.
                _ = type.TypeHandle;
                made++;
            }
        }
        return made;
    }

    /// <summary>The names of <paramref name="names"/> this process can make a type of, in their order.</summary>
    public static List<string> Loadable(IEnumerable<string> names)
    {
        var resolver = new Resolver();
        var kept = new List<string>();
        foreach (var name in names)
            if (name.Length is > 0 and <= MostNameLength && Parse(name, resolver.Find) is not null) kept.Add(name);
        return kept;
    }

    /// <summary>
    /// A type from its name as the runtime's load events give it: "Ns.Outer`1+Inner&lt;Ns.Arg,Ns.Other[]&gt;[,]", with
    /// '*' and '&amp;' for pointers and references. Null for a name it cannot read or a type it cannot make.
    /// </summary>
    internal static Type? Parse(string name) => Parse(name, new Resolver().Find);

    internal static Type? Parse(string name, Func<string, Type?> find)
    {
        var at = 0;
        var type = ParseAt(name, ref at, find, 0);
        return at == name.Length ? type : null;
    }

    private static Type? ParseAt(string s, ref int at, Func<string, Type?> find, int depth)
    {
        if (depth > MostNesting) return null;
        var start = at;
        while (at < s.Length && s[at] is not ('<' or ',' or '>' or '[' or ']' or '*' or '&')) at++;
        if (at == start) return null;
        var type = find(s[start..at]);
        if (at < s.Length && s[at] == '<')
        {
            var args = new List<Type?>();
            do
            {
                at++;
                args.Add(ParseAt(s, ref at, find, depth + 1));
            } while (at < s.Length && s[at] == ',');
            if (at >= s.Length || s[at] != '>') return null;
            at++;
            type = type is { IsGenericTypeDefinition: true } open && args.Count == open.GetGenericArguments().Length && !args.Contains(null)
                ? Make(() => open.MakeGenericType(args.ToArray()!))
                : null;
        }
        while (at < s.Length && s[at] is '[' or '*' or '&')
        {
            if (s[at] == '[')
            {
                var close = s.IndexOf(']', at);
                if (close < 0) return null;
                var rank = 1;
                for (var i = at + 1; i < close; i++)
                    if (s[i] == ',') rank++;
                    else return null;
                at = close + 1;
                var element = type;
                type = element is null ? null : Make(() => rank == 1 ? element.MakeArrayType() : element.MakeArrayType(rank));
            }
            else
            {
                var inner = type;
                var pointer = s[at++] == '*';
                type = inner is null ? null : Make(() => pointer ? inner.MakePointerType() : inner.MakeByRefType());
            }
        }
        return type;
    }

    // A type the runtime refuses (a constraint not met, a rank too high, a reference to a reference) is not made.
    private static Type? Make(Func<Type> make)
    {
        try { return make(); }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or NotSupportedException or InvalidOperationException or BadImageFormatException) { return null; }
    }

    // Names found in the loaded assemblies first; a name none of them has brings in what the executable refers to,
    // once (the assemblies the start-up loads later anyway). A namespace met once is looked for first where it was.
    private sealed class Resolver
    {
        private readonly Dictionary<string, Type?> _found = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Assembly> _byNamespace = new(StringComparer.Ordinal);
        private List<Assembly> _assemblies = Loaded();
        private bool _widened;

        public Type? Find(string name)
        {
            if (_found.TryGetValue(name, out var type)) return type;
            // The runtime's stand-in for shared code is no type to make.
            if (name == "System.__Canon") return _found[name] = null;
            var space = NamespaceOf(name);
            if (_byNamespace.TryGetValue(space, out var likely)) type = From(likely, name);
            type ??= Search(name);
            if (type is null && !_widened)
            {
                _widened = true;
                Widen();
                type = Search(name);
            }
            if (type is not null) _byNamespace[space] = type.Assembly;
            return _found[name] = type;
        }

        private static string NamespaceOf(string name)
        {
            var end = name.IndexOfAny(['+', '`']);
            var dot = (end < 0 ? name : name[..end]).LastIndexOf('.');
            return dot < 0 ? "" : name[..dot];
        }

        private Type? Search(string name)
        {
            foreach (var assembly in _assemblies)
                if (From(assembly, name) is { } type) return type;
            return null;
        }

        private static Type? From(Assembly assembly, string name)
        {
            try { return assembly.GetType(name, throwOnError: false); }
            catch (Exception e) when (e is ArgumentException or FileNotFoundException or FileLoadException or BadImageFormatException) { return null; }
        }

        private void Widen()
        {
            var known = new HashSet<string>(_assemblies.Select(static a => a.GetName().Name ?? ""), StringComparer.Ordinal);
            var next = new Queue<Assembly>();
            if (Assembly.GetEntryAssembly() is { } entry) next.Enqueue(entry);
            foreach (var a in _assemblies) next.Enqueue(a);
            while (next.TryDequeue(out var assembly))
                foreach (var reference in assembly.GetReferencedAssemblies())
                {
                    if (reference.Name is null || !known.Add(reference.Name)) continue;
                    try { next.Enqueue(Assembly.Load(reference)); }
                    catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
                }
            _assemblies = Loaded();
        }

        // A collectible copy loaded apart holds the same names as the original: its types are none of the start-up's.
        private static List<Assembly> Loaded() => [.. AppDomain.CurrentDomain.GetAssemblies().Where(static a => !a.IsCollectible)];
    }
}
