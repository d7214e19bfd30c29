using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;

namespace TamselFramework;

/// <summary>
/// Developer pictures of the game as PNG files in the data folder: F9 draws the world camera once into a
/// texture of <see cref="ScreenSize"/> and writes it; F8 writes the last screen frame. Nothing in the game
/// calls it: it is there in developer runs (the console option) only.
/// </summary>
public sealed class ScreenShot : Behaviour
{
    public const string Folder = "ScreenShots";
    public const Key CameraKey = Key.F9;
    public const Key ScreenKey = Key.F8;

    /// <summary>The camera captured; the world's scene camera when none is set.</summary>
    [Serialized] public Camera? Camera;
    [Serialized] public int ScreenWidth = 2048;
    [Serialized] public int ScreenHeight = 1024;

    public static ScreenShot Attach()
    {
        var owner = new SceneObject(nameof(ScreenShot));
        SceneObject.KeepAcrossSceneLoads(owner);
        owner.AddComponent<DataPathKeeper>();
        Attached = owner.AddComponent<ScreenShot>();
        TamselScript.Battle.KindPictures.StartIfAsked();
        return Attached;
    }

    /// <summary>The one a developer run attached; none in a player's run.</summary>
    public static ScreenShot? Attached { get; private set; }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(CameraKey)) CaptureCamera(Camera ?? TamselScript.WorldModule.WorldManager.Current?.Camera.SceneCamera ?? Camera.Main, ScreenWidth, ScreenHeight);
        if (Input.GetKeyDown(ScreenKey)) CaptureScreen();
    }

    /// <summary>Draws the camera once into a new texture of that size and writes it; the file's path, or null.</summary>
    public string? CaptureCamera(Camera? camera, int width, int height)
    {
        if (camera is null) return Report(null, "no camera to capture");
        return Write(EngineRuntime.Current.Rendering.CaptureCamera(camera, Math.Max(1, width), Math.Max(1, height)), "camera");
    }

    /// <summary>Writes the last screen frame; the file's path, or null.</summary>
    public string? CaptureScreen() => Write(EngineRuntime.Current.Rendering.CaptureScreen(), "screen");

    private string? Write(byte[]? png, string what)
    {
        if (png is null) return Report(null, $"the device cannot read back the {what} picture");
        var dir = (GetComponent<DataPathKeeper>() ?? SceneObject.AddComponent<DataPathKeeper>()).GetPath();
        try
        {
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, $"{what}_{DateTime.Now.ToString("yyyyMMdd_HHmmss_fff", CultureInfo.InvariantCulture)}.png");
            File.WriteAllBytes(path, png);
            return Report(path, $"{what} picture written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Report(null, $"the {what} picture could not be written: {e.Message}");
        }
    }

    private static string? Report(string? path, string message)
    {
        if (path is null) EngineLog.Warning(message);
        else EngineLog.Info(message);
        return path;
    }
}

/// <summary>Keeps the folder for developer pictures under the data folder, worked out on first use.</summary>
public sealed class DataPathKeeper : Behaviour
{
    private string? _path;

    public string GetPath() => _path ??= Path.Combine(Engine.Platform.Application.PersistentDataPath, ScreenShot.Folder);
}
