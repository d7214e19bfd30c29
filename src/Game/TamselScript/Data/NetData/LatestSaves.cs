using System.Text.Json.Nodes;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Data;

/// <summary>
/// Saves that each replace a whole value on the server (a named value, one box, the main-line record). Two such
/// requests under way together may arrive in either order, and the older one would then win: so one request
/// per value is under way at a time, and a newer save waiting behind it replaces any older one still waiting.
/// The callbacks of a replaced save run with the outcome of the save that replaced it.
/// </summary>
public sealed class LatestSaves
{
    private sealed class Save(LatestSaves owner, string value)
    {
        public required string Command;
        public required JsonObject Body;
        // Most saves have no callbacks of their own: their lists are made only for those that do.
        public List<SyncDataAction>? Success;
        public List<SyncDataAction>? Failure;
        private SyncDataAction? _succeeded, _failed;

        public SyncDataAction Succeeded => _succeeded ??= (path, request, answer) => owner.Done(value, Success, path, request, answer);
        public SyncDataAction Failed => _failed ??= (path, request, answer) => owner.Done(value, Failure, path, request, answer);
    }

    private readonly NetDataManager _hub;
    private readonly HashSet<string> _underWay = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Save> _waiting = new(StringComparer.Ordinal);

    public LatestSaves(NetDataManager hub) => _hub = hub;

    /// <summary>Whether a save of <paramref name="value"/> is under way.</summary>
    public bool IsUnderWay(string value) => _underWay.Contains(value);

    /// <summary>Sends <paramref name="body"/> as the save of <paramref name="value"/> now, or after the one under way.</summary>
    public void Send(string value, string command, JsonObject body, SyncDataAction? success = null, SyncDataAction? failure = null)
    {
        if (_waiting.TryGetValue(value, out var older))
        {
            older.Command = command;
            older.Body = body;
            Add(older, success, failure);
            return;
        }
        var save = new Save(this, value) { Command = command, Body = body };
        Add(save, success, failure);
        if (_underWay.Contains(value)) _waiting[value] = save;
        else Start(value, save);
    }

    private static void Add(Save save, SyncDataAction? success, SyncDataAction? failure)
    {
        if (success is not null) (save.Success ??= new()).Add(success);
        if (failure is not null) (save.Failure ??= new()).Add(failure);
    }

    private void Start(string value, Save save)
    {
        _underWay.Add(value);
        _hub.Request(save.Command, save.Body, save.Succeeded, save.Failed, RetryPolicy.AutoRetry);
    }

    private void Done(string value, List<SyncDataAction>? callbacks, string path, JsonObject? request, JsonObject? answer)
    {
        _underWay.Remove(value);
        if (_waiting.Remove(value, out var next)) Start(value, next);
        if (callbacks is null) return;
        foreach (var callback in callbacks) callback(path, request, answer);
    }
}
