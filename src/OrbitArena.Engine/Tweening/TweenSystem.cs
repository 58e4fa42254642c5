using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Rendering;

namespace OrbitArena.Engine.Tweening;

/// <summary>
/// Runs the tweens of a loop after the frame's delayed calls and routines, on scaled game time: a time scale of 0
/// freezes them. A tween made during a frame starts counting from the moment it was made, so one created in an
/// <c>Update</c> does not take that frame's time.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = [];

    /// <summary>Easing of tweens that set none; the library's configured default is out-quad.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens neither finished nor killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The loop's tween system.</summary>
    public static TweenSystem Of(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Installed<TweenSystem>();
    }

    /// <summary>Starts running <paramref name="tween"/>; its easing becomes <see cref="DefaultEase"/> until it sets its own.</summary>
    public T Add<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.System is not null)
        {
            throw new InvalidOperationException("The tween runs already.");
        }

        tween.Attach(this, Engine.Time.TimeAsDouble);
        _tweens.Add(tween);
        tween.Listed = true;
        return tween;
    }

    /// <summary>A stopped tween of this system runs again; one not yet dropped from the list keeps its place.</summary>
    internal void Readd(Tween tween)
    {
        tween.Attach(this, Engine.Time.TimeAsDouble);
        if (!tween.Listed)
        {
            _tweens.Add(tween);
            tween.Listed = true;
        }
    }

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && Equals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills every tween with that id; returns how many.</summary>
    public int KillById(string id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Id == id)
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills every tween; without <paramref name="complete"/> none of them calls its completion.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Whether any active tween has that target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && Equals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    protected override void AfterRoutines()
    {
        double now = Engine.Time.TimeAsDouble;
        // Tweens added by completions during this pass join it and take no time this frame.
        for (int i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Advance(now);
        }

        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                _tweens[kept++] = t;
            }
            else
            {
                t.Listed = false;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    protected override void Shutdown()
    {
        foreach (var t in _tweens)
        {
            t.Listed = false;
        }

        _tweens.Clear();
    }
}
