using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Desktop.Demo;

/// <summary>Moves the demo's bar up and down, so a slider in motion can be seen.</summary>
internal sealed class DemoSliderPulse : Component
{
    private Slider? _slider;

    protected override void Awake() => _slider = GetComponent<Slider>();

    protected override void Update()
    {
        if (_slider is not null)
        {
            _slider.NormalizedValue = 0.5f + (0.45f * MathF.Sin(Time.Time * 1.3f));
        }
    }
}
