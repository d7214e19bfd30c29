using System.Text;
using Engine;
using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;

namespace TamselScript.ServerModule;

/// <summary>
/// The developer log console: keeps the last <see cref="MaxLines"/> lines, coloured by tag ("[error]" red,
/// "[network]" yellow, others cyan), drawn over the game while it is switched on; F1 shows and hides the lines,
/// F2 the frames-per-second counter. It starts switched off and then keeps no lines. Every line also goes to the
/// engine log.
/// </summary>
public sealed class GameDebugger : SingletonComponent<GameDebugger>, IScreenOverlay
{
    public const int MaxLines = 30;
    public const string ErrorColor = "#ff0000ff";
    public const string NetworkColor = "#ffff00ff";
    public const string DefaultColor = "#00ffffff";

    private const float FontSize = 16f;
    private static readonly Color Backdrop = new(0, 0, 0, 170);

    private static bool s_enabled;
    private static bool s_showLog = true;
    private static bool s_showFps = true;
    private static LogKind? s_kindBeforeOff;
    private static readonly LogLineSink s_engineErrorHandler = OnEngineLine;

    private readonly Queue<string> m_Lines = new(MaxLines + 1);
    private readonly StringBuilder m_Builder = new();
    private string m_Composed = "";
    private FpsCounter? m_Fps;

    /// <summary>An optional console object; shown and hidden with the console.</summary>
    public SceneObject? debugConsole;

    /// <summary>Colour of the console text; opaque red from the first frame.</summary>
    public Color TextColor { get; private set; } = Color.White;

    public static bool IsEnabled => s_enabled;
    public static bool ShowLog => s_showLog;
    public static bool ShowFps => s_showFps;

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyCollection<string> Lines => m_Lines;

    /// <summary>All kept lines as one rich-text block.</summary>
    public string ComposedText => m_Composed;

    public FpsCounter? Fps => m_Fps;

    public int OverlayOrder => 10_000;

    /// <summary>Adds a line through the singleton (made on first use); after quit only a warning is written.</summary>
    public static void Log(string text)
    {
        var self = Instance;
        if (self is not null) self.AddLog(text);
        else EngineLog.Warning("GameDebugger instance is null!");
    }

    public static void LogFormat(string format, params object?[] args) => Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>Writes the line to the engine log and, while the console is on, keeps it.</summary>
    public void AddLog(string text)
    {
        EngineLog.Info(text);
        if (!s_enabled) return;
        try
        {
            m_Lines.Enqueue(text);
            while (m_Lines.Count > MaxLines) m_Lines.Dequeue();
            m_Builder.Clear();
            foreach (var line in m_Lines)
                m_Builder.Append("<color=").Append(ColorOf(line)).Append(">> ").Append(line).Append("</color>").Append('\n');
            m_Composed = m_Builder.ToString();
        }
        catch (Exception e)
        {
            EngineLog.Info(e.Message);
        }
    }

    /// <summary>The colour text of a line: the tests are case-sensitive, "[error]" before "[network]".</summary>
    public static string ColorOf(string line) =>
        line.Contains("[error]", StringComparison.Ordinal) ? ErrorColor
        : line.Contains("[network]", StringComparison.Ordinal) ? NetworkColor
        : DefaultColor;

    /// <summary>
    /// Switches the console on or off. Off also quiets the engine log down to errors and exceptions (they still
    /// reach the log file and <see cref="CaptureEngineErrors"/>); on gives it back its earlier level.
    /// </summary>
    public static void SetEnabled(bool on)
    {
        s_enabled = on;
        var self = Instance;
        if (self?.debugConsole is { } console) console.SetActive(on);
        if (on)
        {
            if (s_kindBeforeOff is { } kind) EngineLog.MinimumKind = kind;
            s_kindBeforeOff = null;
        }
        else
        {
            s_kindBeforeOff ??= EngineLog.MinimumKind;
            if (EngineLog.MinimumKind < LogKind.Error) EngineLog.MinimumKind = LogKind.Error;
        }
        s_showLog = s_showFps = on;
        if (self is null) return;
        try
        {
            if (on && self.m_Fps is null)
            {
                self.m_Fps = new FpsCounter();
                EngineRuntime.Current.Rendering.AddOverlay(self.m_Fps);
            }
            self.SetFpsCounterVisible(s_showFps);
        }
        catch (Exception e)
        {
            EngineLog.Error("GameDebugger FPS counter: " + e.Message);
        }
    }

    /// <summary>Switches the console off and takes every engine error and exception as an "[error]" line (each call adds the handler again).</summary>
    public static void CaptureEngineErrors()
    {
        SetEnabled(false);
        EngineLog.LineLogged += s_engineErrorHandler;
        s_captures++;
    }

    // Only errors are kept: other lines make no string here.
    private static void OnEngineLine(LogLine message)
    {
        if (message.Kind is not (LogKind.Error or LogKind.Exception)) return;
        // Lines of other threads wait for the main thread's console: the console is not locked.
        if (Environment.CurrentManagedThreadId != s_mainThread) return;
        var self = s_alive;
        self?.AddLog($"[error] {message.Text} | {message.StackTrace}");
    }

    private static int s_mainThread = -1;
    private static int s_captures;
    private static GameDebugger? s_alive;

    public void SetFpsCounterVisible(bool on)
    {
        if (m_Fps is not null) m_Fps.OperationMode = on ? FpsCounter.Mode.Normal : FpsCounter.Mode.Disabled;
    }

    protected override void OnCreate()
    {
        s_mainThread = Environment.CurrentManagedThreadId;
        s_alive = this;
        EngineRuntime.Current.Rendering.AddOverlay(this);
        NetLog.ConsoleSink = AddLog;
    }

    protected override void OnStart() => TextColor = new Color(255, 0, 0);

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F1)) s_showLog = !s_showLog;
        if (Input.GetKeyDown(Key.F2))
        {
            s_showFps = !s_showFps;
            SetFpsCounterVisible(s_showFps);
        }
    }

    protected override void OnDestroy()
    {
        EngineRuntime.Current.Rendering.RemoveOverlay(this);
        if (m_Fps is not null) EngineRuntime.Current.Rendering.RemoveOverlay(m_Fps);
        if (NetLog.ConsoleSink == AddLog) NetLog.ConsoleSink = null;
        if (ReferenceEquals(s_alive, this)) s_alive = null;
        base.OnDestroy();
    }

    public const string EmptyPrompt = ">";
    /// <summary>Where the console starts, as a share of the screen's height.</summary>
    public const float ConsoleTopShare = 0.19f;

    public void EmitOverlay(RenderList list, int screenWidth, int screenHeight)
    {
        if (!s_enabled || !s_showLog) return;
        var font = EngineRuntime.Current.Rendering.Device?.DefaultFont;
        if (font is null) return;
        var line = font.LineHeight(FontSize);
        // Below the top bar and the mission bar, so the counters stay readable.
        var top = MathF.Max(2f * line + 10f, screenHeight * ConsoleTopShare);
        list.Append(new RenderCommand
        {
            Kind = RenderCommandKind.Rectangle,
            Dest = new RectF(0, top - 4f, screenWidth, Math.Max(1, m_Lines.Count) * line + 8f),
            Color = Backdrop,
        });
        var y = top;
        // An empty console still shows, with a bare prompt, so F1 visibly does something.
        if (m_Lines.Count == 0)
            list.Append(new RenderCommand
            {
                Kind = RenderCommandKind.Text, Font = font, Text = EmptyPrompt, FontSize = FontSize,
                Dest = new RectF(6f, y, font.Measure(EmptyPrompt, FontSize).X, line), Color = Color.White,
            });
        foreach (var text in m_Lines)
        {
            Color.TryParseHex(ColorOf(text), out var color);
            var shown = "> " + text;
            list.Append(new RenderCommand
            {
                Kind = RenderCommandKind.Text, Font = font, Text = shown, FontSize = FontSize,
                Dest = new RectF(6f, y, font.Measure(shown, FontSize).X, line), Color = color,
            });
            y += line;
        }
    }

    /// <summary>Back to the state of a fresh app (tests).</summary>
    internal static void ResetStatics()
    {
        if (s_kindBeforeOff is { } kind) EngineLog.MinimumKind = kind;
        s_kindBeforeOff = null;
        s_enabled = false;
        s_showLog = s_showFps = true;
        for (; s_captures > 0; s_captures--) EngineLog.LineLogged -= s_engineErrorHandler;
        ResetForNewRuntime();
    }
}
