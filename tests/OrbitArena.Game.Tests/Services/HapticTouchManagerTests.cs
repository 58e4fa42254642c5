/*
 * Checks that each haptic trigger plays its own pulse, depending on a stored on/off setting and on
 * whether a haptics library is present. A recording implementation goes into the static
 * PlatformServices.Haptics slot, TriggerAll fires every kind of trigger once, and the tests
 * compare the recorded list.
 */
using OrbitArena.Engine.Storage;
using OrbitArena.Game.Tests.Core;
using OrbitArena.Platform;
using OrbitArena.Services;

namespace OrbitArena.Game.Tests.Services;

[Collection("Game")]
public sealed class HapticTouchManagerTests : IDisposable
{
    private readonly ShellRun _run = new(audioTemplate: false);
    private readonly RecordingHaptics _haptics = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the shell run already exists when the
    /// recorder takes the slot.
    /// </summary>
    public HapticTouchManagerTests() => PlatformServices.Haptics = _haptics;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Makes six calls, the number the stored-value test expects when haptics are on. The order
    /// matters to the test that compares the whole list.
    /// </summary>
    private static void TriggerAll()
    {
        HapticTouchManager.HapticButton();
        HapticTouchManager.HapticSuccess();
        HapticTouchManager.LightHapticTouch();
        HapticTouchManager.MediumHapticTouch();
        HapticTouchManager.HeavyHapticTouch();
        new HapticTouchManager().PlayButton();
    }

    [Fact]
    public void With_nothing_stored_every_trigger_gives_its_pulse()
    {
        TriggerAll();

        Assert.Equal(
            [HapticFeedback.Selection, HapticFeedback.Success, HapticFeedback.LightImpact, HapticFeedback.MediumImpact, HapticFeedback.HeavyImpact, HapticFeedback.Selection],
            _haptics.Played);
        // Playing by default must not write the setting: the key is still absent after six reads.
        Assert.False(Preferences.Default.HasKey(HapticTouchManager.IsHapticKey));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-5, true)]
    public void A_stored_value_is_on_unless_it_is_0(int stored, bool on)
    {
        // Written straight to the preferences to get values other than 0 and 1; -5 still gives all
        // six pulses.
        Preferences.Default.SetInt(HapticTouchManager.IsHapticKey, stored);

        TriggerAll();

        Assert.Equal(on, HapticTouchManager.IsHaptic);
        Assert.Equal(on ? 6 : 0, _haptics.Played.Count);
    }

    [Fact]
    public void The_setting_is_read_on_every_use()
    {
        HapticTouchManager.HeavyHapticTouch();
        HapticTouchManager.IsHaptic = false;
        Assert.False(HapticTouchManager.IsHaptic);
        Assert.Equal(0, Preferences.Default.GetInt(HapticTouchManager.IsHapticKey, -1));
        HapticTouchManager.HeavyHapticTouch();

        // Bypasses the IsHaptic setter, so the light pulse that follows shows that no earlier
        // value was kept in memory.
        Preferences.Default.SetInt(HapticTouchManager.IsHapticKey, 3);
        HapticTouchManager.LightHapticTouch();

        Assert.Equal([HapticFeedback.HeavyImpact, HapticFeedback.LightImpact], _haptics.Played);
        HapticTouchManager.IsHaptic = true;
        Assert.Equal(1, Preferences.Default.GetInt(HapticTouchManager.IsHapticKey, -1));
    }

    [Fact]
    public void Support_is_the_library_s_answer_and_without_a_library_nothing_happens()
    {
        _haptics.IsSupported = true;
        Assert.True(HapticTouchManager.IsHapticAvailable());

        PlatformServices.Haptics = null;
        Assert.False(HapticTouchManager.IsHapticAvailable());
        TriggerAll();
        Assert.Empty(_haptics.Played);
    }

    private sealed class RecordingHaptics : IHaptics
    {
        public List<HapticFeedback> Played { get; } = [];

        public bool IsSupported { get; set; }

        public void Play(HapticFeedback kind) => Played.Add(kind);
    }
}
