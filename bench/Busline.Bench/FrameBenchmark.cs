using BenchmarkDotNet.Attributes;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// One frame of a scene of 10,000 components: 1,000 of them override Update, 200 keep a repeating call pending
/// (a few fall due in any frame), the rest have no per-frame hook at all and must cost nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("Bench", SceneKind.Test, scene =>
        {
            for (var i = 0; i < 10_000; i++)
            {
                var o = scene.CreateObject("o" + i);
                if (i < 1_000) o.AddComponent<Ticking>();
                else if (i < 1_200) o.AddComponent<Pinging>().First = 0.1f + (i % 97) * 0.01f;
                else o.AddComponent<Idle>();
            }
        });
        host = new GameHost(new GameHostOptions { Catalogue = catalogue });
        host.Start("Bench");
        host.RunFrames(600);
    }

    [Benchmark]
    public void Frame() => host.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    sealed class Ticking : Component
    {
        public float Distance;

        protected override void Update() => Distance += Time.DeltaTime;
    }

    sealed class Pinging : Component
    {
        public float First;
        public int Pings;

        protected override void Start() => ScheduleRepeating(Ping, First, 1f);

        void Ping() => Pings++;
    }

    sealed class Idle : Component
    {
        public int Value = 1;
    }
}
