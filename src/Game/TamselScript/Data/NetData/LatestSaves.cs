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
        // The body as a tree, or (when null) the text save {"dict"?, "key", "value"} written from the three texts.
        public JsonObject? Body;
        public string? Dict, Key, Text;
        // Most saves have no callbacks of their own: their lists are made only for those that do.
        public List<SyncDataAction>? Success;
        public List<SyncDataAction>? Failure;
        private SyncDataAction? _succeeded, _failed;

        public SyncDataAction Succeeded => _succeeded ??= (path, request, answer) => owner.Done(this, value, Success, path, request, answer);
        public SyncDataAction Failed => _failed ??= (path, request, answer) => owner.Done(this, value, Failure, path, request, answer);

        public void Set(string command, JsonObject? body, string? dict, string? key, string? text)
        {
            Command = command;
            Body = body;
            Dict = dict;
            Key = key;
            Text = text;
        }

        public static readonly NetDataManager.BodyWriter<Save> WriteText = static (writer, save) =>
        {
            writer.WriteStartObject();
            if (save.Dict is not null) writer.WriteString(NetDataConst.Dict, save.Dict);
            writer.WriteString(NetDataConst.Key, save.Key);
            writer.WriteString(NetDataConst.Value, save.Text);
            writer.WriteEndObject();
        };

        /// <summary>The request as the callbacks of a tree save see it: {"cmd", "body"}.</summary>
        public JsonObject Request()
        {
            var body = Body;
            if (body is null)
            {
                body = new JsonObject();
                if (Dict is not null) body[NetDataConst.Dict] = Dict;
                body[NetDataConst.Key] = Key;
                body[NetDataConst.Value] = Text;
            }
            return new JsonObject { ["cmd"] = Command, ["body"] = body };
        }
    }

    private readonly NetDataManager _hub;
    private readonly HashSet<string> _underWay = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Save> _waiting = new(StringComparer.Ordinal);

    public LatestSaves(NetDataManager hub) => _hub = hub;

    /// <summary>Whether a save of <paramref name="value"/> is under way.</summary>
    public bool IsUnderWay(string value) => _underWay.Contains(value);

    /// <summary>Sends <paramref name="body"/> as the save of <paramref name="value"/> now, or after the one under way.</summary>
    public void Send(string value, string command, JsonObject body, SyncDataAction? success = null, SyncDataAction? failure = null) =>
        Send(value, command, body, null, null, null, success, failure);

    /// <summary>
    /// Sends the text save {"key", "value"} ({"dict", "key", "value"} with a dictionary) of <paramref name="value"/>,
    /// as <see cref="Send(string, string, JsonObject, SyncDataAction?, SyncDataAction?)"/> would send that tree, but
    /// written straight from the texts: no tree is made unless a callback is given, which is handed one.
    /// </summary>
    public void SendText(string value, string command, string? dict, string key, string text, SyncDataAction? success = null,
        SyncDataAction? failure = null) =>
        Send(value, command, null, dict, key, text, success, failure);

    private void Send(string value, string command, JsonObject? body, string? dict, string? key, string? text, SyncDataAction? success,
        SyncDataAction? failure)
    {
        if (_waiting.TryGetValue(value, out var older))
        {
            older.Set(command, body, dict, key, text);
            Add(older, success, failure);
            return;
        }
        var save = new Save(this, value) { Command = command };
        save.Set(command, body, dict, key, text);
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
        if (save.Body is { } body) _hub.Request(save.Command, body, save.Succeeded, save.Failed, RetryPolicy.AutoRetry);
        else _hub.Request(save.Command, save, Save.WriteText, save.Succeeded, save.Failed, RetryPolicy.AutoRetry);
    }

    private void Done(Save save, string value, List<SyncDataAction>? callbacks, string path, JsonObject? request, JsonObject? answer)
    {
        _underWay.Remove(value);
        // A text save went out without a tree: its callbacks are handed one made from its texts.
        if (callbacks is not null) request ??= save.Request();
        if (_waiting.Remove(value, out var next)) Start(value, next);
        if (callbacks is null) return;
        foreach (var callback in callbacks) callback(path, request, answer);
    }
}
