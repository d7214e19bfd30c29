using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The dialogue lines of cut-scenes: up to two typed lines with speaker heads, a speaker name and a next arrow, a
/// full-screen click area and the two letterbox bars. It pauses the timeline at the end of a line until the player
/// clicks (or a short wait passes) and asks for a speed-up when the player clicks repeatedly.
/// </summary>
public class FormDialogFullScreen : UIFormBase
{
    public const string HeadAtlas = "UI_head_48";
    public const string BadIdLog = "===>>检查配置  剧情对话  ";
    public const float EndLead = 0.3f;
    public const float PauseWait = 1.5f;

    private static readonly Vector3 s_hidden = new(0f, 90f, 0f);
    private static readonly Vector3 s_arrowShut = new(0f, 1f, 1f);

    [Serialized] public Transform? trans_Content1;
    [Serialized] public Label? txt_Content1;
    [Serialized] public Image? imgArrow1;
    [Serialized] public Image? imgIcon1;
    [Serialized] public Transform? trans_Content2;
    [Serialized] public Label? txt_Content2;
    [Serialized] public Label? txt_RoleName;
    [Serialized] public Image? imgArrow2;
    [Serialized] public Image? imgIcon2;
    [Serialized] public Transform? trans_Content3;
    [Serialized] public Label? txt_Content3;
    [Serialized] public Image? clickable;
    [Serialized] public Button? btnClicked;
    [Serialized] public Image? Black1;
    [Serialized] public Image? Black2;

    private readonly Line _line1 = new();
    private readonly Line _line2 = new();
    private readonly Advance _advance = new();
    private Routine? _autoAdvance;
    private bool _finished;
    private double _duration = 1;
    private bool _inTag;
    private bool _inColour;
    private int _colourCloses;
    private static bool s_showBlackBars;

    /// <summary>The event bus the form talks to the timeline through; the event manager's unless set.</summary>
    public static CommonEvent? EventBus { get; set; }

    public static FormDialogFullScreen? Current { get; private set; }

    /// <summary>Set by the cut-scene controller: no pause at the end of a line.</summary>
    public bool SpeedUpMode { get; set; }

    public int ClickCount { get; private set; }
    public bool TypingFinished => _finished;
    public double Duration => _duration;
    public int Budget1 => _line1.Budget;
    public int Budget2 => _line2.Budget;

    private static CommonEvent? Bus => EventBus ?? GameEntry.Event?.CommonEvent;

    // A line's typing, kept for the form's life: each new line is typed by the same state and routine, making nothing.
    private sealed class Line : IEnumerator
    {
        public string Chars = "";
        public int Budget;
        public Routine? Typing;
        private FormDialogFullScreen? _form;
        private Label? _text;
        private Image? _arrow;
        private string _typing = "";
        private int _next;
        private bool _done = true;

        public object? Current => null;

        public IEnumerator Begin(FormDialogFullScreen form, Label? text, Image? arrow)
        {
            _form = form;
            _text = text;
            _arrow = arrow;
            _typing = Chars;
            _next = 0;
            _done = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_done || _form is not { } form) return false;
            var chars = _typing;
            while (_next < chars.Length)
            {
                var i = _next++;
                if (form.InTag(chars, i))
                {
                    Budget--;
                    continue;
                }
                // What is typed so far is a prefix of the line: shown as one, so a frame copies no text.
                _text?.SetText(chars, i + 1);
                if (Budget > 0)
                {
                    Budget--;
                    return true;
                }
            }
            _done = true;
            if (_arrow is not null) _arrow.Transform.LocalScale = Vector3.One;
            form._finished = true;
            return false;
        }

        public void Reset() => _next = 0;
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        btnClicked?.OnClick.AddListener(OnClicked);
        Current = this;
        if (s_showBlackBars) ApplyBlackBars(true);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ApplyBlackBars(s_showBlackBars);
    }

    public void SetTypeSpeed(double duration) => _duration = duration > 0 ? duration : 1;

    public void SetClickable(bool on)
    {
        if (clickable is not null) clickable.RaycastTarget = on;
    }

    public void ShowDialogue(string line1Id, string line2Id, string head1, string head2, string nameId)
    {
        ClickCount = 0;
        var started = false;
        if (!string.IsNullOrEmpty(line1Id))
        {
            if (!StartLine(_line1, line1Id, txt_Content1, imgArrow1, imgIcon1, head1)) return;
            started = true;
        }
        if (!string.IsNullOrEmpty(line2Id))
        {
            if (!StartLine(_line2, line2Id, txt_Content2, imgArrow2, imgIcon2, head2)) return;
            started = true;
            var name = !string.IsNullOrEmpty(nameId) && int.TryParse(nameId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                ? UIExtension.GetString(n) : "";
            if (txt_RoleName is not null) txt_RoleName.Text = name;
        }
        if (started && (clickable?.RaycastTarget ?? false))
        {
            _autoAdvance = StartRoutine(_advance.Begin(this, _duration), _autoAdvance);
        }
        UIServices.PlaySound(UIAudioId.UIDialogShow);
    }

    private bool StartLine(Line line, string id, Label? text, Image? arrow, Image? icon, string head)
    {
        if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var textId))
        {
            EngineLog.Info(BadIdLog + id);
            return false;
        }
        line.Chars = UIExtension.GetString(textId);
        var q = line.Chars.Length * 30 / _duration;
        line.Budget = double.IsInfinity(q) || double.IsNaN(q) ? int.MinValue : (int)Math.Clamp(q, int.MinValue, int.MaxValue);
        if (arrow is not null) arrow.Transform.LocalScale = s_arrowShut;
        _finished = false;
        _inTag = false;
        _inColour = false;
        _colourCloses = 0;
        line.Typing = StartRoutine(line.Begin(this, text, arrow), line.Typing);
        if (!string.IsNullOrEmpty(head) && icon is not null)
            UIExtension.LoadSpriteFromAtlas(HeadAtlas, head, icon, static (i, s) => UIExtension.SetSprite(i, s));
        return true;
    }

    // Whether the character at i is inside a rich-text tag (a colour's tags end at its second closing bracket).
    private bool InTag(string chars, int i)
    {
        var c = chars[i];
        if (c == '<')
        {
            _inTag = true;
            if (i + 1 < chars.Length && chars[i + 1] == 'c') _inColour = true;
        }
        else if (_inTag && c == '>')
        {
            if (_inColour)
            {
                if (++_colourCloses >= 2) { _inTag = false; _inColour = false; _colourCloses = 0; }
            }
            else _inTag = false;
        }
        return _inTag;
    }

    // The wait at the end of a line, kept for the form's life like the lines' typing: each line's start makes nothing.
    private sealed class Advance : IEnumerator
    {
        private readonly WaitSeconds _wait = new(0f);
        private FormDialogFullScreen? _form;
        private double _duration;
        private int _step;

        public object? Current { get; private set; }

        public IEnumerator Begin(FormDialogFullScreen form, double duration)
        {
            _form = form;
            _duration = duration;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_form is not { } form) return false;
            switch (_step)
            {
                case 0:
                    _step = 1;
                    return Wait(Math.Max(_duration - EndLead, 0.001));
                case 1:
                    _step = 2;
                    if (!form.SpeedUpMode)
                    {
                        if (form.ClickCount < 2)
                        {
                            Bus?.DispatchNoParam(CommonEventDefine.TimelinePauseEvent);
                            return Wait(PauseWait);
                        }
                        Bus?.DispatchNoParam(CommonEventDefine.TimelineSpeedUp);
                    }
                    goto case 2;
                case 2:
                    _step = 3;
                    Current = null;
                    form.OnClicked();
                    form.ClickCount = 0;
                    return false;
                default:
                    return false;
            }
        }

        // Read by the scheduler when yielded, so the one wait serves both of a line's waits.
        private bool Wait(double seconds)
        {
            _wait.Seconds = (float)seconds;
            Current = _wait;
            return true;
        }

        public void Reset() => _step = 0;
    }

    /// <summary>The click area: once the line is typed it resumes the timeline and stops taking clicks.</summary>
    public void OnClicked()
    {
        if (_finished)
        {
            UIServices.PlaySound(UIAudioId.UIBtnCommon);
            Bus?.DispatchNoParam(CommonEventDefine.TimelineResumeEvent);
            SetClickable(false);
        }
        ClickCount++;
    }

    public void SetContentLayout(int layout)
    {
        switch (layout)
        {
            case 1: Show(true, false, false); break;
            case 2: Show(false, true, false); break;
            case 3: Show(true, true, false); break;
            case 5: Show(false, false, true); break;
        }
    }

    public void HideAllContents()
    {
        Show(false, false, false);
        SetClickable(false);
    }

    private void Show(bool one, bool two, bool three)
    {
        Turn(trans_Content1, one);
        Turn(trans_Content2, two);
        Turn(trans_Content3, three);
    }

    private static void Turn(Transform? t, bool shown)
    {
        if (t is not null) t.LocalEulerAngles = shown ? Vector3.Zero : s_hidden;
    }

    /// <summary>The letterbox bars of cut-scenes; opens the form when it is not showing.</summary>
    public static void ShowBlackBars(bool show)
    {
        var current = Current;
        if (current is null || !current.IsActive())
        {
            current = GameEntry.UI?.OpenFormOfType<FormDialogFullScreen>();
            if (current is null) { s_showBlackBars = show; return; }
            Current = current;
        }
        s_showBlackBars = show;
        current.ApplyBlackBars(show);
    }

    private void ApplyBlackBars(bool show)
    {
        if (Black1 is null) return;
        if (Black1.IsActiveAndEnabled == show) return;
        Black1.Enabled = show;
        if (Black2 is not null) Black2.Enabled = show;
        Bus?.Dispatch(CommonEventDefine.HideOnBlack, !show);
    }

    /// <summary>Forgets the kept screen and the bar flag (a new form manager, a new test).</summary>
    public static void ResetCurrent()
    {
        Current = null;
        s_showBlackBars = false;
    }
}
