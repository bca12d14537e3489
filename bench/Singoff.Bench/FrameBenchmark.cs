using System.Numerics;
using BenchmarkDotNet.Attributes;
using Singoff.Engine;

namespace Singoff.Bench;

/// <summary>One frame of the engine with 1,000 live objects, each with a component that moves it.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    sealed class Mover : Behaviour
    {
        public float speed;

        protected override void Update()
        {
            var p = transform.localPosition;
            p.Y -= speed * Time.deltaTime;
            if (p.Y < -5f) p.Y = 5f;
            transform.localPosition = p;
        }
    }

    [Params(1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("obj" + i);
            go.transform.position = new Vector3(i % 40 * 0.2f, i / 40 * 0.2f, 0);
            go.AddComponent<Mover>().speed = 1f + i % 7;
            go.AddComponent<SpriteRenderer>();
        }
        // Warm up: Start runs, lists reach their size.
        for (int i = 0; i < 10; i++) FrameLoop.Tick(1.0 / 60.0);
    }

    [Benchmark]
    public void Frame() => FrameLoop.Tick(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
