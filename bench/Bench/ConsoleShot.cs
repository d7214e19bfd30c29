/*
 * Draws a fixed console scene in a throwaway host and captures one frame of it. The argument count
 * and the display are checked before a window or folder is made, then the frames run and the last
 * picture goes to the path given. The exit code tells the outcomes apart: 2 for wrong usage, 1 for
 * no display or no captured frame, 0 once the PNG is written.
 */
using Engine.Hosting;
using Engine.Objects;
using Engine.Raylib;
using Engine.Rendering;
using TamselScript.ServerModule;

namespace Bench;

/// <summary>
/// "console-shot FILE": opens the game window, switches the log console on, writes a few lines of each kind and saves
/// what is on screen as PNG, to look at the console and the frame-rate overlay (run it under xvfb-run on a headless
/// machine).
/// </summary>
public static class ConsoleShot
{
    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Bench console-shot FILE.png");
            return 2;
        }
        if (!RaylibWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("No display; run it under xvfb-run -a.");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "tamsel-shot-" + Guid.NewGuid().ToString("N"));
        var fonts = Path.Combine(RepoRoot(), "content", "fonts");
        // A font file that does not exist is dropped from the list, so a partial fonts folder
        // shortens the list instead of passing a bad path.
        using var host = new RaylibHost(new HostOptions
        {
            PersistentDataPath = data,
            FontFiles = new[] { "NotoSans-Regular.ttf", "DroidSansFallbackFull.ttf", "NanumGothic.ttf", "NotoSansThai-Regular.ttf" }
                .Select(f => Path.Combine(fonts, f)).Where(File.Exists).ToList(),
        });
        host.Initialize();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(30, 60, 90);
        new SceneObject("Title").AddComponent<TextRenderer>().Text = "Tamsel";

        GameDebugger.SetEnabled(true);
        GameDebugger.Log("Content update: asking http://127.0.0.1:5080/cdn/GooglePlay/1.0.0/Android");
        GameDebugger.Log("[network] POST /usr/biz bag/add 200 in 12 ms");
        GameDebugger.Log("Content update: 1/2 files, 0.2/0.4 MiB");
        // Chinese and Latin text in one line, which needs glyphs from more than one kind of font.
        GameDebugger.Log("[error] 下载失败, URL game/download0/b.assetbundle Error= Request timeout");
        GameDebugger.Log("[network] [error] the reply could not be deciphered");
        GameDebugger.Log("Content update: done; the local content is at version 1.0.1");
        // The scene and the log lines reach the screen only as frames run, so the capture has to
        // follow this loop.
        for (var i = 0; i < 90; i++) host.RunFrame();
        var png = host.Graphics.CaptureFrame();
        if (png is null) return 1;
        File.WriteAllBytes(args[0], png);
        Console.WriteLine($"Screenshot written to {args[0]}");
        // A folder that cannot be deleted is left behind; the picture is already saved, so the
        // result stays 0.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return 0;
    }

    private static string RepoRoot()
    {
        // Climbs from the program's own folder to the nearest parent holding Game.slnx, so the
        // working directory matters only when no parent has it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
