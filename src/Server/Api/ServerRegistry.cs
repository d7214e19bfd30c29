/*
 * Collects modules and command handlers during setup and finds handlers by command name
 * afterwards. AddModule calls back into the module's Register, which adds its handlers through the
 * same public methods, so a module and its commands arrive in one step. AddModule and Add both
 * refuse once Freeze has run, and nothing reopens the registry, so the lists and maps no longer
 * change while lookups read them.
 */
namespace Server.Api;

/// <summary>The modules and command handlers of one server, fixed before it starts.</summary>
public sealed class ServerRegistry
{
    private readonly List<ServerModule> _modules = new();
    private readonly Dictionary<string, IBizHandler> _biz = new(StringComparer.Ordinal);
    /// <summary>
    /// Separate from _biz, so the same command name may have one handler on each path.
    /// </summary>
    private readonly Dictionary<string, IBizHandler> _gmTools = new(StringComparer.Ordinal);
    private bool _frozen;

    public IReadOnlyList<ServerModule> Modules => _modules;

    public ServerRegistry AddModule(ServerModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        CheckOpen();
        if (_modules.Any(m => m.Name == module.Name)) throw new InvalidOperationException($"A module named {module.Name} is already registered.");
        // Listed before Register runs, so a module that adds itself again from there is refused as
        // a duplicate instead of recursing.
        _modules.Add(module);
        module.Register(this);
        return this;
    }

    /// <summary>Adds a handler of "/usr/biz".</summary>
    public ServerRegistry AddBizHandler(IBizHandler handler) => Add(_biz, handler, "/usr/biz");

    public ServerRegistry AddBizHandler(string command, Func<BizContext, BizResult> handle) => AddBizHandler(new BizHandler(command, handle));

    /// <summary>Adds a handler of "/usr/biz" that only reads (see <see cref="IBizHandler.ReadOnly"/>).</summary>
    public ServerRegistry AddReadOnlyBizHandler(string command, Func<BizContext, BizResult> handle) => AddBizHandler(new BizHandler(command, handle, readOnly: true));

    /// <summary>Adds a handler of "/usr/gmTools".</summary>
    public ServerRegistry AddGmToolHandler(IBizHandler handler) => Add(_gmTools, handler, "/usr/gmTools");

    /// <summary>
    /// Null when no handler has the command. The match is ordinal, so "Bag/add" does not find
    /// "bag/add".
    /// </summary>
    internal IBizHandler? FindBiz(string command) => _biz.GetValueOrDefault(command);
    internal IBizHandler? FindGmTool(string command) => _gmTools.GetValueOrDefault(command);

    internal void Freeze() => _frozen = true;

    private ServerRegistry Add(Dictionary<string, IBizHandler> map, IBizHandler handler, string path)
    {
        ArgumentNullException.ThrowIfNull(handler);
        CheckOpen();
        if (string.IsNullOrEmpty(handler.Command)) throw new ArgumentException("A handler needs a command name.");
        // TryAdd keeps the first handler, so a clash stops the setup instead of silently replacing
        // a command.
        if (!map.TryAdd(handler.Command, handler)) throw new InvalidOperationException($"The command {handler.Command} of {path} already has a handler.");
        return this;
    }

    private void CheckOpen()
    {
        if (_frozen) throw new InvalidOperationException("Modules and handlers are registered before the server starts.");
    }
}
