/*
 * Captures a camera with a known clear colour through ScreenShot, then checks the returned path,
 * the PNG's size and its exact bytes. A TestHost is created for the test and disposed after it.
 */
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using global::TamselFramework;

namespace Game.Tests.TamselFramework.Test;

public sealed class ScreenShotTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_camera_capture_is_a_png_of_the_asked_size_in_the_data_folder()
    {
        var camera = new SceneObject("shot camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(10, 20, 30);
        camera.ClearsScreen = true;
        var shot = ScreenShot.Attach();

        var path = shot.CaptureCamera(camera, 64, 32);

        Assert.NotNull(path);
        Assert.StartsWith(Engine.Platform.Application.PersistentDataPath, path);
        var png = File.ReadAllBytes(path!);
        Assert.True(ImageInfo.TryReadPngSize(png, out var w, out var h));
        // Width and height differ, so swapped dimensions would fail here.
        Assert.Equal((64, 32), (w, h));
        // The headless device draws nothing: the picture is the camera's clear colour.
        Assert.Equal(ImageInfo.SolidPng(64, 32, new Color(10, 20, 30)), png);
        // A missing camera is answered with a null path instead of an exception.
        Assert.Null(shot.CaptureCamera(null, 64, 32));
    }
}
