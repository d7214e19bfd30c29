namespace TamselScript.ServerModule;

public sealed partial class GameNetworkSystem
{
    /// <summary>The network settings the host loaded (keys, common parameters, HTTPDNS server); none reads the file and the environment.</summary>
    public static NetworkSettings? Settings { get; set; }

    partial void InitHttpLayer()
    {
        // Did "123", the application id and pkgver "10000" unless the settings say otherwise; signing stays off.
        (Settings ?? NetworkSettings.Load(null)).Apply();
        HttpNetworkSystem.Instance.SetFactory(new HttpFactoryImpl());
        HTTPDNSSystem.Instance.Init(HTTPDNSFactory.ProviderType.CY);
        // Socket connects and sends share the app's one worker queue with the HTTP sends.
        IClient.Worker = work => TaskSystem.Instance.Enqueue(work);
    }

    partial void InitServiceCenterAndRecorder()
    {
        NetworkServiceCenter.Instance.SetServiceListUrl(null);
        _ = NetworkRecorder.Instance;
    }
}
