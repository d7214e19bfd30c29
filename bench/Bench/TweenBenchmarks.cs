using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Objects;
using Engine.Tweening;

namespace Bench;

/// <summary>Frame cost of many running tweens, and what starting one allocates.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 1000;
    private EngineRuntime _runtime = null!;
    private Transform[] _transforms = null!;
    private double _now;

    [GlobalSetup(Targets = [nameof(StartTween), nameof(StartValueTween)])]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        EngineRuntime.SetCurrent(_runtime);
        _transforms = new Transform[Count];
        for (var i = 0; i < Count; i++) _transforms[i] = new SceneObject($"t{i}").Transform;
    }

    [GlobalSetup(Target = nameof(StepThousandRunningTweens))]
    public void SetupRunning()
    {
        Setup();
        // Endless yoyo loops: the same 1,000 tweens run for the whole measurement.
        for (var i = 0; i < Count; i++)
        {
            var ease = (Ease)(1 + i % 32);
            _transforms[i].TweenPosition(new Vector3(i, 1, 0), 2f).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
        }
        NextFrame();
    }

    /// <summary>One frame of 1,000 position tweens over mixed curves.</summary>
    [Benchmark]
    public void StepThousandRunningTweens()
    {
        NextFrame();
        _runtime.Tweens.Update();
    }

    /// <summary>Starting a position tween (allocation per start = allocated bytes / 1,000).</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void StartTween()
    {
        for (var i = 0; i < Count; i++) _transforms[i].TweenPosition(new Vector3(1, 2, 0), 0.5f).SetEase(Ease.OutBack);
        _runtime.Tweens.KillAll();
    }

    /// <summary>Starting a tween through a getter and setter: the caller's closures come on top.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void StartValueTween()
    {
        for (var i = 0; i < Count; i++)
        {
            var t = _transforms[i];
            Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v), 2f, 0.5f);
        }
        _runtime.Tweens.KillAll();
    }

    private void NextFrame()
    {
        _now += 1.0 / 60.0;
        _runtime.Clock.BeginFrame(1.0 / 60.0, _now);
    }
}
