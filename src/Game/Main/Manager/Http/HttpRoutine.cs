using System.Collections;
using System.Text;
using Engine;
using Engine.Networking;
using Engine.Routines;

namespace Main;

/// <summary>
/// Sends one HTTP GET or POST, retries it on failure and hands the outcome to a callback on the main thread. Take a
/// fresh routine from the class-object pool for every request and let it go: it returns itself to the pool after the
/// callback. Each attempt runs as a frame routine on the boot component.
/// </summary>
public sealed class HttpRoutine
{
    /// <summary>Seconds one attempt may take.</summary>
    public const int RequestTimeoutSeconds = 30;

    private readonly HttpCallBackArgs m_CallBackArgs = new();
    private readonly Dictionary<string, object> m_Dic = new();
    private HttpSendDataCallBack? m_CallBack;
    private int m_CurrRetry;
    private string? m_Url;
    private string? m_Json;
    private WebRequest? m_Request;

    /// <summary>
    /// The wait before a later retry, given its seconds of scaled game time: a frame-routine wait. Tests put their own
    /// in, so what they check is the waits asked for, not how long a busy machine took.
    /// </summary>
    internal static Func<int, object?> RetryWait { get; set; } = static seconds => new WaitSeconds(seconds);

    /// <summary>True from the start of a request until just before its callback.</summary>
    public bool IsBusy { get; set; }

    /// <summary>A routine from the boot class-object pool.</summary>
    public static HttpRoutine Create() => MainEntry.ClassObjectPool.Dequeue<HttpRoutine>();

    /// <summary>Sends a GET; ignored (the callback never runs) while the routine is busy.</summary>
    public void Get(string url, HttpSendDataCallBack? callBack)
    {
        if (IsBusy) return;
        m_CallBack = callBack;
        m_Url = url;
        IsBusy = true;
        GetUrl(url);
    }

    /// <summary>Sends a POST of <paramref name="json"/>; ignored (the callback never runs) while the routine is busy.</summary>
    public void Post(string url, string? json, HttpSendDataCallBack? callBack)
    {
        if (IsBusy) return;
        m_CallBack = callBack;
        m_Url = url;
        m_Json = json;
        IsBusy = true;
        PostUrl(url);
    }

    /// <summary>One GET attempt.</summary>
    public void GetUrl(string url) => Run(WebRequest.Get(url));

    /// <summary>One POST attempt; the first attempt wraps the body when the boot settings ask for it.</summary>
    public void PostUrl(string url)
    {
        var request = new WebRequest(url, WebRequest.MethodPost);
        if (!string.IsNullOrWhiteSpace(m_Json))
        {
            var settings = MainEntry.ParamsSettings;
            if (settings.PostIsEncrypt && m_CurrRetry == 0) m_Json = WrapBody(m_Json);
            request.UploadBody = Encoding.UTF8.GetBytes(m_Json);
            if (!string.IsNullOrWhiteSpace(settings.PostContentType)) request.SetRequestHeader("Content-Type", settings.PostContentType);
        }
        Run(request);
    }

    // The posted body inside a small signed envelope. Nothing is enciphered: the sign only ties the stamp to the device.
    private string WrapBody(string json)
    {
        var t = MainEntry.SysDataMgr.CurrTimeStamp;
        var deviceId = DeviceUtil.GetDeviceId();
        m_Dic.Clear();
        m_Dic["value"] = json;
        m_Dic["deviceIdentifier"] = deviceId;
        m_Dic["deviceModel"] = DeviceUtil.GetDeviceModel();
        m_Dic["sign"] = EncryptUtil.Md5($"{t}:{deviceId}")!;
        m_Dic["t"] = t;
        return JsonHelper.ToJson(m_Dic);
    }

    private void Run(WebRequest request)
    {
        m_Request = request;
        EngineRuntime.Current.Routines.Start(MainEntry.Instance, Request(request));
    }

    private IEnumerator Request(WebRequest request)
    {
        request.Timeout = RequestTimeoutSeconds;
        // The reply is held in memory whole: it gets the cap of every reply read that way.
        request.MaxBodyBytes = HttpReplyReader.MaxReplyLength;
        request.Send();
        while (!request.IsDone) yield return null;

        if (request.Result == WebRequestResult.Success)
        {
            IsBusy = false;
            m_CallBackArgs.HasError = false;
            m_CallBackArgs.Data = request.Data;
            m_CallBackArgs.Value = Encoding.UTF8.GetString(m_CallBackArgs.Data);
        }
        else
        {
            // The first failure is retried at once; every later one waits first.
            if (m_CurrRetry > 0) yield return RetryWait(MainEntry.HttpRetryInterval);
            m_CurrRetry++;
            if (m_CurrRetry <= MainEntry.HttpRetry)
            {
                var again = request.Method;
                request.Dispose();
                if (again == WebRequest.MethodGet) GetUrl(m_Url!);
                else PostUrl(m_Url!);
                yield break;
            }
            IsBusy = false;
            m_CallBackArgs.HasError = true;
            m_CallBackArgs.Value = request.Error;
            m_CallBackArgs.Data = null;
        }

        if (!string.IsNullOrWhiteSpace(m_CallBackArgs.Value))
            MainEntry.LogInfo(BootLogCategory.NetWork, "WebAPI回调:{0}, ==>>{1}", m_Url, m_CallBackArgs);
        var callBack = m_CallBack;
        try
        {
            callBack?.Invoke(m_CallBackArgs);
        }
        finally
        {
            m_CurrRetry = 0;
            m_Url = null;
            m_Json = null;
            m_CallBack = null;
            m_Dic.Clear();
            m_CallBackArgs.Data = null;
            request.Dispose();
            m_Request = null;
            MainEntry.ClassObjectPool.Enqueue(this);
        }
    }

    /// <summary>The request of the attempt under way (for diagnostics); null between requests.</summary>
    internal WebRequest? CurrentRequest => m_Request;
}
