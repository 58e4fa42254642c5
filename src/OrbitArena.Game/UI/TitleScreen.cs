using System.Globalization;
using OrbitArena.Core;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;
using OrbitArena.Engine.UI;
using OrbitArena.Services;

namespace OrbitArena.UI;

/// <summary>
/// The title screen of the "Menu" scene: shows the saved level and the coins, and answers Play (the game scene, at
/// the saved level), Settings (the music and sound switches the in-game settings store) and Quit.
/// </summary>
public sealed class TitleScreen : Component
{
    /// <summary>How many levels the campaign has; set in the scene data.</summary>
    public int levelCount;

    public Label? progressLabel;
    public Label? coinsLabel;
    public SceneObject? settingsPanel;
    public Label? musicLabel;
    public Label? soundLabel;

    /// <summary>The level the player continues at, 1 to <see cref="levelCount"/>: saved progress beyond the last level plays the first again.</summary>
    public static int ContinueLevel(int unlockedLevel, int levelCount) =>
        unlockedLevel >= 1 && unlockedLevel <= levelCount ? unlockedLevel : 1;

    public void Play() => GameManager.Instance?.LoadGameScene();

    public void ToggleSettings()
    {
        if (settingsPanel is not null)
        {
            settingsPanel.SetActive(!settingsPanel.ActiveSelf);
            Refresh();
        }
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

        Refresh();
    }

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
        if (musicLabel is not null)
        {
            musicLabel.Text = "Music: " + (audio?.EnableMusic ?? false ? "On" : "Off");
        }

        if (soundLabel is not null)
        {
            soundLabel.Text = "Sound: " + (audio?.EnableSFX ?? false ? "On" : "Off");
        }
    }
}
