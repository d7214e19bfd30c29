using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using TamselFramework;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Data;

/// <summary>
/// The guide's save data: the guides recorded as finished (with the item ids whose first-get popup was shown:
/// both share one list) and the scene movies that have run. Every change goes to the server at once
/// ("guide/task", "guide/movie"); the login data brings both lists back under "user_guide". The lists only grow.
/// </summary>
public sealed class GuideDataMgr : NetDataManager.INetDataRecovery, LocalStorageMgr.ILocalStorageHandler, TamselFramework.IGuideRecords
{
    public const string SaveKey = "user_guide";
    public const string Head = "guide";
    public const string MoviesKey = "FinishSceneMovie";
    public const string TasksKey = "FinishedTaskGuide";
    public const string TaskCommand = "guide/task";
    public const string TaskField = "guide_task";
    public const string MovieCommand = "guide/movie";
    public const string MovieField = "guide_movie";

    private readonly NetDataManager _hub;
    private List<int> _tasks = new();
    private List<int> _movies = new();

    public GuideDataMgr(NetDataManager hub) => _hub = hub;

    public IReadOnlyList<int> FinishedTasks => _tasks;
    public IReadOnlyList<int> FinishedSceneMovies => _movies;

    public bool IsGuideFinished(GuideId id) => _tasks.Contains((int)id);
    public bool IsTaskIdFinished(int id) => _tasks.Contains(id);
    public bool IsSceneMovieFinished(int id) => _movies.Contains(id);

    /// <summary>Records a guide once; a guide already recorded sends nothing.</summary>
    public void FinishTaskGuide(GuideId id)
    {
        EngineLog.Info($"FinishTaskGuide taskEnum >>{id}");
        if (_tasks.Contains((int)id)) return;
        _tasks.Add((int)id);
        Send(TaskCommand, new JsonObject { [TaskField] = (int)id });
    }

    /// <summary>Records a number (a first-get item id) every time it is called.</summary>
    public void AddFinishedTask(int id)
    {
        _tasks.Add(id);
        EngineLog.Info($"FinishTaskGuide taskEnum >>{id}");
        Send(TaskCommand, new JsonObject { [TaskField] = id });
    }

    public void FinishSceneMovie(int id)
    {
        _movies.Add(id);
        Send(MovieCommand, new JsonObject { [MovieField] = id });
    }

    private void Send(string command, JsonObject body) => _hub.Request(command, body, null, null, RetryPolicy.AutoRetry);

    /// <summary>Takes the first slot of the login data and the "guide" head of the local copies.</summary>
    public void Register(LocalStorageMgr? local = null)
    {
        _hub.RegisterRecovery(NetDataSlot.GuideDataMgr, this);
        (local ?? LocalStorageMgr.Instance).TryRegister(Head, this);
    }

    public void Recover(ref JsonObject data)
    {
        _tasks = new List<int>();
        _movies = new List<int>();
        if (NetJson.ObjectOrText(data[SaveKey]) is not { } saved) return;
        _movies = ReadList(saved[MoviesKey]);
        _tasks = ReadList(saved[TasksKey]);
    }

    /// <summary>A list of ints, or the JSON text of one; anything else reads as empty, a non-number element is skipped.</summary>
    private static List<int> ReadList(JsonNode? node)
    {
        var list = new List<int>();
        if (NetJson.ArrayOrText(node) is not JsonArray array) return list;
        foreach (var element in array)
            if (NetJson.TryInt(element, out var id)) list.Add(id);
        return list;
    }

    public JsonObject ToJson() => new()
    {
        [MoviesKey] = new JsonArray(_movies.Select(static m => (JsonNode)m).ToArray()),
        [TasksKey] = new JsonArray(_tasks.Select(static t => (JsonNode)t).ToArray()),
    };

    /// <summary>Writes the local copy: {"FinishSceneMovie": [...], "FinishedTaskGuide": [...]}.</summary>
    public void SaveLocal() => Prefs.SetString(SaveKey, ToJson().ToJsonString());

    void LocalStorageMgr.ILocalStorageHandler.FillLocalData(ref JsonObject data)
    {
        var text = Prefs.GetString(SaveKey);
        if (text.Length == 0) return;
        if (JsonNode.Parse(text) is JsonObject saved) data[SaveKey] = saved;
        else throw new JsonException($"the local copy \"{SaveKey}\" is not an object");
    }

    void LocalStorageMgr.ILocalStorageHandler.ApplyServerData(JsonObject data)
    {
        Recover(ref data);
        SaveLocal();
    }

    void LocalStorageMgr.ILocalStorageHandler.HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure) => SaveLocal();
}
