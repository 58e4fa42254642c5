using System.Globalization;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Desktop.Demo;

/// <summary>Counts clicks on the demo's button and shows the count on it.</summary>
internal sealed class DemoClickCounter : Component
{
    public Label? Label;
    private int _clicks;

    public void Count()
    {
        _clicks++;
        if (Label is not null)
        {
            Label.Text = "CLICKED " + _clicks.ToString(CultureInfo.InvariantCulture);
        }
    }
}
