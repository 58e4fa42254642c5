using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;

namespace OrbitArena.Bench;

/// <summary>
/// A headless loop with a number of scene objects, each with one component that moves and turns it every frame; one in
/// ten also runs a timed routine.
/// </summary>
internal static class EngineFrameScene
{
    public const float FrameTime = 1f / 60f;

    public static HeadlessHost Create(int objects)
    {
        var host = new HeadlessHost(frameTime: FrameTime, rethrowExceptions: false);
        host.Engine.Build(() =>
        {
            for (int i = 0; i < objects; i++)
            {
                var obj = host.Engine.CreateObject("Mover" + i);
                obj.Transform.Position = new Vector3(i % 32, 0, i / 32);
                var mover = obj.AddComponent(new Mover { Speed = 1f + (i % 7), TurnRate = 30f + (i % 11) });
                if (i % 10 == 0)
                {
                    // Some objects also run a routine that resumes every frame.
                    mover.StartRoutine(mover.Blink());
                }
            }
        });

        // Past the first frames, in which components start and lists settle.
        host.RunFrames(10);
        return host;
    }

    /// <summary>Walks forward and turns, as an avatar's frame update does.</summary>
    private sealed class Mover : Component
    {
        public float Speed;
        public float TurnRate;
        private float _yaw;
        private int _blinks;

        public IEnumerator<Wait> Blink()
        {
            while (true)
            {
                _blinks++;
                yield return Wait.Frame;
            }
        }

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            _yaw = Mathx.Repeat(_yaw + (TurnRate * dt), 360f);
            Transform.Rotation = Mathx.Yaw(_yaw);
            Transform.Translate(new Vector3(0, 0, Speed * dt));
        }
    }
}
