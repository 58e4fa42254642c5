using System.Numerics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Desktop.Demo;

/// <summary>A small scene that shows what the host draws: a floor, a few lit shapes, an effect, a button and a label.</summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(EngineLoop engine)
    {
        engine.Scenes.RegisterScene(Name, _ => Build(engine));
    }

    private static void Build(EngineLoop engine)
    {
        engine.Build(() =>
        {
            var floor = engine.CreateObject("Floor");
            floor.Transform.LocalScale = new Vector3(12f, 1f, 12f);

            var shapes = engine.CreateObject("Shapes");
            var spinner = shapes.AddComponent<Spinner>();
            spinner.DegreesPerSecond = 30f;
            for (int i = 0; i < 4; i++)
            {
                var shape = engine.CreateObject("Shape" + i, shapes.Transform);
                float angle = i * MathF.PI / 2f;
                shape.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 3f, 0.5f, MathF.Cos(angle) * 3f);
                shape.AddComponent<Spinner>().DegreesPerSecond = 90f;
            }
        });
    }
}
