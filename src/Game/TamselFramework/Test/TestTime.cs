using Engine.Input;
using Engine.Objects;

namespace TamselFramework;

/// <summary>
/// Developer component of the timer test scene: A starts a timer of 100 one-second runs after one second, S stops
/// it, D starts a one-shot timer, F runs a sequence of one-second waits.
/// </summary>
public sealed class TestTime : Behaviour
{
    private TimeAction? _timer;

    public TimeAction? Timer => _timer;

    protected override void OnUpdate()
    {
        var time = GameEntry.Time;
        if (time is null) return;
        if (Input.GetKeyUp(Key.A)) StartLoop(time);
        if (Input.GetKeyUp(Key.S)) Stop();
        if (Input.GetKeyUp(Key.D))
        {
            GameEntry.Log(LogCategory.Test, "创建了定时器 延迟1秒");
            time.CreateTimeAction(1f, static () => GameEntry.Log(LogCategory.Test, "延迟1秒等待结束时"), 0f, 1, null, null);
        }
        if (Input.GetKeyUp(Key.F)) _ = Sequence(time);
    }

    public void StartLoop(TimeManager time)
    {
        GameEntry.Log(LogCategory.Test, "创建了定时器 延迟1秒 间隔1秒 循环100次");
        _timer = time.CreateTimeAction(1f, static () => GameEntry.Log(LogCategory.Test, "延迟1秒等待结束时"), 1f, 100,
            static remaining => GameEntry.Log(LogCategory.Test, "运行中 剩余次数=" + remaining),
            static () => GameEntry.Log(LogCategory.Test, "定时器运行完毕"));
    }

    /// <summary>Stops the remembered timer; nothing before one was started.</summary>
    public void Stop() => _timer?.Stop();

    private static async ETTask Sequence(TimeManager time)
    {
        GameEntry.Log(LogCategory.Test, "怪物SetActive(true)");
        await time.Delay(1f);
        GameEntry.Log(LogCategory.Test, "怪物出生动画播完");
        await time.Delay(1f);
        GameEntry.Log(LogCategory.Test, "怪物丢炸弹动画播完");
        await time.Delay(1f);
        GameEntry.Log(LogCategory.Test, "怪物遁地动画播完");
        GameEntry.Log(LogCategory.Test, "怪物SetActive(false)");
    }
}
