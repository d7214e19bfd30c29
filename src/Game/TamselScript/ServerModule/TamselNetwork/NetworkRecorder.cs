using System.Text.Json.Nodes;
using Engine;
using Engine.Objects;

namespace TamselScript.ServerModule;

/// <summary>The traffic recorder the network module creates at start. It records nothing yet.</summary>
public sealed class NetworkRecorder : Behaviour
{
    private static NetworkRecorder? s_instance;

    public JsonArray recordData = new();
    public double timer;

    /// <summary>The held recorder; else the first one in the loaded scenes; else a new object "NetworkRecorder" with one.</summary>
    public static NetworkRecorder Instance
    {
        get
        {
            if (IsAlive(s_instance)) return s_instance!;
            s_instance = EngineRuntime.Current.Scenes.FindFirst<NetworkRecorder>(includeInactive: true)
                         ?? new SceneObject("NetworkRecorder").AddComponent<NetworkRecorder>();
            return s_instance;
        }
    }

    public void Record(string tag, JsonObject data) { }
}
