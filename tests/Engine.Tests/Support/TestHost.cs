/*
 * Starts a HeadlessHost on a uniquely named temporary folder, steps it by frames, and on disposal
 * ends it and deletes the folder.
 */
using Engine.Hosting;

namespace Engine.Tests.Support;

/// <summary>A headless host on a throwaway data folder.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(double fixedDelta = 1.0 / 60.0)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { PersistentDataPath = DataDir, FixedDeltaTime = fixedDelta });
        Host.Initialize();
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        // The host goes first, as it may still use files in the folder.
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
