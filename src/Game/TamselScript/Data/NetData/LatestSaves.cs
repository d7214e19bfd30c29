using System.Text;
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
    /// <summary>
    /// Told of a text save's outcome with its key and the text as it went out (read during the call only): no tree is
    /// made for it, as one is for a <see cref="SyncDataAction"/>.
    /// </summary>
    public delegate void TextTold(bool saved, string key, ReadOnlySpan<char> text);

    private sealed class Save(LatestSaves owner)
    {
        public required string Command;
        // The value it saves, from its taking to its outcome: a spare one is taken for any value.
        public required string Value;
        // Made ahead for any value: it goes back to the saves of any value once told.
        public bool ForAny;
        // The body as a tree, or (when null) the text save {"dict"?, "key", "value"} written from the three texts.
        public JsonObject? Body;
        public string? Dict, Key, Text;
        // A text given as characters (Text null): copied here, so a caller may write its next text at once.
        private char[] _chars = [];
        private int _charCount = -1;
        // A body written ahead from the caller's values (Body and the texts null): its bytes kept here, so a retry or a
        // failure's log line has the body as it was saved while the caller's values move on.
        private System.Buffers.ArrayBufferWriter<byte>? _written;
        private System.Text.Json.Utf8JsonWriter? _writer;
        private bool _hasWritten;
        // Most saves have no callbacks of their own: their lists are made only for those that do.
        // The other spare save of its value, while both wait on the shelf.
        public Save? SpareNext;
        public List<SyncDataAction>? Success;
        public List<SyncDataAction>? Failure;
        public List<TextTold>? Told;
        private SyncDataAction? _succeeded, _failed;

        public SyncDataAction Succeeded => _succeeded ??= (path, request, answer) => owner.Done(this, Value, true, Success, path, request, answer);
        public SyncDataAction Failed => _failed ??= (path, request, answer) => owner.Done(this, Value, false, Failure, path, request, answer);

        public void Set(string command, JsonObject? body, string? dict, string? key, string? text)
        {
            Command = command;
            Body = body;
            Dict = dict;
            Key = key;
            Text = text;
            _charCount = -1;
            _hasWritten = false;
        }

        public void SetWritten<TState>(string command, TState state, NetDataManager.BodyWriter<TState> write)
        {
            Set(command, null, null, null, null);
            _written ??= new System.Buffers.ArrayBufferWriter<byte>(256);
            _written.ResetWrittenCount();
            if (_writer is null) _writer = new System.Text.Json.Utf8JsonWriter(_written);
            else _writer.Reset(_written);
            write(_writer, state);
            _writer.Flush();
            _hasWritten = true;
        }

        /// <summary>A save made ahead for any value, with its callbacks and its written body's buffer and writer.</summary>
        public static Save Ready(LatestSaves owner)
        {
            var save = new Save(owner) { Command = "", Value = "", ForAny = true };
            save.KeepRoom(0);
            save._written = new System.Buffers.ArrayBufferWriter<byte>(256);
            save._writer = new System.Text.Json.Utf8JsonWriter(save._written);
            return save;
        }

        /// <summary>Its callbacks made and room for a text this long: its first send of such a text makes nothing.</summary>
        public void KeepRoom(int chars)
        {
            _ = Succeeded;
            _ = Failed;
            if (_chars.Length < chars) _chars = new char[chars];
        }

        /// <summary>Room for a written body and for one callback of each kind: its first such save makes nothing.</summary>
        public void KeepRoomWritten()
        {
            KeepRoom(0);
            _written ??= new System.Buffers.ArrayBufferWriter<byte>(256);
            _writer ??= new System.Text.Json.Utf8JsonWriter(_written);
            KeepRoomTold();
            Success ??= new(1);
            Failure ??= new(1);
        }

        /// <summary>Room for one told handler.</summary>
        public void KeepRoomTold() => Told ??= new(1);

        public void SetChars(string command, string? dict, string key, StringBuilder text)
        {
            Set(command, null, dict, key, null);
            // With room to grow: a value that lengthens as play goes on (a list of finished areas) copies in place.
            if (_chars.Length < text.Length) _chars = new char[Math.Max(Math.Max(text.Length * 2, 128), _chars.Length * 2)];
            text.CopyTo(0, _chars, text.Length);
            _charCount = text.Length;
        }

        private string? TextValue => _charCount < 0 ? Text : new string(_chars, 0, _charCount);

        public ReadOnlySpan<char> TextSpan => _charCount < 0 ? Text.AsSpan() : _chars.AsSpan(0, _charCount);

        /// <summary>Back on the shelf for the next save of its value: it holds no callbacks, tree or text.</summary>
        public void Empty()
        {
            Set(Command, null, null, null, null);
            Success?.Clear();
            Failure?.Clear();
            Told?.Clear();
        }

        public static readonly NetDataManager.BodyWriter<Save> WriteBody = static (writer, save) =>
        {
            if (save._hasWritten)
            {
                writer.WriteRawValue(save._written!.WrittenSpan, skipInputValidation: true);
                return;
            }
            writer.WriteStartObject();
            if (save.Dict is not null) writer.WriteString(NetDataConst.Dict, save.Dict);
            writer.WriteString(NetDataConst.Key, save.Key);
            if (save._charCount < 0) writer.WriteString(NetDataConst.Value, save.Text);
            else writer.WriteString(NetDataConst.Value, save._chars.AsSpan(0, save._charCount));
            writer.WriteEndObject();
        };

        /// <summary>The request as the callbacks of a tree save see it: {"cmd", "body"}.</summary>
        public JsonObject Request()
        {
            var body = Body;
            if (body is null && _hasWritten) body = JsonNode.Parse(_written!.WrittenSpan) as JsonObject;
            if (body is null)
            {
                body = new JsonObject();
                if (Dict is not null) body[NetDataConst.Dict] = Dict;
                body[NetDataConst.Key] = Key;
                body[NetDataConst.Value] = TextValue;
            }
            return new JsonObject { ["cmd"] = Command, ["body"] = body };
        }
    }

    private readonly NetDataManager _hub;
    // Room from the start for the values a run saves: the first save of each grows no table.
    private const int ValuesRoom = 16;
    private readonly HashSet<string> _underWay = new(ValuesRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, Save> _waiting = new(ValuesRoom, StringComparer.Ordinal);
    // A value saved again and again (the death counts at every kill) takes a save its last ones finished with: two a
    // value, as one may be under way while the next waits.
    private readonly Dictionary<string, Save> _spare = new(ValuesRoom, StringComparer.Ordinal);
    // Saves made ahead for any value (and a value's third), told and waiting for the next save of any value: one saved
    // once each (every box opened at a new spot) takes one, and the values' table does not grow with them.
    private readonly Stack<Save> _free = new(ValuesRoom);
    private const int FreeKept = 2 * ValuesRoom;

    // What waits for every save of a value asked so far to be told (a request the server checks against the saved value).
    private readonly Dictionary<string, List<Action>> _afterSaved = new(StringComparer.Ordinal);

    public LatestSaves(NetDataManager hub)
    {
        _hub = hub;
        // An answer kept for this queue's save under way beside the other queues' (a kill saves in several at once).
        NetDataManager.PrepareWritten<Save>(more: 1);
        // What the first callback handed to a save compares with (the runtime's comparers are made at first use).
        _ = EqualityComparer<SyncDataAction>.Default;
        _ = EqualityComparer<TextTold>.Default;
    }

    /// <summary>
    /// Runs <paramref name="then"/> once every save of <paramref name="value"/> asked so far is told (its outcome
    /// either way), at once when none is under way: a request the server checks against that value must not
    /// overtake its save.
    /// </summary>
    public void WhenSaved(string value, Action then)
    {
        if (!_underWay.Contains(value))
        {
            then();
            return;
        }
        if (!_afterSaved.TryGetValue(value, out var list)) _afterSaved[value] = list = new List<Action>();
        list.Add(then);
    }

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

    /// <summary>
    /// <see cref="SendText(string, string, string?, string, string, SyncDataAction?, SyncDataAction?)"/> with the text in a
    /// builder: its characters are copied, so the builder may be written again at once. <paramref name="told"/> hears the
    /// outcome (once, however many saves it was handed for) without a tree.
    /// </summary>
    public void SendText(string value, string command, string? dict, string key, StringBuilder text, TextTold? told = null)
    {
        if (_waiting.TryGetValue(value, out var older))
        {
            older.SetChars(command, dict, key, text);
            AddTold(older, told);
            return;
        }
        var save = Take(value, command);
        save.SetChars(command, dict, key, text);
        AddTold(save, told);
        Queue(value, save);
    }

    private static void AddTold(Save save, TextTold? told)
    {
        if (told is not null && save.Told?.Contains(told) != true) (save.Told ??= new()).Add(told);
    }

    /// <summary>
    /// Sends the body <paramref name="write"/> writes from <paramref name="state"/> as the save of
    /// <paramref name="value"/>, as <see cref="Send(string, string, JsonObject, SyncDataAction?, SyncDataAction?)"/>
    /// would send its tree: written at once into the save's own bytes (the caller's values may change straight after),
    /// no tree made unless a callback is told, which is handed one.
    /// </summary>
    public void SendWritten<TState>(string value, string command, TState state, NetDataManager.BodyWriter<TState> write,
        SyncDataAction? success = null, SyncDataAction? failure = null)
    {
        if (_waiting.TryGetValue(value, out var older))
        {
            older.SetWritten(command, state, write);
            Add(older, success, failure);
            return;
        }
        var save = Take(value, command);
        save.SetWritten(command, state, write);
        Add(save, success, failure);
        Queue(value, save);
    }

    private void Send(string value, string command, JsonObject? body, string? dict, string? key, string? text, SyncDataAction? success,
        SyncDataAction? failure)
    {
        if (_waiting.TryGetValue(value, out var older))
        {
            older.Set(command, body, dict, key, text);
            Add(older, success, failure);
            return;
        }
        var save = Take(value, command);
        save.Set(command, body, dict, key, text);
        Add(save, success, failure);
        Queue(value, save);
    }

    /// <summary>
    /// The two saves a value saved again and again takes turns with (one under way, the next waiting) made ahead with
    /// room for a text of <paramref name="chars"/>: its first saves make nothing either.
    /// </summary>
    public void KeepReady(string value, string command, int chars) => KeepReady(value, command, chars, false, false);

    /// <summary>
    /// <see cref="KeepReady(string, string, int)"/> with room for a told handler too (the text saves handed one): their
    /// first saves make nothing either.
    /// </summary>
    public void KeepReadyTold(string value, string command, int chars) => KeepReady(value, command, chars, true, false);

    /// <summary>
    /// The two saves of a value whose body is written (<see cref="SendWritten"/>) made ahead, each with its bytes'
    /// buffer and writer and room for a callback of each kind: its first saves make nothing.
    /// </summary>
    public void KeepReadyWritten(string value, string command) => KeepReady(value, command, 0, false, true);

    private void KeepReady(string value, string command, int chars, bool told, bool written)
    {
        void Room(Save save)
        {
            save.KeepRoom(chars);
            if (told) save.KeepRoomTold();
            if (written) save.KeepRoomWritten();
        }
        var kept = 0;
        for (var s = _spare.GetValueOrDefault(value); s is not null; s = s.SpareNext, kept++) Room(s);
        if (_waiting.TryGetValue(value, out var waiting)) Room(waiting);
        for (; kept < 2; kept++)
        {
            var save = new Save(this) { Command = command, Value = value };
            Room(save);
            if (_spare.TryGetValue(value, out var held)) held.SpareNext ??= save;
            else _spare[value] = save;
        }
    }

    private Save Take(string value, string command)
    {
        if (!_spare.Remove(value, out var spare))
        {
            if (!_free.TryPop(out spare)) return new Save(this) { Command = command, Value = value };
            spare.Value = value;
            return spare;
        }
        if (spare.SpareNext is { } next) _spare[value] = next;
        spare.SpareNext = null;
        return spare;
    }

    /// <summary>
    /// Makes saves ahead for any value, up to <paramref name="count"/> waiting (at most the kept count), each with room
    /// for a written body: the first saves of values saved once each (a box opened at a new spot) make none.
    /// </summary>
    public void KeepReady(int count)
    {
        while (_free.Count < Math.Min(count, FreeKept)) _free.Push(Save.Ready(this));
    }

    private void Free(Save save)
    {
        save.ForAny = true;
        if (_free.Count < FreeKept) _free.Push(save);
    }

    private void Queue(string value, Save save)
    {
        if (_underWay.Contains(value)) _waiting[value] = save;
        else Start(value, save);
    }

    // A callback handed again for a save it waits on already is told of the outcome once: a value saved at every
    // kill with the same callback would otherwise grow the list with each kill while a save is under way.
    private static void Add(Save save, SyncDataAction? success, SyncDataAction? failure)
    {
        if (success is not null && save.Success?.Contains(success) != true) (save.Success ??= new()).Add(success);
        if (failure is not null && save.Failure?.Contains(failure) != true) (save.Failure ??= new()).Add(failure);
    }

    private void Start(string value, Save save)
    {
        _underWay.Add(value);
        if (save.Body is { } body) _hub.Request(save.Command, body, save.Succeeded, save.Failed, RetryPolicy.AutoRetry);
        else _hub.Request(save.Command, save, Save.WriteBody, save.Succeeded, save.Failed, RetryPolicy.AutoRetry);
    }

    private void Done(Save save, string value, bool saved, List<SyncDataAction>? callbacks, string path, JsonObject? request, JsonObject? answer)
    {
        _underWay.Remove(value);
        // A text or written save went out without a tree: its callbacks are handed one made from it. A kept save's
        // lists stay, emptied: one without callbacks this time needs no tree.
        if (callbacks is { Count: > 0 }) request ??= save.Request();
        if (_waiting.Remove(value, out var next)) Start(value, next);
        if (callbacks is { Count: > 0 })
            foreach (var callback in callbacks) callback(path, request, answer);
        if (save.Told is { Count: > 0 } told && save.Key is { } key)
            foreach (var t in told) t(saved, key, save.TextSpan);
        // Its outcome is told: nothing reads it any more, and the next save of its value may be written into it.
        save.Empty();
        if (save.ForAny) Free(save);
        else if (_spare.TryGetValue(value, out var held))
        {
            if (held.SpareNext is null) held.SpareNext = save;
            else Free(save);
        }
        else _spare[value] = save;
        if (!_underWay.Contains(value) && _afterSaved.Remove(value, out var after))
            foreach (var then in after) then();
    }
}
