/*
 * Follows the focused button through panels opening and closing, arrow and Tab moves, and the
 * settings that keep a button out of the focus order. Focus is worked out when a frame runs, so
 * each change to the scene is followed by RunFrames or RunScript before it is checked. Keys act
 * through the same handlers as clicks, which is why the clicks list also shows what Enter and
 * Escape pressed.
 */
using System.Numerics;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.UI;

/// <summary>The keyboard focus over the buttons of the topmost panel.</summary>
public class FocusTests
{
    private static readonly Vector2 Size = new(160f, 60f);

    [Fact]
    public void A_full_screen_panel_takes_the_focus_from_the_screen_below_and_gives_it_back_when_it_closes()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var play = ui.Button("play", new Vector2(0f, 100f), Size, clicks);
        ui.Button("quit", new Vector2(0f, -100f), Size, clicks);
        ui.Host.RunFrames(1);
        Assert.Same(play, ui.Ui.FocusedButton);
        Assert.False(ui.Ui.IsFocusVisible);

        var panel = ui.Element("Panel", Anchors.Center, Vector2.Zero, Vector2.Zero);
        // Stretching replaces the zero size, and together with the raycast target this makes the
        // panel cover the whole screen. The buttons below then drop out of Focusables and CanReach
        // turns false for them.
        panel.Stretch();
        panel.SceneObject.AddComponent<Image>().RaycastTarget = true;
        var yes = ui.Button("yes", new Vector2(-100f, 0f), Size, clicks, panel.SceneObject);
        var no = ui.Button("no", new Vector2(100f, 0f), Size, clicks, panel.SceneObject);
        // Without this, yes would be first in order; the default flag moves the starting focus to
        // no.
        no.IsDefaultFocus = true;
        no.IsCancel = true;
        ui.Host.RunFrames(1);
        Assert.Same(no, ui.Ui.FocusedButton);
        Assert.Equal([yes, no], ui.Ui.Focusables);
        Assert.Same(panel.SceneObject, ui.Ui.TopPanel!.SceneObject);
        Assert.False(ui.Ui.CanReach(play));

        ui.Script.TapKey(Key.Left);
        ui.RunScript();
        Assert.Same(yes, ui.Ui.FocusedButton);
        Assert.True(ui.Ui.IsFocusVisible);

        // Escape presses the cancel button wherever the focus is, and is used up for the rest of the frame.
        bool escapeSeen = false;
        ui.Engine.CreateObject("Listener").AddComponent<KeyWatcher>().OnPressed = k => escapeSeen |= k == Key.Escape;
        // The focus is on yes at this point, so "no" in the clicks list proves that Escape went by
        // IsCancel and not by focus.
        ui.Script.TapKey(Key.Escape);
        ui.RunScript();
        Assert.Equal(["no"], clicks);
        Assert.False(escapeSeen);

        // Hiding the panel is enough to close it: the focus goes back to play, and Down and Enter
        // then work on the lower screen again.
        panel.SceneObject.SetActive(false);
        ui.Host.RunFrames(1);
        Assert.Same(play, ui.Ui.FocusedButton);
        Assert.True(ui.Ui.CanReach(play));
        ui.Script.TapKey(Key.Down).TapKey(Key.Enter);
        ui.RunScript();
        Assert.Equal(["no", "quit"], clicks);
    }

    [Theory]
    [InlineData(Key.Right, "b")]
    [InlineData(Key.Down, "c")]
    [InlineData(Key.Left, "d")]
    [InlineData(Key.Up, "d")]
    [InlineData(Key.Tab, "b")]
    public void Arrows_go_to_the_nearest_button_that_way_and_wrap_in_order_when_there_is_none(Key key, string expected)
    {
        // a b       a is focused; c is below a; with nothing left of or above a, the arrows wrap to the last, d.
        // c   d
        var ui = new UiFixture();
        var clicks = new List<string>();
        // Both b and d lie to the right of a, but b is 200 away and d about 447, so Right picks b.
        // Down picks c over d by the same distances. Tab ignores positions and takes the next in
        // order.
        var a = ui.Button("a", new Vector2(-200f, 100f), Size, clicks);
        ui.Button("b", new Vector2(0f, 100f), Size, clicks);
        ui.Button("c", new Vector2(-200f, -100f), Size, clicks);
        ui.Button("d", new Vector2(200f, -100f), Size, clicks);
        ui.Host.RunFrames(1);
        Assert.Same(a, ui.Ui.FocusedButton);

        ui.Script.TapKey(key);
        ui.RunScript();
        Assert.Equal(expected, ui.Ui.FocusedButton!.Name);
    }

    [Fact]
    public void A_canvas_that_is_not_navigable_and_buttons_not_focusable_or_interactable_get_no_focus()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var off = ui.Button("off", new Vector2(0f, 100f), Size, clicks);
        off.Interactable = false;
        ui.Button("hidden", new Vector2(0f, 0f), Size, clicks).Focusable = false;
        var later = ui.Button("later", new Vector2(0f, -100f), Size, clicks);
        // Focus order comes before creation order: later was created before first, yet its order
        // of 1 puts it behind first, which keeps the default.
        later.FocusOrder = 1;
        var first = ui.Button("first", new Vector2(0f, -200f), Size, clicks);
        ui.Host.RunFrames(1);
        Assert.Same(first, ui.Ui.FocusedButton);

        // Switching off navigation clears the existing focus on the next frame, so Enter has no
        // button to press.
        ui.CanvasObject.GetComponent<Canvas>()!.Navigable = false;
        ui.Host.RunFrames(1);
        Assert.Null(ui.Ui.FocusedButton);
        ui.Script.TapKey(Key.Enter);
        ui.RunScript();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Polls in Update, as game code would. It stays silent only if the UI has used up Escape
    /// before components update, so the test depends on that order too.
    /// </summary>
    private sealed class KeyWatcher : Scenes.Component
    {
        public Action<Key>? OnPressed { get; set; }

        protected override void Update()
        {
            if (Engine.Input.IsKeyPressed(Key.Escape))
            {
                OnPressed?.Invoke(Key.Escape);
            }
        }
    }
}
