using System.Globalization;
using OrbitArena.Core;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;
using OrbitArena.Engine.UI;
using OrbitArena.Platform;
using OrbitArena.Services;

namespace OrbitArena.UI;

/// <summary>
/// The title screen of the "Menu" scene: shows the saved level and the coins, and answers Play (the game scene, at
/// the saved level), Settings (the music, sound and screen-shake switches the in-game settings store) and Quit.
/// </summary>
public sealed class TitleScreen : Component
{
    /// <summary>How many levels the campaign has; set in the scene data.</summary>
    public int levelCount;

    public Label? progressLabel;
    public Label? coinsLabel;
    public SceneObject? settingsPanel;

    // Each switch's on and off looks, one of the two shown.
    public SceneObject? musicOn;
    public SceneObject? musicOff;
    public SceneObject? soundOn;
    public SceneObject? soundOff;
    public SceneObject? shakeOn;
    public SceneObject? shakeOff;

    /// <summary>"No sound device: playing silently", under the switches.</summary>
    public SceneObject? noSoundLine;

    /// <summary>The level the player continues at, 1 to <see cref="levelCount"/>: saved progress beyond the last level plays the first again.</summary>
    public static int ContinueLevel(int unlockedLevel, int levelCount) =>
        unlockedLevel >= 1 && unlockedLevel <= levelCount ? unlockedLevel : 1;

    public void Play() => GameManager.Instance?.LoadGameScene();

    public void ToggleSettings()
    {
        if (settingsPanel is not null)
        {
            Tap();
            settingsPanel.SetActive(!settingsPanel.ActiveSelf);
            Refresh();
        }
    }

    public void CloseSettings()
    {
        Tap();
        settingsPanel?.SetActive(false);
    }

    public void ToggleMusic()
    {
        if (AudioManager.instance is { } audio)
        {
            audio.EnableMusic = !audio.EnableMusic;
            if (audio.EnableMusic)
            {
                audio.PlayMusic(AudioManager.BackgroundMark, true);
            }
            else
            {
                audio.StopMusic();
            }
        }

        Refresh();
    }

    public void ToggleSound()
    {
        if (AudioManager.instance is { } audio)
        {
            audio.EnableSFX = !audio.EnableSFX;
        }

        Tap();
        Refresh();
    }

    public void ToggleShake()
    {
        ComfortSettings.ScreenShake = !ComfortSettings.ScreenShake;
        Tap();
        Refresh();
    }

    /// <summary>The in-game panels' tap, so the title's buttons sound like theirs (silent with the sound off).</summary>
    private static void Tap() => AudioManager.instance?.PlaySound(InGameUI.TapSound, true);

    /// <summary>Quits: progress and settings are stored as they change, so nothing is left to save.</summary>
    public void Quit() => Engine.Quit();

    protected override void Start()
    {
        var manager = GameManager.Instance;
        var data = manager?.PlayerData;
        int level = ContinueLevel(data?.unlockedLevel ?? 1, levelCount);
        if (progressLabel is not null)
        {
            progressLabel.Text = $"Level {level.ToString(CultureInfo.InvariantCulture)} of {levelCount.ToString(CultureInfo.InvariantCulture)}";
        }

        if (coinsLabel is not null)
        {
            coinsLabel.Text = (data?.coin ?? 0).ToString("N0", CultureInfo.InvariantCulture) + " coins";
        }

        manager?.audioManager?.PlayMusic(AudioManager.BackgroundMark, false);
        Refresh();
        StartRoutine(ReportPage());
    }

    /// <summary>The menu page, reported once the analytics wrappers have had their first frame.</summary>
    private static IEnumerator<Wait> ReportPage()
    {
        yield return Wait.Frame;
        // The game reports pages by name, and names the menu's after its page value.
        AnalyticsHandler_Zentrik.Instance?.SetReachedPage(nameof(AnalyticsHandler_Zentrik.Page.Menu_Page));
    }

    private void Refresh()
    {
        var audio = AudioManager.instance;
        Show(musicOn, musicOff, audio?.EnableMusic ?? false);
        Show(soundOn, soundOff, audio?.EnableSFX ?? false);
        Show(shakeOn, shakeOff, ComfortSettings.ScreenShake);
        noSoundLine?.SetActive(PlatformServices.NoSoundDevice);
    }

    private static void Show(SceneObject? on, SceneObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }
}
