using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tweening;

namespace OrbitArena.Engine.Tests.Tweening;

/// <summary>A headless loop stepping 1/16 s frames (exact in binary, so times add up without drift).</summary>
internal sealed class TweenFixture
{
    public const float Frame = 1f / 16f;

    public TweenFixture(float frameTime = Frame)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        Tweens = Host.Engine.Tweening;
    }

    public HeadlessHost Host { get; }

    public EngineLoop Engine => Host.Engine;

    public TweenSystem Tweens { get; }

    public float Time => Engine.Time.Time;

    public SceneObject Object(string name = "Thing") => Engine.CreateObject(name);

    /// <summary>Runs whole frames covering <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Host.FrameTime));
}

/// <summary>Calls an action in its first Update, to create tweens in the middle of a frame as game code does.</summary>
internal sealed class OnFirstUpdate(Action action) : Component
{
    private bool _done;

    protected override void Update()
    {
        if (!_done)
        {
            _done = true;
            action();
        }
    }
}
