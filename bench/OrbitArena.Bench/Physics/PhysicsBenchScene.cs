using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Bench.Physics;

/// <summary>
/// Colliders of all three shapes moving on a plane at a constant density (one per 4 square units), a third of them
/// triggers, bouncing off the edges. <see cref="Step"/> moves them and runs one contact pass.
/// </summary>
internal sealed class PhysicsBenchScene
{
    private const float Dt = 0.02f;
    private readonly Transform[] _transforms;
    private readonly Vector3[] _velocities;
    private readonly float _half;

    public PhysicsBenchScene(int count, int seed = 1)
    {
        Engine = new EngineLoop(seed);
        World = PhysicsWorld.AttachTo(Engine);
        var rng = new Random(seed);
        _half = MathF.Sqrt(count * 4f) / 2f;
        _transforms = new Transform[count];
        _velocities = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var obj = Engine.CreateObject("c" + i);
            obj.Transform.Position = new Vector3(Next(rng, _half), 0f, Next(rng, _half));
            obj.Transform.Rotation = Mathx.Yaw(rng.Next(360));
            Collider c = (i % 3) switch
            {
                0 => new SphereCollider { Radius = 0.5f },
                1 => new BoxCollider { Size = new Vector3(1f, 1f, 1f) },
                _ => new CapsuleCollider { Radius = 0.4f, Height = 1.6f },
            };
            c.IsTrigger = i % 3 == rng.Next(3);
            obj.AddComponent(c);
            obj.AddComponent<ContactSink>();
            _transforms[i] = obj.Transform;
            float angle = (float)(rng.NextDouble() * Math.Tau);
            _velocities[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 2f;
        }
    }

    public EngineLoop Engine { get; }

    public PhysicsWorld World { get; }

    public int Count => _transforms.Length;

    /// <summary>Moves every collider one physics step along its velocity, bouncing at the edges.</summary>
    public void Move()
    {
        for (int i = 0; i < _transforms.Length; i++)
        {
            var t = _transforms[i];
            var p = t.LocalPosition + _velocities[i] * Dt;
            if (MathF.Abs(p.X) > _half)
            {
                _velocities[i].X = -_velocities[i].X;
            }

            if (MathF.Abs(p.Z) > _half)
            {
                _velocities[i].Z = -_velocities[i].Z;
            }

            t.LocalPosition = p;
        }
    }

    public void Step()
    {
        Move();
        World.Simulate();
    }

    private static float Next(Random rng, float half) => (float)(rng.NextDouble() * 2 - 1) * half;

    /// <summary>Takes the contacts, as a game component would.</summary>
    private sealed class ContactSink : Component
    {
        public int Contacts { get; private set; }

        protected override void OnTriggerEnter(Collider other) => Contacts++;

        protected override void OnCollisionStay(Collider other) => Contacts++;
    }
}
