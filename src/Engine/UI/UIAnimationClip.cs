using System.Numerics;

namespace Engine.UI;

/// <summary>What a curve of a UI animation drives on its target node.</summary>
public enum UIAnimatedProperty
{
    /// <summary>The node's canvas group alpha, or its graphic's colour alpha when it has no group.</summary>
    Alpha,
    /// <summary>Local scale X and Y together.</summary>
    Scale,
    ScaleX,
    ScaleY,
    /// <summary>Anchored position X.</summary>
    PositionX,
    PositionY,
    /// <summary>Rotation about Z, degrees.</summary>
    RotationZ,
    /// <summary>Size delta X.</summary>
    Width,
    Height,
    ColorR,
    ColorG,
    ColorB,
    /// <summary>An image's fill amount.</summary>
    FillAmount,
    /// <summary>Active when the value is 0.5 or more.</summary>
    Active,
}

public enum CurveInterpolation { Linear, Step, Smooth }

/// <summary>One property of one node over time: keys are (time in seconds, value).</summary>
public sealed class UIAnimationCurve
{
    /// <summary>Path of the target below the animator's node ("" for the node itself), names separated by "/".</summary>
    public string Path = "";
    public UIAnimatedProperty Property;
    public CurveInterpolation Interpolation;
    public List<Vector2> Keys = new();

    public float EndTime => Keys.Count == 0 ? 0f : Keys[^1].X;

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].X) return keys[0].Y;
        if (time >= keys[^1].X) return keys[^1].Y;
        var i = 1;
        while (i < keys.Count && keys[i].X < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        if (Interpolation == CurveInterpolation.Step) return time >= b.X ? b.Y : a.Y;
        var span = b.X - a.X;
        var t = span > 0 ? (time - a.X) / span : 1f;
        if (Interpolation == CurveInterpolation.Smooth) t = t * t * (3f - 2f * t);
        return a.Y + (b.Y - a.Y) * t;
    }
}

/// <summary>A named call made when playback passes <see cref="Time"/> (see <see cref="IAnimationEventReceiver"/>).</summary>
public sealed class UIAnimationEvent
{
    public float Time;
    public string Function = "";
    public string Parameter = "";
}

/// <summary>A named animation of a UI subtree: curves of alpha, scale, position and more, and events.</summary>
public sealed class UIAnimationClip
{
    public string Name = "";
    /// <summary>Seconds; 0 takes the time of the last key.</summary>
    public float Length;
    public bool Loop;
    public List<UIAnimationCurve> Curves = new();
    public List<UIAnimationEvent> Events = new();

    /// <summary>The clip's length in seconds.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f) return Length;
            var end = 0f;
            foreach (var c in Curves) end = MathF.Max(end, c.EndTime);
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
    }
}

/// <summary>A state of a <see cref="UIAnimator"/>: a clip and how fast it plays.</summary>
public sealed class UIAnimatorState
{
    public string Name = "";
    /// <summary>Name of the clip it plays ("" plays nothing).</summary>
    public string Clip = "";
    public float Speed = 1f;
    /// <summary>Name of a float parameter that multiplies the speed ("" for none); -1 plays backwards.</summary>
    public string SpeedParameter = "";
}

/// <summary>
/// A change of state: from <see cref="From"/> ("" from any state) when its trigger is set (consumed), when an int
/// parameter has a value, or once the state has played to <see cref="ExitTime"/> (normalized).
/// </summary>
public sealed class UIAnimatorTransition
{
    public string From = "";
    public string To = "";
    public string Trigger = "";
    public string IntParameter = "";
    public int IntValue;
    public bool HasExitTime;
    public float ExitTime = 1f;
}

/// <summary>Receives a clip's events on the animator's node.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(UIAnimator animator, string function, string parameter);
}
