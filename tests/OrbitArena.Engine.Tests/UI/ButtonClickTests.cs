/*
 * Checks the plain case: a click scripted at (640, 360), where a button with zero offset lies,
 * runs that button's handler exactly once.
 */
using System.Numerics;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.UI;

public class ButtonClickTests
{
    private static readonly Vector2 ScreenCenter = new(640f, 360f);

    [Fact]
    public void A_click_on_a_button_calls_its_handlers()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Play", Vector2.Zero, new Vector2(200f, 80f), clicks);
        ui.Script.Click(ScreenCenter);
        ui.RunScript();
        Assert.Equal(["Play"], clicks);
    }
}
