using OrbitArena.Engine.Scenes;

namespace OrbitArena.UI;

/// <summary>Calls what level data bound to it each time its object appears (say, a coin burst when the win panel shows).</summary>
public class ShownEvent : Component
{
    // The calls as they were when the object appeared (a call may change the list), in an array kept for the next time.
    private Action[] _calling = [];
    private bool _inCall;

    public List<Action> OnShown { get; } = [];

    protected override void OnEnable()
    {
        int n = OnShown.Count;
        bool nested = _inCall;
        var calls = nested ? new Action[n] : _calling.Length >= n ? _calling : _calling = new Action[n];
        OnShown.CopyTo(calls);
        _inCall = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                calls[i]();
            }
        }
        finally
        {
            if (!nested)
            {
                Array.Clear(calls, 0, n);
                _inCall = false;
            }
        }
    }

    /// <summary>Makes room for the calls bound so far, so that the first appearance, in play, makes nothing.</summary>
    public void PrepareCalls()
    {
        if (_calling.Length < OnShown.Count)
        {
            _calling = new Action[OnShown.Count];
        }
    }

    protected override void OnCopied(Component original)
    {
        _calling = [];
        _inCall = false;
        PrepareCalls();
    }
}
