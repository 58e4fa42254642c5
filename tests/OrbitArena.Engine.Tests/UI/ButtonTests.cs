/*
 * Pins down which button a pointer gesture reaches, and what its handlers, hover state and tint do
 * in response. Most tests build a canvas through UiFixture and queue input on Script, which takes
 * effect only when RunScript plays it; the pointer's position and held state carry over to the
 * next script. Buttons made by ui.Button append their name to the clicks list, so the list shows
 * both which handlers ran and in what order. Their positions are offsets from the canvas centre,
 * at (640, 360) on the screen.
 */
using System.Numerics;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.UI;

public class ButtonTests
{
    private static readonly Vector2 Centre = new(640f, 360f);
    private static readonly Vector2 Size = new(200f, 80f);

    /// <summary>Two buttons stacked at the centre; "front" is created later and so lies on top.</summary>
    [Theory]
    [InlineData("both", "front")]
    [InlineData("front not interactable", "")]
    [InlineData("front hidden", "back")]
    [InlineData("front disabled", "back")]
    [InlineData("front covered by a blocking image", "")]
    [InlineData("front covered by a plain image", "front")]
    [InlineData("front behind on a lower canvas", "back")]
    public void A_click_goes_to_the_topmost_visible_interactable_button_only(string setup, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // Created for every row, but only the "lower canvas" row puts front on it, while back
        // stays on the fixture's canvas. Sort order -1 then places front beneath back although it
        // was created later.
        var lower = ui.Engine.CreateObject("Lower");
        lower.AddComponent<Canvas>().SortOrder = -1;
        ui.Button("back", Vector2.Zero, Size, clicks);
        var front = ui.Button("front", Vector2.Zero, Size, clicks, setup.Contains("lower canvas", StringComparison.Ordinal) ? lower : null);
        switch (setup)
        {
            // A front button that is not interactable still takes the hit, so the click is lost
            // and does not fall through to back. Hiding the object or disabling the component
            // takes front out of the hit test instead.
            case "front not interactable":
                front.Interactable = false;
                break;
            case "front hidden":
                front.SceneObject.SetActive(false);
                break;
            case "front disabled":
                front.Enabled = false;
                break;
            case "front covered by a blocking image":
            case "front covered by a plain image":
                // Created after both buttons, the cover lies on top, and its 400 by 300 area spans
                // the whole 200 by 80 button. RaycastTarget alone then decides: true swallows the
                // click, false lets it through to front.
                var cover = ui.Element("cover", Anchors.Center, Vector2.Zero, new Vector2(400f, 300f));
                cover.SceneObject.AddComponent<Image>().RaycastTarget = setup.Contains("blocking", StringComparison.Ordinal);
                break;
        }

        ui.Script.Click(Centre);
        ui.RunScript();

        // A zero-length expected name stands for no click. Comparing the whole list also catches
        // back answering the same click as front.
        Assert.Equal(expected.Length == 0 ? [] : [expected], clicks);
    }

    [Theory]
    [InlineData("press on one, release on the other")]
    [InlineData("press on one, drag off, release outside")]
    [InlineData("press outside, release on it")]
    [InlineData("made not interactable while held")]
    [InlineData("hidden while held")]
    public void A_press_and_release_that_are_not_both_on_the_button_do_not_click(string gesture)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var left = ui.Button("left", new Vector2(-200, 0), Size, clicks);
        ui.Button("right", new Vector2(200, 0), Size, clicks);
        // With offsets of -200 and 200 and a width of 200, left covers x 340 to 540 and right x
        // 740 to 940, both at y 320 to 400. The outside point at y 600 misses both.
        var onLeft = new Vector2(440, 360);
        var onRight = new Vector2(840, 360);
        var outside = new Vector2(640, 600);

        switch (gesture)
        {
            case "press on one, release on the other":
                ui.Script.Press(onLeft).DragTo(onRight, 5).Release();
                break;
            case "press on one, drag off, release outside":
                ui.Script.Press(onLeft).DragTo(outside, 5).Release();
                break;
            case "press outside, release on it":
                ui.Script.Press(outside).DragTo(onLeft, 5).Release();
                break;
            case "made not interactable while held":
                // The pointer stays on left throughout, so losing Interactable has to cancel the
                // press by itself.
                ui.Script.Press(onLeft).Frame(_ => left.Interactable = false).Release();
                break;
            case "hidden while held":
                // The button is shown again before the release, with the pointer still over it. If
                // the press outlived the hidden frame, the release would count as a click, so
                // hiding has to drop it.
                ui.Script.Press(onLeft).Frame(_ => left.SceneObject.SetActive(false)).Frame(_ => left.SceneObject.SetActive(true)).Release();
                break;
        }

        ui.RunScript();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Leaving a held button does not cancel the press; the pointer's place at the release decides.
    /// The same drag released outside gives no click.
    /// </summary>
    [Fact]
    public void Dragging_off_and_back_onto_the_button_before_release_still_clicks()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("ok", Vector2.Zero, Size, clicks);
        ui.Script.Press(Centre).DragTo(new Vector2(640, 600), 3).DragTo(Centre, 3).Release();
        ui.RunScript();
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_clicks()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("ok", Vector2.Zero, Size, clicks);
        // Both changes happen inside one frame callback, so the pointer is already up when it
        // ends. Comparing only the held state from frame to frame would miss the press, so the
        // input has to remember that it happened.
        ui.Script.Frame(s =>
        {
            s.SetPointer(Centre, true);
            s.SetPointer(Centre, false);
        });
        ui.RunScript();
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void A_click_on_an_icon_inside_a_button_reaches_the_button()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var button = ui.Button("music", Vector2.Zero, Size, clicks);
        // The icon is a child of the button's object and takes raycasts itself, so it is what the
        // pointer hits at the centre. The click then has to climb from the hit element to the
        // button on its parent.
        var icon = ui.Element("icon", Anchors.Center, Vector2.Zero, new Vector2(40, 40), button.SceneObject);
        var image = icon.SceneObject.AddComponent<Image>();
        image.Shape = ImageShape.Icon;
        image.IconId = "music";
        image.RaycastTarget = true;

        ui.Script.Click(Centre);
        ui.RunScript();

        Assert.Equal(["music"], clicks);
    }

    [Fact]
    public void Buttons_answer_and_fade_their_tint_while_the_game_is_paused()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var button = ui.Button("resume", Vector2.Zero, Size, clicks);
        button.FadeDuration = 0.1f;
        button.OnClick.Add(() => ui.Engine.Time.TimeScale = 1f);
        // Scaled time stands still at TimeScale 0, so the fade can finish only on unscaled time.
        // The wait has to outlast the 0.1 second fade, or CurrentTint would still lie between two
        // tints.
        ui.Engine.Time.TimeScale = 0f;

        ui.Script.Press(Centre).Wait(9);
        ui.RunScript();
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(button.PressedTint, button.CurrentTint);
        Assert.Equal(button.PressedTint, button.TargetGraphic!.DrawColor);

        // The button is still held from the first script, so a lone release completes the click.
        // The pointer has not moved, hence Hovered and not Normal afterwards.
        ui.Script.Release();
        ui.RunScript();
        Assert.Equal(["resume"], clicks);
        Assert.Equal(1f, ui.Engine.Time.TimeScale);
        Assert.Equal(ButtonState.Hovered, button.State);
    }

    [Fact]
    public void Hover_follows_the_pointer_and_a_disabled_button_shows_disabled()
    {
        var ui = new UiFixture();
        var button = ui.Button("ok", Vector2.Zero, Size, []);
        ui.Script.MoveTo(Centre);
        ui.RunScript();
        Assert.True(button.IsHovered);
        Assert.Same(button, ui.Ui.HoveredButton);

        ui.Script.MoveTo(new Vector2(10, 10));
        ui.RunScript();
        Assert.Equal(ButtonState.Normal, button.State);

        // Being disabled wins over hovering: the pointer returns to the centre, yet neither State
        // nor HoveredButton may report a hover.
        button.Interactable = false;
        ui.Script.MoveTo(Centre);
        ui.RunScript();
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Null(ui.Ui.HoveredButton);
    }

    [Fact]
    public void A_click_handler_may_play_a_sound_on_a_loop_that_had_no_audio_yet()
    {
        var ui = new UiFixture();
        var speaker = ui.Engine.CreateObject("Speaker").AddComponent<AudioSource>();
        speaker.Clip = AudioClip.Silence("Tap", 0.2);
        var button = ui.Button("ok", Vector2.Zero, Size, []);
        // Nothing plays before the click, so the first request for sound comes from inside a
        // handler while the loop is already running. The recording must still list the clip once.
        button.OnClick.Add(speaker.Play);

        ui.Script.Click(Centre);
        ui.RunScript();

        Assert.Equal(["Tap"], ui.Engine.Audio.Recording!.PlayedClipNames());
    }

    [Fact]
    public void A_copied_button_calls_its_handlers_and_tints_its_own_graphic()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var template = ui.Engine.CreateTemplate("Template");
        template.AddComponent<RectTransform>().Place(Anchors.Center, Vector2.Zero, Size);
        template.AddComponent<Image>();
        template.AddComponent<Button>().OnClick.Add(() => clicks.Add("copy"));

        var copy = ui.Engine.Instantiate(template, parent: ui.CanvasObject.Transform).GetComponent<Button>()!;
        ui.Script.Click(Centre);
        ui.RunScript();

        Assert.Equal(["copy"], clicks);
        // The test never sets TargetGraphic, so both links come from the button and the copying.
        // They must stay within the copy, button to image and image to button; a link to the
        // template would tint a graphic that is not on this canvas.
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);
        Assert.Same(copy, copy.GetComponent<Image>()!.TintingButton);
    }

    [Fact]
    public void A_handler_bound_to_a_component_of_the_template_calls_the_copy_of_that_component()
    {
        var ui = new UiFixture();
        var template = ui.Engine.CreateTemplate("Panel");
        template.AddComponent<RectTransform>().Place(Anchors.Center, Vector2.Zero, Size);
        var counter = template.AddComponent<ClickCounter>();
        template.AddComponent<Image>();
        // The delegate is bound to the template's counter, so Instantiate has to retarget it to
        // the counter on the copy. Carried over unchanged, it would raise the template's count to
        // 1 and leave the copy's at 0.
        template.AddComponent<Button>().OnClick.Add(counter.Count);

        var copy = ui.Engine.Instantiate(template, parent: ui.CanvasObject.Transform);
        ui.Script.Click(Centre);
        ui.RunScript();

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void Each_click_runs_the_handlers_its_button_had_when_it_came_also_a_click_from_inside_a_handler()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var template = ui.Engine.CreateTemplate("Template");
        template.AddComponent<RectTransform>();
        template.AddComponent<Button>();
        var button = ui.Button("button", Vector2.Zero, Size, clicks);
        var copy = ui.Engine.Instantiate(template, parent: ui.CanvasObject.Transform).GetComponent<Button>()!;
        copy.OnClick.Add(() => clicks.Add("copy"));
        // Lets the handler click its own button once more and then stop; without it the nested
        // clicks would never end.
        bool again = true;
        button.OnClick.Add(() =>
        {
            // Added now: runs from the next click on.
            button.OnClick.Add(() => clicks.Add("added"));
            copy.Click();
            if (again)
            {
                again = false;
                button.Click();
            }
        });
        button.OnClick.Add(() => clicks.Add("last"));

        // The outer click starts with three handlers: the name, the nesting lambda and "last". The
        // lambda adds a fourth, logs "copy" and starts the inner click, which runs all four:
        // "button", "copy", "last", "added". The inner lambda adds a fifth, which no click here
        // runs. Control then returns to the outer click, whose list has only "last" left.
        button.Click();

        // The inner click saw the handler added by the outer one; the outer click went on with its own list.
        Assert.Equal(["button", "copy", "button", "copy", "last", "added", "last"], clicks);
    }

    [Fact]
    public void A_canvas_alone_is_enough_for_its_buttons_to_answer()
    {
        // Works without the fixture: the pointer is set straight on the engine's input, and one
        // frame runs after each change so the UI takes in the press and then the release. Nothing
        // beyond canvas, rectangle and button is set up, so these must suffice to be hit.
        var host = new Hosting.HeadlessHost();
        var clicks = 0;
        var canvas = host.Engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = host.Engine.CreateObject("Retry", canvas.Transform);
        obj.AddComponent<RectTransform>().Place(Anchors.Center, Vector2.Zero, Size);
        obj.AddComponent<Button>().OnClick.Add(() => clicks++);

        host.Engine.Input.SetPointer(Centre, true);
        host.RunFrames(1);
        host.Engine.Input.SetPointer(Centre, false);
        host.RunFrames(1);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_hidden_while_hovered_is_not_hovered_when_shown_again()
    {
        var ui = new UiFixture();
        var button = ui.Button("ok", Vector2.Zero, Size, []);
        // The pointer leaves while the button is hidden and is already at (5, 5) when it is shown
        // again. A hover flag kept through the hiding would show up as Hovered in the last check.
        ui.Script.MoveTo(Centre).Frame(_ => button.SceneObject.SetActive(false)).MoveTo(new Vector2(5, 5));
        ui.RunScript();
        button.SceneObject.SetActive(true);
        ui.Host.RunFrames(1);
        Assert.Equal(ButtonState.Normal, button.State);
    }

    [Theory]
    [InlineData(1280, 720, 1200, 60, true)]
    [InlineData(1600, 900, 1500, 75, true)]
    [InlineData(2560, 1080, 2400, 90, true)]
    [InlineData(2560, 1080, 1200, 60, false)] // where the button would be at the reference size
    public void A_corner_button_is_hit_where_the_scaled_layout_put_it(float width, float height, float x, float y, bool hit)
    {
        var ui = new UiFixture(width, height);
        var clicks = new List<string>();
        // The offset runs from the bottom right corner, with y counted upwards. At 1280 by 720 the
        // button's centre is x = 1280 - 20 - 60 = 1200 and y = 20 + 40 = 60. At 1600 by 900 all
        // lengths grow by 1.25, giving 1500 and 75.
        var rect = ui.Element("throw", Anchors.BottomRight, new Vector2(-20, 20), new Vector2(120, 80));
        rect.SceneObject.AddComponent<Image>().Shape = ImageShape.Circle;
        rect.SceneObject.AddComponent<Button>().OnClick.Add(() => clicks.Add("throw"));

        ui.Script.Click(new Vector2(x, y));
        ui.RunScript();

        Assert.Equal(hit ? 1 : 0, clicks.Count);
    }

    /// <summary>
    /// Being a component, it is copied along with the template, and the separate counts tell which
    /// instance a handler reached.
    /// </summary>
    private sealed class ClickCounter : Scenes.Component
    {
        public int Clicks { get; private set; }

        public void Count() => Clicks++;
    }
}
