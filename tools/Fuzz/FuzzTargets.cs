/*
 * Builds the list of targets that FuzzRunner works on, each pairing a seed source with a parse
 * call and a test for acceptable exceptions. All() writes the fixed entries, then adds one for
 * each slot of the table catalogue and one for the localization table. The runner asks a target
 * for its seeds before it parses, and bundle-entry depends on that order. Some parse calls read
 * the same bytes in more than one way and throw InvalidOperationException when the results differ,
 * so a silent disagreement is counted as a failure too.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets.Bundles;
using Engine.Storage;
using Google.Protobuf;
using Main;
using Server.Content;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.ServerModule;

namespace Fuzz;

/// <summary>
/// Every parser of outside bytes the harness feeds. A new parser is one more line here: a name, its seeds from
/// the built content, the call, and which exceptions are its clear errors.
/// </summary>
public static class FuzzTargets
{
    /// <summary>
    /// The three replies differ in shape: a numeric code with object data, a text code with an
    /// object as detail and no data, and array data.
    /// </summary>
    private static byte[][] HttpReplySeeds() =>
    [
        """{"result":2000,"detail":"","data":{"v":1,"list":[{"a":[1,2]},{"b":null}],"s":"t"}}"""u8.ToArray(),
        """{"result":"1","detail":{"why":[1]}}"""u8.ToArray(),
        """{"result":2000,"data":[1]}"""u8.ToArray(),
    ];

    // A decrypted game-server reply, read where it arrived and by the main thread's steps: it never throws, and when the
    // first reads it at all, both give the same code, detail and data.
    private static void ReadHttpReply(byte[] plain)
    {
        // Bytes that ReadArrived gives up on end the check here, and ParseResponse is not asked
        // about them.
        if (HttpNetworkSystem.ReadArrived(plain) is not { } arrived) return;
        // Starts false and is raised only inside the callback, so a ParseResponse that returns
        // without having called back counts as a difference. An error passed to the callback does
        // as well, because the first reader accepted the bytes.
        var same = false;
        HttpNetworkSystem.Instance.ParseResponse(Encoding.UTF8.GetString(plain), (e, code, detail, data) =>
            same = e is null && code == arrived.Code && detail == arrived.Detail && JsonNode.DeepEquals(data, arrived.Data));
        if (!same) throw new InvalidOperationException("the reply read where it arrived differs from the main thread's reading");
    }

    /// <summary>
    /// Each seed ends its body in another way: by Content-Length, by chunks (after an interim 100
    /// reply, with a chunk extension and a trailer), and by the connection closing.
    /// </summary>
    private static byte[][] HttpWireSeeds() =>
    [
        "HTTP/1.1 200 OK\r\nContent-Length: 5\r\nAuthiv: ABCDEFGHIJKLMNOP\r\n\r\nhello"u8.ToArray(),
        "HTTP/1.1 100 Continue\r\n\r\nHTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n5;x=1\r\nhello\r\n0\r\nT: 1\r\n\r\n"u8.ToArray(),
        "HTTP/1.0 302 Found\r\nLocation: /here\r\nConnection: keep-alive, close\r\n\r\nto the close"u8.ToArray(),
    ];

    // A reply off the wire, read whole and in two pieces: both readings end the same way.
    private static void ReadHttpWire(byte[] bytes)
    {
        // Returns either outcome as text, so one string comparison covers both. A finished reply
        // gives its status code, headers count, body and bytes used; a rejected one gives the
        // exception's message.
        static string Read(byte[] b, int cut)
        {
            var parser = new HttpReplyParser();
            try
            {
                var used = parser.Feed(b.AsSpan(0, cut));
                // The rest is offered only if the first piece was used up and the reply is still
                // open. When cut is the full length, this second Feed gets an empty span.
                if (used == cut && !parser.IsDone) used += parser.Feed(b.AsSpan(cut));
                // The input ran out before the reply was complete, so the parser is told that
                // nothing more comes. The third seed needs this, as its headers give no length.
                if (!parser.IsDone) parser.End();
                return $"{parser.StatusCode} {parser.KeepAlive} {parser.Headers.Count} {Convert.ToHexString(parser.Body)} {used}";
            }
            catch (InvalidDataException e) { return e.Message; }
        }
        var whole = Read(bytes, bytes.Length);
        // The cut falls at a third of the input: 60 bytes split into 20 and 40. Inputs shorter
        // than three bytes give a first piece of length zero.
        if (Read(bytes, bytes.Length / 3) != whole) throw new InvalidOperationException("the reply read in two pieces differs from the reply read whole");
        // Read turned the rejection into text, so it is thrown again here as the type this target
        // counts as clear. A text that starts with a digit is taken for a status code, and so for
        // a finished reply.
        if (whole.Length > 0 && !char.IsDigit(whole[0])) throw new InvalidDataException(whole);
    }

    /// <summary>
    /// The seed delegates run only when the runner calls them, not while the list is built. A
    /// target's name also feeds the runner's random seed and names its reproduction folder, so
    /// renaming one changes the inputs it gets and where its failures are written.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All()
    {
        var list = new List<FuzzTarget>
        {
            new("binary-stream", TableSeeds, TypedStream.Read, e => e is EndOfStreamException or InvalidCastException),
            new("version-file", c => [c.File(ConstDefine.VersionFileName)], b => VersionFile.Read(b, out _), e => e is ContentFileException),
            new("version-number", _ => [VersionFile.WriteVersionNumber("1.0.3")], b => VersionFile.ReadVersionNumber(b), e => e is ContentFileException),
            // The files are whole zlib streams: mutated as they are, nearly every input stops at the stream's checksum.
            // The "-layout" targets mutate the decompressed records and compress them again, so the readers below get them.
            new("version-file-layout", c => [Unzipped(c.File(ConstDefine.VersionFileName))], b => VersionFile.Read(Zipped(b), out _), e => e is ContentFileException),
            new("asset-info", c => [c.File(ConstDefine.AssetInfoFileName)], b => AssetInfoFile.Read(b, new Dictionary<string, AssetEntity>()), e => e is ContentFileException),
            new("asset-info-layout", c => [Unzipped(c.File(ConstDefine.AssetInfoFileName))], b => AssetInfoFile.Read(Zipped(b), new Dictionary<string, AssetEntity>()), e => e is ContentFileException),
            new("server-version-file", c => [c.File(ConstDefine.VersionFileName), CdnVersionFile.WriteVersionNumber("1.0.3")], ServerVersionFile, e => e is InvalidDataException),
            new("server-version-file-layout", c => [Unzipped(c.File(ConstDefine.VersionFileName)), Unzipped(CdnVersionFile.WriteVersionNumber("1.0.3"))], b => ServerVersionFile(Zipped(b)), e => e is InvalidDataException),
            new("bundle", c => c.Bundles.Values.Where(b => b.Length < 64 * 1024).ToArray(), Bundles.LoadEverything, FuzzTarget.NeverThrows),
            new("bundle-entry", Bundles.EntrySeeds, Bundles.LoadEntry, FuzzTarget.NeverThrows),
            new("bundle-manifest", c => c.Entries().Where(e => e.Path == BundleManifest.EntryName).Select(e => e.Bytes).ToArray(), b => BundleManifest.Parse(b), e => e is InvalidDataException),
            new("socket-package", _ => Socket.PackageSeeds(), b => PackageProtocol.decode(b), e => e is InvalidDataException),
            new("socket-stream", _ => Socket.StreamSeeds(), Socket.CutStream, FuzzTarget.NeverThrows),
            new("socket-message", _ => Socket.MessageSeeds(), Socket.DecodeMessage, Socket.IsClearError),
            new("server-socket-message", _ => Socket.MessageSeeds(), b => Server.Socket.PeerMessage.Read(b, new Dictionary<ushort, string> { [1] = "r", [2] = "chat.push" }), e => e is InvalidDataException),
            new("socket-handshake", _ => Socket.HandshakeSeeds(), Socket.ApplyHandshake, e => e is InvalidDataException),
            new("strict-json", c => [StrictJsonSeed, .. c.Entries().Where(e => e.Path.EndsWith(".json", StringComparison.Ordinal) && e.Bytes.Length < 16 * 1024).Take(8).Select(e => e.Bytes)], ReadWholeStrictJson, e => e is JsonException),
            new("preferences", _ => Preferences.Seeds(), Preferences.Load, FuzzTarget.NeverThrows),
            new("device-id", _ => ["0123456789abcdef0123456789abcdef\n"u8.ToArray(), """{"version": 1, "string": {"DeviceUtil.DeviceId": "0123456789abcdef0123456789abcdef"}}"""u8.ToArray()],
                b => { var t = Encoding.UTF8.GetString(b); _ = DeviceUtil.IdFromIdFile(t); _ = DeviceUtil.IdFromPreferenceText(t); }, FuzzTarget.NeverThrows),
            new("ai-script", c => c.Entries().Where(e => e.Path.StartsWith(AIDefine.AssetFolder, StringComparison.Ordinal)).Select(e => e.Bytes).ToArray(), b => BehaviorBuilder.Check(b, out _), FuzzTarget.NeverThrows),
            new("server-request", _ => ServerRequests.Seeds(), ServerRequests.Post, FuzzTarget.NeverThrows),
            new("http-reply", _ => HttpReplySeeds(), ReadHttpReply, FuzzTarget.NeverThrows),
            new("http-wire-reply", _ => HttpWireSeeds(), ReadHttpWire, e => e is InvalidDataException),
            new("map-file", c => c.Entries().Where(e => e.Path.EndsWith(".json", StringComparison.Ordinal) && e.Path.Contains("/Maps/", StringComparison.Ordinal)).Select(e => e.Bytes).ToArray(), b => TamselScript.WorldModule.MapFileReader.Read(b, out _), FuzzTarget.NeverThrows),
            new("material", c => c.Entries().Where(e => e.Path.EndsWith(".mat", StringComparison.Ordinal)).Select(e => e.Bytes).ToArray(), b => Engine.Effects.Material.Parse(b), e => e is InvalidDataException),
            new("timeline", _ => [TimelineSeed], b => Engine.Timeline.TimelineAsset.Parse(b), e => e is InvalidDataException),
            new("cut-scene-timeline", _ => [CutSceneSeed], b => TamselScript.Timeline.MovieClipKinds.Parse(b), e => e is InvalidDataException),
            new("buff-text", _ => [[3, 3, .. Encoding.UTF8.GetBytes("10,20,30|5\n1.5,2,2.5")], [0, 1, .. Encoding.UTF8.GetBytes("1\n1")]], TamselScript.Battle.BuffsFactory.ParseBuffText, FuzzTarget.NeverThrows),
            new("elf-symbols", _ => ElfSeeds(), b => Engine.Platform.ElfSymbols.Find(b, ["GetWindowHandle", "glfwSetMouseButtonCallback"]), e => e is FormatException),
            new("autoplay-check", _ => ["level=1;items=1:300,5:20"u8.ToArray()], b => PlayThrough.AutoPlayExpectation.Parse(System.Text.Encoding.UTF8.GetString(b)), FuzzTarget.NeverThrows),
            new("dungeon-wave-areas", _ => [TamselScript.DungeonService.DungeonConfigData.ReadWriteHandler.Write([new() { Radius = 2, Center = new(1, 3) }, new() { Radius = 5 }])], b => TamselScript.DungeonService.DungeonConfigData.ReadWriteHandler.ParseDungeonConfigData(b), e => e is InvalidDataException),
            new("roguelike-room-texts", _ => ["(1,3,2,4)|(2,2,1,5)"u8.ToArray(), "(1.3,1.2)"u8.ToArray()], b => { var t = Encoding.UTF8.GetString(b); _ = TamselScript.DungeonService.DungeonTexts.ParseSpawnSpec(t).Count(); _ = TamselScript.DungeonService.DungeonTexts.Floats(t); }, FuzzTarget.NeverThrows),
            new("sandbox-receipts", _ => [Encoding.UTF8.GetBytes("""[{"ProductId":"pack.one","ConfigId":1202,"OrderId":"7-638","Receipt":"e30.AAAA","TransactionId":"ab12"}]""")], b => TamselScript.Store.SandboxPurchaseService.ParsePending(b, out _), FuzzTarget.NeverThrows),
            new("push-pack-record", _ => [Encoding.UTF8.GetBytes("""{"push_pack_record":{"1":"2"},"push_pack_time":{"1":"1773136800"},"push_pack_bought":[2]}""")],
                b => new TamselScript.Store.PushPackModel(new PushPackRecordHost(Encoding.UTF8.GetString(b)), static () => null, static () => null).Load(), FuzzTarget.NeverThrows),
            new("server-table-digests", c => [c.File(ServerTables + Shared.TableDigests.FileName)], b => Shared.TableDigests.Parse(b, "list"), e => e is InvalidDataException),
            new("server-table", c => ServerTableSeeds(c), b => Server.Modules.TableFile.Parse("t.tsv", b).Rows.Sum(r => r.Id), e => e is InvalidDataException),
            new("server-item-table", c => [c.File(ServerTables + Server.Modules.Bag.ItemTable.FileName)], b => Server.Modules.Bag.ItemTable.Parse("t.tsv", b), e => e is InvalidDataException),
            new("server-task-target", _ => ["(0,5)"u8.ToArray(), " ( 3 , -2 ) "u8.ToArray()], b => Server.Modules.DailyTask.DailyTaskTables.ParseTarget(Encoding.UTF8.GetString(b)), FuzzTarget.NeverThrows),
            // The start-up's list of types to load ahead, shipped beside the executable.
            new("startup-type-list", _ => [TypeListSeed()], b => StartupTypeList.Load(b), FuzzTarget.NeverThrows),
            new("enchant-draw-record", _ => [Encoding.UTF8.GetBytes("""{"ts":1714560000,"drawcount":7}""")], b => TamselScript.EnchatDrawCard.EnchatDrawCardData.FromJson(System.Text.Json.Nodes.JsonValue.Create(Encoding.UTF8.GetString(b))), FuzzTarget.NeverThrows),
        };
        // Create is called for each input, inside the parse call. The slash in the name becomes an
        // underscore in the reproduction folder, because the runner replaces characters outside
        // letters, digits, '-', '_' and '.'.
        foreach (var slot in DataTableManager.Catalogue)
            list.Add(new("table/" + slot.DataTableName, c => TableSeed(c, slot), b => slot.Create().LoadFromBytes(b), IsTableError));
        // The localization table is added apart from the catalogue loop and has only a handmade
        // seed, so it needs nothing from the built content.
        list.Add(new("table/Localization", _ => [LocalizationSeed()], b => new LocalizationDBModel().LoadFromBytes(b), IsTableError));
        return list;
    }

    /// <summary>
    /// One type name a line, each in another form: a closed generic, an array of a nested type, a
    /// two-dimensional array, a generic inside a generic, a pointer, and a list over a bare type
    /// parameter.
    /// </summary>
    private static byte[] TypeListSeed() => Encoding.UTF8.GetBytes(string.Join('\n',
        "System.Collections.Generic.Dictionary`2<System.Int32,TamselScript.WorldModule.CombatHud.HpBarKind>",
        "System.Collections.Generic.Dictionary`2+Entry<System.String,System.Int32[]>[]",
        "System.ValueTuple`2<System.Int32,Engine.Rendering.Color>[,]",
        "R3.Subject`1<System.ValueTuple`2<System.Int32,System.String>>",
        "System.Int32*",
        "System.Collections.Generic.List`1<TSource>"));

    /// <summary>
    /// Ends in a slash so that a file name can be appended directly; FuzzContext.File then resolves
    /// the result against the content folder.
    /// </summary>
    private const string ServerTables = ContentBuilder.ContentBuild.ServerTablesFolder + "/";

    /// <summary>The server's tables that its rules read, as shipped (small ones, so a mutation is tried often).</summary>
    private static byte[][] ServerTableSeeds(FuzzContext c) =>
        new[] { "DailyTask_Basic.tsv", "DailyTask_Progress.tsv", "Sys_SceneMission.tsv", "Hero_Config.tsv" }.Select(t => c.File(ServerTables + t)).ToArray();

    /// <summary>
    /// A table wraps whatever its load raised in its own error; a wrapped fault of the code (a null, an index out of
    /// range) is still a failure, only a wrapped data error is clear.
    /// </summary>
    private static bool IsTableError(Exception e) =>
        e is DataTableException && e.InnerException is null or EndOfStreamException or FormatException or InvalidCastException or InvalidDataException or DataTableException;

    /// <summary>The saved push-pack record as the pushed packs read it at start; nothing else of the game is asked.</summary>
    private sealed class PushPackRecordHost(string record) : TamselScript.Store.IPushPackHost
    {
        /// <summary>
        /// The clock stands still, so an input gives the same result each time it is replayed,
        /// which minimising relies on. The time in the seed record, 1773136800, lies 800 seconds
        /// after this moment.
        /// </summary>
        public long ServerNow => 1_773_136_000;
        public DateTime ServerToday => DateTime.UnixEpoch.AddSeconds(ServerNow);
        public DateTime ToLocal(long unixSeconds) => DateTime.UnixEpoch.AddSeconds(unixSeconds);
        public int PlayerLevel => 1;
        public bool IsMissionFinished(int missionId) => false;
        /// <summary>
        /// Hands over the mutated input as the saved record, which is how the bytes under test
        /// reach the model.
        /// </summary>
        public string LoadRecord() => record;
        /// <summary>
        /// Writes are dropped, so nothing one input causes to be saved can reach the next.
        /// </summary>
        public void SaveRecord(string json) { }
        public void Show(TamselScript.Data.PushPackEntity pack) { }
        public void ShowEntry(TamselScript.Data.PushPackEntity pack, bool show) { }
    }

    // A small library of the running .NET itself stands in for the window library the click counter reads.
    private static IReadOnlyList<byte[]> ElfSeeds()
    {
        var path = Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "libSystem.Native.so");
        // Where the runtime has no such file the list is empty, and the runner then starts from a
        // single empty input instead of skipping the target.
        return File.Exists(path) ? [File.ReadAllBytes(path)] : [];
    }

    /// <summary>
    /// Used while seeds are gathered, which the runner does outside its exception handling. A
    /// content file that does not decompress therefore stops the run with this message and is not
    /// recorded as a parser failure.
    /// </summary>
    public static byte[] Unzipped(byte[] file) => ZlibHelper.Decompress(file) ?? throw new InvalidDataException("the seed is not a zlib stream");

    /// <summary>
    /// Called within the parse delegates, so the time and memory spent compressing count towards
    /// the limits the runner applies to the target.
    /// </summary>
    public static byte[] Zipped(byte[] layout) => ZlibHelper.Compress(layout)!;

    private static void ServerVersionFile(byte[] bytes)
    {
        // The finally block runs the second reader even when the first throws, so each input
        // reaches both. If both throw, the second exception replaces the first and is the one the
        // runner judges.
        try { CdnVersionFile.Read(bytes); }
        finally { CdnVersionFile.ReadVersionNumber(bytes); }
    }

    /// <summary>A cut-scene with a clip of every kind the game adds.</summary>
    private static readonly byte[] CutSceneSeed = Encoding.UTF8.GetBytes(
        "{\"duration\": 4, \"tracks\": [" +
        "{\"kind\": \"PlayResourceTrack\", \"clips\": [{\"start\": 0, \"end\": 1, \"args\": {\"Target\": \"MovieActor_Ref_Template\", \"TargetId\": 401, \"Position\": [1, 2, 0]}}]}," +
        "{\"kind\": \"EventTrack\", \"clips\": [{\"start\": 1, \"end\": 2, \"args\": {\"EventNameTarget\": \"Dialog_MoveToTarget\", \"IntParam\": 401, \"VectorParam\": [3, 4]}}]}," +
        "{\"kind\": \"DialogTrack\", \"clips\": [{\"start\": 1, \"end\": 3, \"args\": {\"UIStyle\": 2, \"Content2\": \"171402\"}}]}," +
        "{\"kind\": \"CameraScaleTrack\", \"clips\": [{\"start\": 0, \"end\": 3, \"args\": {\"TargetSize\": 4, \"Duration\": 2, \"CameraSpeed\": 0.5}}]}," +
        "{\"kind\": \"PlaySoundTrack\", \"clips\": [{\"start\": 0, \"end\": 1, \"args\": {\"AudioId\": 191, \"_1ForStart2ForStop\": 1}}]}]}");

    /// <summary>A timeline with every built-in track kind.</summary>
    private static readonly byte[] StrictJsonSeed = Encoding.UTF8.GetBytes("""{"a":[1,-2.5e3,true,null,"x\u00e9\ud83d\ude00\n"],"b":{"c":{},"d":[]}}""");

    // Everything a reader could touch later is touched here: what the parse let through must never fail at an access.
    private static void ReadWholeStrictJson(byte[] bytes)
    {
        static void Walk(JsonNode? node)
        {
            // A JSON null arrives as a null node, matches no case and ends the walk there. Numbers
            // and booleans are left to the ToJsonString call at the end.
            switch (node)
            {
                case JsonObject o:
                    // JsonObject and JsonValue can put off work until they are first used, so
                    // listing the properties and asking for each string brings out faults that the
                    // parse itself would not show.
                    foreach (var (_, v) in o) Walk(v);
                    break;
                case JsonArray a:
                    foreach (var v in a) Walk(v);
                    break;
                case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                    _ = v.GetValue<string>();
                    break;
            }
        }
        var root = Engine.Serialization.StrictJson.Parse(bytes);
        Walk(root);
        // Writing the tree out again touches the remaining values. Only JsonException is clear for
        // this target, so any other type raised in the walk or here is a failure. A root of null
        // has nothing to write.
        _ = root?.ToJsonString();
    }

    /// <summary>
    /// The tracks differ in the fields they carry: a clip without args, a clip with a fractional
    /// start, and a muted track.
    /// </summary>
    private static readonly byte[] TimelineSeed = Encoding.UTF8.GetBytes(
        """{"duration": 3, "tracks": [{"kind": "Activation", "name": "a", "clips": [{"start": 0, "end": 1}]},""" +
        """{"kind": "Animation", "name": "b", "clips": [{"start": 0.5, "end": 2, "args": {"clip": "idle"}}]},""" +
        """{"kind": "Audio", "name": "c", "muted": true, "clips": [{"start": 1, "end": 2, "args": {"clip": "hit"}}]}]}""");

    /// <summary>A language's text table of three rows, one key twice.</summary>
    private static byte[] LocalizationSeed()
    {
        using var ms = new MMO_MemoryStream();
        // The two counts must match what follows: 3 rows of 2 texts make the six strings below,
        // read in pairs as title/Tamsel, start/Start and title/TAMSEL. Adding a row means raising
        // the first count.
        ms.WriteInt(3);
        ms.WriteInt(2);
        foreach (var text in new[] { "title", "Tamsel", "start", "Start", "title", "TAMSEL" }) ms.WriteUTF8String(text);
        return ms.ToArray();
    }

    /// <summary>
    /// Filled from the first context that asks and kept for the whole process, so the table targets
    /// share one pass over the bundles. When two entries have the same bare name, the first one is
    /// kept.
    /// </summary>
    private static Dictionary<string, byte[]>? s_tables;

    /// <summary>The table files of the table bundle, by table name.</summary>
    private static Dictionary<string, byte[]> Tables(FuzzContext c) => s_tables ??= c.Entries()
        .Where(e => e.Bundle.EndsWith(ConstDefine.DataTableBundle, StringComparison.Ordinal) && e.Path != BundleManifest.EntryName)
        .GroupBy(e => BundleManifest.BareName(e.Path))
        .ToDictionary(g => g.Key, g => g.First().Bytes, StringComparer.Ordinal);

    /// <summary>
    /// The typed stream takes these files as plain bytes that pick its reads, not as tables, so
    /// their layout does not matter to it.
    /// </summary>
    private static IReadOnlyList<byte[]> TableSeeds(FuzzContext c) => Tables(c).Values.ToArray();

    /// <summary>The table's shipped file (when the content has rows for it) and rows made from its schema.</summary>
    private static IReadOnlyList<byte[]> TableSeed(FuzzContext c, TableSlot slot)
    {
        // Rows are made even when a shipped file exists. A table without shipped rows thus still
        // has a seed that gets past the header and into its cells.
        var made = MadeRows(RowSchema.Of(slot.RowType));
        return Tables(c).TryGetValue(slot.DataTableName, out var bytes) ? [bytes, made] : [made];
    }

    /// <summary>
    /// Picked by column index plus row number, wrapping at six. Column 4 gets the empty text in the
    /// first row, "1,2,3" in the second and "1,2|3,4" in the third, so one column meets several
    /// forms.
    /// </summary>
    private static readonly string[] SampleTexts = ["1,2|3,4", "1001#2,3,0.5,1|4", "3", "a,b", "", "1,2,3"];

    /// <summary>Three rows whose cells hold small numbers and the list forms text columns use, so post-load parsers run.</summary>
    private static byte[] MadeRows(RowSchema schema)
    {
        var rows = new List<DataTableEntityBase>();
        for (var r = 0; r < 3; r++)
        {
            var row = schema.CreateRow();
            row.Id = r + 1;
            foreach (var col in schema.Columns)
            {
                // The id was set before the loop, and skipping its column keeps the rows at 1, 2
                // and 3.
                if (col.Name == nameof(DataTableEntityBase.Id)) continue;
                // Each value is boxed in its column's own type. The byte cast matters, because r +
                // 1 is an int and would otherwise be boxed as one. Column types not named here get
                // a text.
                col.SetValue(row, col.Type switch
                {
                    ColumnType.Int => (object)(r + 1),
                    ColumnType.Float => 1.5f,
                    ColumnType.Bool => true,
                    ColumnType.Byte => (byte)(r + 1),
                    _ => SampleTexts[(col.Index + r) % SampleTexts.Length],
                });
            }
            rows.Add(row);
        }
        return schema.WriteTable(rows);
    }

    /// <summary>The typed binary stream driven by its own bytes: each byte picks the next read.</summary>
    private static class TypedStream
    {
        public static void Read(byte[] bytes)
        {
            using var ms = new MMO_MemoryStream(bytes);
            var ops = 0;
            // Each pass uses up at least the choosing byte, so the loop ends by itself; the cap of
            // 10,000 reads bounds the work on large table files.
            while (ms.Position < ms.Length && ops++ < 10_000)
            {
                // Values 0 to 8 choose a fixed-type read and 9 to 11 a string, so a byte of 14
                // gives 2 and reads an int. A read past the end may throw EndOfStreamException,
                // which the target accepts.
                switch (ms.ReadUInt8() % 12)
                {
                    case 0: ms.ReadShort(); break;
                    case 1: ms.ReadUShort(); break;
                    case 2: ms.ReadInt(); break;
                    case 3: ms.ReadUInt(); break;
                    case 4: ms.ReadLong(); break;
                    case 5: ms.ReadULong(); break;
                    case 6: ms.ReadFloat(); break;
                    case 7: ms.ReadDouble(); break;
                    case 8: ms.ReadBool(); break;
                    default: ms.ReadUTF8String(); break;
                }
            }
        }
    }

    /// <summary>
    /// Seeds and drivers for the layers of the socket protocol: packages, the stream they arrive
    /// in, messages and the handshake. The seeds build on each other, as the handshake reply
    /// becomes the body of a package and the packages are joined into the stream. Inside
    /// FuzzTargets the name Socket means this class, so the network type is written out in full.
    /// </summary>
    private static class Socket
    {
        /// <summary>
        /// One route with required, optional and repeated fields, scalar types and a nested
        /// message. Each "__tags" object maps the tag numbers back to field names, so a field added
        /// here needs an entry in both places.
        /// </summary>
        private const string Schemas = """
            {
              "r": {
                "a": {"option": "required", "type": "uInt32", "tag": 1},
                "list": {"option": "repeated", "type": "uInt32", "tag": 2},
                "s": {"option": "optional", "type": "string", "tag": 3},
                "f": {"option": "optional", "type": "float", "tag": 4},
                "i": {"option": "optional", "type": "int32", "tag": 5},
                "z": {"option": "optional", "type": "sInt32", "tag": 6},
                "d": {"option": "optional", "type": "double", "tag": 7},
                "p": {"option": "optional", "type": "Point", "tag": 8},
                "ps": {"option": "repeated", "type": "Point", "tag": 9},
                "__messages": {
                  "Point": {"x": {"option": "required", "type": "sInt32", "tag": 1}, "__messages": {}, "__tags": {"1": "x"}}
                },
                "__tags": {"1": "a", "2": "list", "3": "s", "4": "f", "5": "i", "6": "z", "7": "d", "8": "p", "9": "ps"}
              }
            }
            """;

        /// <summary>
        /// The codes must agree with those MessageSeeds passes to EncodePush, 1 for "r" and 2 for
        /// "chat.push", or the seeds would no longer match their routes.
        /// </summary>
        private static readonly JsonObject Dict = new() { ["r"] = 1, ["chat.push"] = 2 };
        private static MessageProtocol? s_protocol;

        /// <summary>
        /// Built on first use and then shared by all inputs of the message target. The schema text
        /// is parsed twice so that the two directions get separate trees.
        /// </summary>
        private static MessageProtocol Protocol => s_protocol ??= new MessageProtocol(Dict, JsonNode.Parse(Schemas)!.AsObject(), JsonNode.Parse(Schemas)!.AsObject());

        public static IReadOnlyList<byte[]> PackageSeeds() =>
        [
            PackageProtocol.encode(PackageType.PKG_DATA, Encoding.UTF8.GetBytes("{\"a\":1}")),
            PackageProtocol.encode(PackageType.PKG_HEARTBEAT, []),
            PackageProtocol.encode(PackageType.PKG_HANDSHAKE, HandshakeSeeds()[0]),
        ];

        /// <summary>A stream of several packages, one with an empty body, as one read brings them.</summary>
        public static IReadOnlyList<byte[]> StreamSeeds() => [[.. PackageSeeds().SelectMany(p => p), .. PackageProtocol.encode(PackageType.PKG_KICK)]];

        /// <summary>
        /// The stream cut into packages as the client's receive thread cuts it: in one read, a byte a read and in reads of
        /// seven bytes. Packages that lie whole in a read are handed on where they lie and the others are gathered, so
        /// every way of reading must give the same packages and the same close.
        /// </summary>
        public static void CutStream(byte[] bytes)
        {
            // The single read is the reference for the others. For empty input the step is zero,
            // but the loop in Cut does not start, so every reading gives an empty text.
            var whole = Cut(bytes, bytes.Length);
            foreach (var read in new[] { 1, 7 })
                if (Cut(bytes, read) != whole) throw new InvalidOperationException($"reads of {read} bytes cut the stream differently from one read");
        }

        /// <summary>
        /// Records what the transporter reports, in order: each package as hex followed by '|', and
        /// "closed" when it closes. Comparing two such texts compares packages, their order and the
        /// close at once.
        /// </summary>
        private static string Cut(byte[] bytes, int read)
        {
            var seen = new StringBuilder();
            // This socket is never connected. It only satisfies the constructor, and the bytes go
            // in through consume.
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            var transporter = new Transporter(socket, p => seen.Append(Convert.ToHexString(p)).Append('|'), () => seen.Append("closed"));
            // The last argument is an end position, not a length: ten bytes in reads of seven are
            // passed as 0 to 7, then 7 to 10. Feeding stops once the transporter has closed.
            for (var at = 0; at < bytes.Length && !transporter.IsClosed; at += read)
                transporter.consume(bytes, at, Math.Min(bytes.Length, at + read));
            return seen.ToString();
        }

        /// <summary>What the peer sends: a schema push by route code, JSON pushes and a response.</summary>
        public static IReadOnlyList<byte[]> MessageSeeds() =>
        [
            Server.Socket.PeerMessage.EncodePush("r", Convert.FromHexString("0805100301020 31A0261622500 00C03F28013002420208054A0208014A020803".Replace(" ", "")), 1),
            Server.Socket.PeerMessage.EncodePush("chat.push", Encoding.UTF8.GetBytes("""{"text":"hello","n":3}"""), 2),
            Server.Socket.PeerMessage.EncodePush("other", Encoding.UTF8.GetBytes("""{"k":["x",1,true]}""")),
            Server.Socket.PeerMessage.EncodeResponse(1, Encoding.UTF8.GetBytes("""{"code":200}""")),
        ];

        public static void DecodeMessage(byte[] bytes) => Protocol.decode(bytes);

        /// <summary>
        /// A message body can be schema-encoded or JSON, so the error types of both libraries count
        /// as clear. ApplyHandshake applies the same test to the messages it decodes.
        /// </summary>
        public static bool IsClearError(Exception e) => e is InvalidDataException or InvalidProtocolBufferException or JsonException;

        /// <summary>
        /// A JsonNode can have only one parent, and adding it to a second throws. That is why Dict
        /// is cloned and Schemas is parsed anew for each side.
        /// </summary>
        public static IReadOnlyList<byte[]> HandshakeSeeds() =>
        [
            Encoding.UTF8.GetBytes(new JsonObject
            {
                ["code"] = 200,
                ["sys"] = new JsonObject
                {
                    ["heartbeat"] = 3,
                    ["dict"] = Dict.DeepClone(),
                    ["protos"] = new JsonObject { ["server"] = JsonNode.Parse(Schemas), ["client"] = JsonNode.Parse(Schemas) },
                },
                ["user"] = new JsonObject { ["name"] = "p1" },
            }.ToJsonString()),
        ];

        /// <summary>The reply read as the client reads it, and its dictionary and schemas built into a message protocol.</summary>
        public static void ApplyHandshake(byte[] bytes)
        {
            var reply = TamselScript.ServerModule.Protocol.ParseHandshakeReply(bytes);
            // Without a "sys" object there is nothing to build a protocol from, so the input ends
            // here as handled.
            if (reply["sys"] is not JsonObject sys) return;
            var protos = sys["protos"] as JsonObject;
            // A part that is missing or of another JSON kind is passed on as null, so the
            // constructor is tried with incomplete replies too.
            var protocol = new MessageProtocol(sys["dict"] as JsonObject, protos?["server"] as JsonObject, protos?["client"] as JsonObject);
            // Here the messages are well formed and the schemas are the mutated part. A clear
            // error ends only that message and the next is still tried; other exceptions leave the
            // method and are judged by the target.
            foreach (var seed in MessageSeeds())
                try { protocol.decode(seed); }
                catch (Exception e) when (IsClearError(e)) { }
        }
    }

    private static class Preferences
    {
        /// <summary>
        /// Seeds and Load use this one file, in a temporary folder made once per process, so two
        /// loads must not run at the same time.
        /// </summary>
        private static readonly string s_path = Path.Combine(Directory.CreateTempSubdirectory("fuzz-prefs-").FullName, "prefs.json");

        public static IReadOnlyList<byte[]> Seeds()
        {
            var store = new PreferenceStore(s_path);
            store.SetInt("Language", 2);
            store.SetFloat("Volume", 0.5f);
            store.SetString("Account", "guest-1");
            // Save has to come before the file is read back, as the seed is the text the store
            // itself writes for an int, a float and a string.
            store.Save();
            return [File.ReadAllBytes(s_path)];
        }

        public static void Load(byte[] bytes)
        {
            var dir = Path.GetDirectoryName(s_path)!;
            // Clears files set aside under this pattern during earlier inputs, so that they do not
            // pile up over a long run.
            foreach (var aside in Directory.EnumerateFiles(dir, "prefs.json.corrupt-*")) File.Delete(aside);
            File.WriteAllBytes(s_path, bytes);
            // Counting the keys makes the store produce its contents, whether it reads the file
            // when constructed or only on first use.
            _ = new PreferenceStore(s_path).Keys.Count();
        }
    }
}
