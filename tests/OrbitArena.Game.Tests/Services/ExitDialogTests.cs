/*
 * Tests the exit dialog on a bare headless engine, without the game scene. The constructor
 * attaches scripted input and builds the bridge, and xUnit makes a new instance of the class for
 * each test, so no time scale, volume or show count carries over. The back key goes in as a
 * scripted Escape; answers come from clicks at screen positions, from a second Escape, or from a
 * message sent to the bridge by name. The results are then read from the engine's time scale,
 * listener volume and quit flag, and from the dialog itself.
 */
using System.Numerics;
using OrbitArena.Content.Builders;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.UI;
using OrbitArena.Platform;
using OrbitArena.Services;

namespace OrbitArena.Game.Tests.Services;

/// <summary>
/// The bridge is reachable through a static Instance, and xUnit runs classes of one collection one
/// after another, so they do not replace it under each other.
/// </summary>
[Collection("Game")]
public sealed class ExitDialogTests
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input;
    private readonly ZentrikLibHandler _bridge;

    public ExitDialogTests()
    {
        // The product name is the title the dialog is expected to show, and the screen size fixes
        // where its buttons lie for the clicks.
        Engine.ProductName = "Orbit Arena";
        Engine.Ui.ScreenSize = new Vector2(1280f, 720f);
        _input = ScriptedInput.Attach(_host);
        _bridge = PluginManagerObject.Build(Engine);
        _host.RunFrames(1);
    }

    private EngineLoop Engine => _host.Engine;

    /// <summary>
    /// Checks the concrete type on each read, so a bridge holding another implementation fails here
    /// and not at a later member.
    /// </summary>
    private DesktopAlertDialog Dialog => Assert.IsType<DesktopAlertDialog>(_bridge.nativeFunctionalities);

    [Fact]
    public void The_back_key_freezes_and_mutes_the_game_and_shows_the_exit_dialog()
    {
        Assert.Same(_bridge, ZentrikLibHandler.Instance);
        Assert.Equal(NativeDialogType.NONE, _bridge.nativeDialogType);
        Assert.False(Dialog.IsOpen);

        PressBack();

        Assert.Equal(NativeDialogType.EXITPAGE, _bridge.nativeDialogType);
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.Equal(0f, Engine.Audio.Listener.Volume);
        Assert.True(Dialog.IsOpen);
        Assert.Equal(("Orbit Arena", "Do you want to exit?", "Yes", "No"), (Dialog.Title, Dialog.Message, Dialog.PositiveText, Dialog.NegativeText));
        Assert.Contains(Dialog.PositiveButton!.GetComponent<Image>()!, Engine.Ui.DrawList);

        // In the HUD's own panel style, not a look of its own.
        var panel = Dialog.Root!.Transform.Find("Panel")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal((HudStyle.Card, HudStyle.PanelRadius, HudStyle.Edge), (panel.Color, panel.CornerRadius, panel.OutlineColor));
        Assert.Equal(HudStyle.Red, Dialog.PositiveButton.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Clicking_yes_quits()
    {
        PressBack();
        Click(Dialog.PositiveButton!);

        Assert.True(Engine.QuitRequested);
    }

    [Fact]
    public void Clicking_no_resumes_time_and_sound_and_closes_the_dialog()
    {
        // Starting from 0.5 and 0.3 shows that "no" sets both values to 1 and does not bring back
        // what was there before the dialog.
        Engine.Time.TimeScale = 0.5f;
        Engine.Audio.Listener.Volume = 0.3f;
        PressBack();
        Click(Dialog.NegativeButton!);

        Assert.False(Engine.QuitRequested);
        Assert.False(Dialog.IsOpen);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(1f, Engine.Audio.Listener.Volume);
    }

    [Fact]
    public void The_dialog_takes_clicks_meant_for_the_game_below()
    {
        var clicks = new List<string>();
        var canvas = Engine.CreateObject("Hud");
        canvas.AddComponent<Canvas>();
        // Offsets of 500 and 300 stay inside the half screen of 640 by 360, so the click lands on
        // the screen but well away from its centre.
        var rect = Engine.CreateObject("Under", canvas.Transform).AddComponent<RectTransform>().Place(Anchors.Center, new Vector2(-500f, 300f), new Vector2(100f, 60f));
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.AddComponent<Button>().OnClick.Add(() => clicks.Add("hud"));
        PressBack();

        Click(rect.SceneObject.GetComponent<Button>()!);

        Assert.Empty(clicks);
        Assert.True(Dialog.IsOpen);
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("Yes", false)]
    [InlineData("YES", false)]
    [InlineData("yes ", false)]
    [InlineData("no", false)]
    [InlineData("", false)]
    public void Only_an_exact_yes_quits_and_any_other_answer_resumes(string answer, bool quits)
    {
        PressBack();

        Assert.True(Engine.Send(ZentrikLibHandler.ObjectName, nameof(ZentrikLibHandler.AlertCallback), answer));

        Assert.Equal(quits, Engine.QuitRequested);
        if (!quits)
        {
            Assert.Equal(1f, Engine.Time.TimeScale);
            Assert.Equal(1f, Engine.Audio.Listener.Volume);
        }
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("no")]
    public void An_answer_with_no_exit_dialog_ever_shown_is_ignored(string answer)
    {
        // Neither value is the 1 that a handled "no" would set, so an answer that was wrongly
        // acted on would show in the asserts below.
        Engine.Time.TimeScale = 0f;
        Engine.Audio.Listener.Volume = 0.25f;

        Engine.Send(ZentrikLibHandler.ObjectName, nameof(ZentrikLibHandler.AlertCallback), answer);

        Assert.False(Engine.QuitRequested);
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.Equal(0.25f, Engine.Audio.Listener.Volume);
    }

    [Fact]
    public void The_back_key_answers_no_to_the_open_dialog_and_every_press_that_reaches_the_game_asks_again()
    {
        PressBack();
        // The second press closes the dialog and does not show it anew: the count stays at 1 while
        // time and volume are back at 1.
        PressBack();
        Assert.Equal((1, 1f, 1f), (Dialog.ShowCount, Engine.Time.TimeScale, Engine.Audio.Listener.Volume));
        Assert.False(Dialog.IsOpen);

        PressBack();
        Assert.Equal((2, 0f, 0f), (Dialog.ShowCount, Engine.Time.TimeScale, Engine.Audio.Listener.Volume));
        Assert.True(Dialog.IsOpen);

        // Asked again while open, the bridge shows the same one panel with its texts.
        _bridge.ShowAlertDialog(ZentrikLibHandler.ExitMessage, "Yes", "No", NativeDialogType.EXITPAGE);
        // ShowCount counts requests, not panels: it rises to 3 while the draw list still holds a
        // single "Panel".
        Assert.Equal(3, Dialog.ShowCount);
        Assert.Single(Engine.Ui.DrawList, g => g.SceneObject.Name == "Panel");
        Assert.Equal(NativeDialogType.EXITPAGE, _bridge.nativeDialogType);
    }

    [Fact]
    public void Music_is_muted_while_asking_and_heard_again_where_it_had_reached()
    {
        var music = Engine.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = AudioClip.Silence("BgMusic", 60);
        music.Loop = true;
        music.Volume = 0.8f;
        music.Play();
        var device = Engine.Audio.Recording!;
        _host.RunSeconds(1);

        PressBack();
        Assert.Equal(0f, device.AudibleVolume("BgMusic"));
        _host.RunSeconds(2);
        Click(Dialog.NegativeButton!);

        Assert.True(music.IsPlaying);
        Assert.Equal(1, device.PlayCount("BgMusic"));
        Assert.Equal(0.8f, device.AudibleVolume("BgMusic"), 3);
        // One second before the dialog and two while it is open make 3, and the few frames for the
        // key and the click add a little. A source that stopped while muted would end near 1.
        Assert.InRange(music.PlayedSeconds, 3.0, 3.5);
    }

    [Fact]
    public void The_dialog_is_built_again_after_its_scene_was_unloaded()
    {
        PressBack();
        Click(Dialog.NegativeButton!);
        // Destroying the root takes away the dialog's objects while the bridge keeps its dialog
        // instance, so the next show has to build a new root.
        Engine.DestroyImmediate(Dialog.Root!);

        PressBack();

        Assert.True(Dialog.IsOpen);
        Assert.Equal("Do you want to exit?", Dialog.Message);
    }

    /// <summary>
    /// Runs the frames the scripted tap needs and one more, so the asserts see the state after the
    /// release was handled.
    /// </summary>
    private void PressBack()
    {
        _input.TapKey(Key.Escape);
        _host.RunFrames(_input.PendingFrames + 1);
    }

    /// <summary>
    /// Clicks at the button's place on the screen and does not call its handler, so whatever lies
    /// on top there gets the click. The test with a button under the dialog depends on this.
    /// </summary>
    private void Click(Button button)
    {
        _input.Click(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        _host.RunFrames(_input.PendingFrames + 1);
    }
}
