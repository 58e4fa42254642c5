/*
 * Checks that answering "no" to the exit dialog puts time scale and volume back to 1 while the
 * settings pause taken earlier stays on. The manager's pause flag and the engine's clock are
 * therefore separate states.
 */
using OrbitArena.Content.Builders;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Input;
using OrbitArena.Game.Tests.Core;
using OrbitArena.Services;

namespace OrbitArena.Game.Tests.Services;

[Collection("Game")]
public sealed class ExitDialogPauseTests
{
    [Fact]
    public void No_resumes_time_even_under_the_settings_pause_which_stays_on()
    {
        using var run = new ShellRun();
        var manager = run.StartGame();
        var bridge = PluginManagerObject.Build(run.Engine);
        var input = ScriptedInput.Attach(run.Host);
        run.Host.RunFrames(2);
        manager.Pause();

        input.TapKey(Key.Escape);
        run.Host.RunFrames(input.PendingFrames + 1);
        Assert.Equal((0f, 0f), (run.Engine.Time.TimeScale, run.Engine.Audio.Listener.Volume));

        // The answer is sent to the bridge object by name, so the test needs no dialog button to
        // click.
        run.Engine.Send(ZentrikLibHandler.ObjectName, nameof(ZentrikLibHandler.AlertCallback), "no");

        Assert.Equal((1f, 1f), (run.Engine.Time.TimeScale, run.Engine.Audio.Listener.Volume));
        Assert.True(manager.IsPause);
        Assert.Equal(NativeDialogType.EXITPAGE, bridge.nativeDialogType);
        Assert.False(run.Engine.QuitRequested);
    }
}
