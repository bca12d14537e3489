using System.Numerics;
using BenchmarkDotNet.Attributes;
using Singoff.Engine;
using Singoff.Game.Services;

namespace Singoff.Bench;

/// <summary>
/// Steady-state costs of the runtime services: taking and returning a pooled note, one frame with an idle event bus
/// (against a frame of an empty world), and one deferred action queued and drained.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    const double k_Step = 1.0 / 60.0;

    sealed class Falling : Behaviour
    {
        protected override void Update() => transform.Translate(new Vector3(0f, -Time.deltaTime, 0f));
    }

    static readonly Template s_Note = new("BeatLeft", root => root.AddComponent<Falling>());

    Action m_Deferred = null!;
    int m_Drained;
    Vector3 m_Position = new(1f, 2f, 0f);

    void Noop() => m_Drained++;

    [GlobalSetup(Targets = new[] { nameof(SpawnAndDespawn), nameof(FrameWithIdleBus), nameof(DeferAndDrain) })]
    public void Setup()
    {
        World.Reset();
        new GameObject("EventManager").AddComponent<EventManager>();
        SimplePool.Preload(s_Note, 12, "BeatLeft");
        m_Deferred = Noop;
        // Warm up: Start runs, the queue and its spare entries reach their size.
        for (int i = 0; i < 10; i++)
        {
            SpawnAndDespawn();
            DeferAndDrain();
        }
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        World.Reset();
        for (int i = 0; i < 10; i++) FrameLoop.Tick(k_Step);
    }

    [Benchmark]
    public void SpawnAndDespawn()
    {
        var note = SimplePool.Spawn("BeatLeft", m_Position, 0f);
        SimplePool.Despawn(note);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => FrameLoop.Tick(k_Step);

    [Benchmark]
    public void FrameWithIdleBus() => FrameLoop.Tick(k_Step);

    [Benchmark]
    public void DeferAndDrain()
    {
        EventManager.AddEventNextFrame(m_Deferred);
        FrameLoop.Tick(k_Step);
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
