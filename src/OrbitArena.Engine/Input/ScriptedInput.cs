using System.Numerics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Input;

/// <summary>
/// Input for tests as a timeline of frames: each call appends frames, and every frame of the host applies the next
/// one to the loop's <see cref="InputState"/> before the loop runs. Attach it to a <see cref="HeadlessHost"/> and a
/// test can press, drag and release through the real UI and on-screen controls.
/// </summary>
/// <example>
/// <code>
/// var input = ScriptedInput.Attach(host);
/// input.Press(new(100, 100)).DragTo(new(200, 100), 10).Release();
/// host.RunFrames(input.PendingFrames);
/// </code>
/// </example>
public sealed class ScriptedInput
{
    private readonly Queue<Action<InputState>?> _frames = new();

    public ScriptedInput(InputState target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
    }

    public InputState Target { get; }

    /// <summary>Frames still to be applied.</summary>
    public int PendingFrames => _frames.Count;

    public bool IsDone => _frames.Count == 0;

    /// <summary>Where the script has put the pointer so far (the end of every step appended).</summary>
    public Vector2 ScriptedPointer { get; private set; }

    /// <summary>
    /// Makes a script that feeds <paramref name="host"/>'s loop before each of its frames (after any
    /// <see cref="HeadlessHost.BeforeFrame"/> set earlier).
    /// </summary>
    public static ScriptedInput Attach(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var script = new ScriptedInput(host.Engine.Input);
        var previous = host.BeforeFrame;
        host.BeforeFrame = h =>
        {
            previous?.Invoke(h);
            script.ApplyNextFrame();
        };
        return script;
    }

    /// <summary>Applies the next frame of the script; call once before each frame. Nothing happens when it is done.</summary>
    public void ApplyNextFrame()
    {
        if (_frames.TryDequeue(out var frame))
        {
            frame?.Invoke(Target);
        }
    }

    /// <summary>A frame that changes nothing (held keys stay held).</summary>
    public ScriptedInput Wait(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _frames.Enqueue(null);
        }

        return this;
    }

    /// <summary>A frame of your own.</summary>
    public ScriptedInput Frame(Action<InputState> action)
    {
        _frames.Enqueue(action);
        return this;
    }

    /// <summary>One frame: the pointer moves to <paramref name="at"/> and the button goes down there.</summary>
    public ScriptedInput Press(Vector2 at, PointerButton button = PointerButton.Left)
    {
        ScriptedPointer = at;
        return Frame(s =>
        {
            s.SetPointerPosition(at);
            s.SetPointerButton(button, true);
        });
    }

    /// <summary>One frame: the button goes up where the pointer is.</summary>
    public ScriptedInput Release(PointerButton button = PointerButton.Left) => Frame(s => s.SetPointerButton(button, false));

    /// <summary>One frame: the pointer moves to <paramref name="to"/> without a button change.</summary>
    public ScriptedInput MoveTo(Vector2 to)
    {
        ScriptedPointer = to;
        return Frame(s => s.SetPointerPosition(to));
    }

    /// <summary>Press in one frame and release in the next, at one point.</summary>
    public ScriptedInput Click(Vector2 at) => Press(at).Release();

    /// <summary>
    /// Moves the pointer from where the script left it to <paramref name="to"/> in <paramref name="frames"/> frames
    /// of equal steps (buttons unchanged), arriving in the last one.
    /// </summary>
    public ScriptedInput DragTo(Vector2 to, int frames) => DragAlong([ScriptedPointer, to], frames);

    /// <summary>
    /// Moves the pointer along the polyline <paramref name="path"/> in <paramref name="frames"/> frames at an even
    /// speed (buttons unchanged): frame k of n is at fraction k / n of the path's length, so the last frame is at its
    /// end. The path's first point is where the movement starts; it is not a frame of its own.
    /// </summary>
    public ScriptedInput DragAlong(IReadOnlyList<Vector2> path, int frames)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        if (path.Count == 0)
        {
            return Wait(frames);
        }

        var points = path.ToArray();
        for (int k = 1; k <= frames; k++)
        {
            MoveTo(PointOnPath(points, (float)k / frames));
        }

        return this;
    }

    /// <summary>Press at the path's start, move along it in <paramref name="frames"/> frames, then release: a whole drag.</summary>
    public ScriptedInput Drag(IReadOnlyList<Vector2> path, int frames)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfZero(path.Count);
        return Press(path[0]).DragAlong(path, frames).Release();
    }

    /// <summary>One frame: the key goes down and stays down.</summary>
    public ScriptedInput KeyDown(Key key) => Frame(s => s.SetKey(key, true));

    /// <summary>One frame: the key goes up.</summary>
    public ScriptedInput KeyUp(Key key) => Frame(s => s.SetKey(key, false));

    /// <summary>The key goes down and is held for <paramref name="frames"/> frames, then goes up in the frame after.</summary>
    public ScriptedInput HoldKey(Key key, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        return KeyDown(key).Wait(frames - 1).KeyUp(key);
    }

    /// <summary>The key goes down in one frame and up in the next.</summary>
    public ScriptedInput TapKey(Key key) => HoldKey(key, 1);

    /// <summary>One frame: the gamepad is connected with its left stick at <paramref name="stick"/>.</summary>
    public ScriptedInput Stick(Vector2 stick) => Frame(s =>
    {
        s.SetGamepadConnected(true);
        s.SetGamepadLeftStick(stick);
    });

    /// <summary>A point at <paramref name="fraction"/> of the polyline's length.</summary>
    internal static Vector2 PointOnPath(Vector2[] points, float fraction)
    {
        if (points.Length == 1)
        {
            return points[0];
        }

        float total = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            total += Vector2.Distance(points[i - 1], points[i]);
        }

        if (total <= 0f || fraction >= 1f)
        {
            return points[^1];
        }

        float wanted = Math.Max(0f, fraction) * total;
        for (int i = 1; i < points.Length; i++)
        {
            float seg = Vector2.Distance(points[i - 1], points[i]);
            if (wanted <= seg && seg > 0f)
            {
                return Vector2.Lerp(points[i - 1], points[i], wanted / seg);
            }

            wanted -= seg;
        }

        return points[^1];
    }
}
