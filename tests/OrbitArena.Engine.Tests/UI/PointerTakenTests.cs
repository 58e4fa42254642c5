/*
 * Checks when the UI claims the pointer for itself. Both tests build a UiFixture, queue scripted
 * pointer input and run the headless loop, then read the outcome from the engine's input or UI
 * system. One follows a press, drag and release frame by frame for several kinds of element, while
 * the other moves the pointer on and off a blocking panel without pressing.
 */
using System.Numerics;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.UI;

public class PointerTakenTests
{
    /// <summary>
    /// The centre of the fixture's default 1280 x 720 screen. The 200 x 100 element spans (540,
    /// 310) to (740, 410) around it.
    /// </summary>
    private static readonly Vector2 OnElement = new(640f, 360f);

    [Theory]
    [InlineData("button", true)]
    [InlineData("button not interactable", true)]
    [InlineData("blocking image", true)]
    [InlineData("plain image", false)]
    [InlineData("label", false)]
    [InlineData("hidden button", false)]
    [InlineData("nothing", false)]
    public void A_press_on_an_element_that_takes_the_pointer_is_taken_until_after_its_release(string element, bool taken)
    {
        var ui = new UiFixture();
        var rect = ui.Element("element", Anchors.Center, Vector2.Zero, new Vector2(200, 100));
        // "nothing" matches no case, which leaves a bare rect without a graphic.
        switch (element)
        {
            case "button":
            case "button not interactable":
            case "hidden button":
                rect.SceneObject.AddComponent<Image>();
                // The hidden button stays interactable, so its untaken press is down to the
                // inactive object alone.
                rect.SceneObject.AddComponent<Button>().Interactable = element != "button not interactable";
                rect.SceneObject.SetActive(element != "hidden button");
                break;
            case "blocking image":
                rect.SceneObject.AddComponent<Image>().RaycastTarget = true;
                break;
            case "plain image":
                rect.SceneObject.AddComponent<Image>();
                break;
            case "label":
                rect.SceneObject.AddComponent<Label>().Text = "Enemies : 3";
                break;
        }

        var frames = new List<bool>();
        ui.Script.Press(OnElement).DragTo(new Vector2(100, 100), 3).Release().Wait();
        while (!ui.Script.IsDone)
        {
            // One sample follows each frame, so the final comparison also pins the script to six
            // frames.
            ui.Host.RunFrame();
            frames.Add(ui.Engine.Input.PointerTakenByUi);
        }

        // Press, three moves (the last one off the element), the release frame, the frame after.
        Assert.Equal([taken, taken, taken, taken, taken, false], frames);
    }

    [Fact]
    public void The_pointer_is_over_the_ui_only_on_elements_that_take_it()
    {
        var ui = new UiFixture();
        var panel = ui.Element("panel", Anchors.Center, Vector2.Zero, new Vector2(200, 100));
        panel.SceneObject.AddComponent<Image>().RaycastTarget = true;

        ui.Script.MoveTo(OnElement);
        ui.RunScript();
        Assert.True(ui.Ui.IsPointerOverUi);

        ui.Script.MoveTo(new Vector2(5, 5));
        ui.RunScript();
        Assert.False(ui.Engine.Input.IsPointerOverUi);
    }
}
