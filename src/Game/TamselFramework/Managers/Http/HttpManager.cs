using System.Globalization;
using System.Text.Json;
using Engine.Logging;
using Main;

namespace TamselFramework;

/// <summary>
/// Plain GET and POST calls of the framework with awaitable results, each one boot <see cref="HttpRoutine"/>. With
/// <c>loadingCircle</c> a call waits its turn in the shared task group (which shows the busy indicator); otherwise it
/// starts at once. The text calls unwrap the envelope {"Status", "Content"}, where Status 1 means success.
/// </summary>
public sealed class HttpManager
{
    private readonly TaskManager? m_Tasks;

    public HttpManager(TaskManager? tasks = null) => m_Tasks = tasks;

    public string WebAccountUrl { get; private set; } = "";
    public string TestWebAccountUrl { get; private set; } = "";
    public bool IsTest { get; private set; }
    public string AccountUrl => IsTest ? TestWebAccountUrl : WebAccountUrl;

    private TaskManager? Tasks => m_Tasks ?? GameEntry.Task;

    /// <summary>Copies the account addresses from the boot settings.</summary>
    public void Init()
    {
        var settings = MainEntry.ParamsSettings;
        WebAccountUrl = settings.WebAccountUrl;
        TestWebAccountUrl = settings.TestWebAccountUrl;
        IsTest = settings.IsTest;
    }

    /// <summary>The reply reaches <paramref name="callback"/>; a failed request logs "UITipLogOut" and calls nothing.</summary>
    public void Get(string url, bool loadingCircle, HttpSendDataCallBack? callback) => Send(url, null, false, loadingCircle, callback, null);

    public void Post(string url, string? json, bool loadingCircle, HttpSendDataCallBack? callback) => Send(url, json, true, loadingCircle, callback, null);

    public void GetText(string url, bool loadingCircle, Action<string>? onText) => Get(url, loadingCircle, args => Unwrap(args, onText));

    public void PostText(string url, string? json, bool loadingCircle, Action<string>? onText) => Post(url, json, loadingCircle, args => Unwrap(args, onText));

    /// <summary>The routine's own reply arguments, also on failure (then <see cref="HttpCallBackArgs.HasError"/> is set). Copy Data before the next wait.</summary>
    public ETTask<HttpCallBackArgs> GetArgsAsync(string url, bool loadingCircle)
    {
        var task = ETTask<HttpCallBackArgs>.Create();
        Send(url, null, false, loadingCircle, task.SetResult, task.SetResult);
        return task;
    }

    public ETTask<HttpCallBackArgs> PostArgsAsync(string url, string? json, bool loadingCircle)
    {
        var task = ETTask<HttpCallBackArgs>.Create();
        Send(url, json, true, loadingCircle, task.SetResult, task.SetResult);
        return task;
    }

    /// <summary>The "Content" text of a Status-1 reply; null when the request failed or the reply is no success.</summary>
    public ETTask<string?> GetAsync(string url, bool loadingCircle)
    {
        var task = ETTask<string?>.Create();
        Send(url, null, false, loadingCircle, args => task.SetResult(ContentOf(args)), _ => task.SetResult(null));
        return task;
    }

    public ETTask<string?> PostAsync(string url, string? json, bool loadingCircle)
    {
        var task = ETTask<string?>.Create();
        Send(url, json, true, loadingCircle, args => task.SetResult(ContentOf(args)), _ => task.SetResult(null));
        return task;
    }

    private void Send(string url, string? json, bool post, bool loadingCircle, HttpSendDataCallBack? onReply, Action<HttpCallBackArgs>? onError)
    {
        void Work(TaskRoutine routine)
        {
            var http = HttpRoutine.Create();
            HttpSendDataCallBack inner = args =>
            {
                // The task ends first, so the next queued call may run and the busy indicator may close.
                routine.Complete();
                if (args.HasError)
                {
                    EngineLog.Error("UITipLogOut");
                    onError?.Invoke(args);
                    return;
                }
                onReply?.Invoke(args);
            };
            if (post) http.Post(url, json, inner);
            else http.Get(url, inner);
        }

        var tasks = Tasks;
        if (loadingCircle && tasks is not null) tasks.AddTask(Work);
        else Work(new TaskRoutine());
    }

    private static void Unwrap(HttpCallBackArgs args, Action<string>? onText)
    {
        var content = ContentOf(args);
        if (content is not null) onText?.Invoke(content);
    }

    // The envelope's "Content" when "Status" reads as 1; a reply that is not such an envelope gives null.
    private static string? ContentOf(HttpCallBackArgs args)
    {
        var text = args.Value;
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var status = int.TryParse(JsonHelper.GetJsonValue(text, "Status"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
            return status == 1 ? JsonHelper.GetJsonValue(text, "Content") : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            return null;
        }
    }
}
