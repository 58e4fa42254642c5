using System.Globalization;
using OrbitArena.Core;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Levels;
using OrbitArena.Platform;
using OrbitArena.Players;
using OrbitArena.Services;

namespace OrbitArena.UI;

/// <summary>
/// The heads-up display of the game scene: enemy counter, throw buttons, tutorial and settings, and the owner of the
/// health bars, the target pointer, the loading, result and collected-weapons panels, to which it forwards the
/// level's calls.
/// </summary>
public class InGameUI : Component
{
    /// <summary>The sound every button press plays.</summary>
    public const string TapSound = "Tap";

    public LoadingPageUI loadingPanel = null!;
    public ResultUI resultUI = null!;
    public HealthBarManager healthbarManager = null!;
    public TargetPointer targetPointer = null!;
    public SceneObject tutorialPanel = null!;
    public SceneObject enemyCountPanel = null!;
    public WeaponCollected? collectedWeaponUI;
    public SceneObject settingsPanel = null!;
    public Button settingsBtn = null!;
    public SceneObject? musicOffGO;
    public SceneObject? musicOnGO;
    public SceneObject? soundOffGO;
    public SceneObject? soundOnGO;
    public Button bombBtn = null!;
    public Button spearBtn = null!;
    public Label bombCount = null!;
    public Label spearCount = null!;
    public Label enemyCount = null!;

    /// <summary>The level number, small beside the enemy counter.</summary>
    public Label? levelNumber;

    /// <summary>The level's name at each level start.</summary>
    public LevelBanner? levelBanner;

    /// <summary>The brief notice line (a saved screenshot).</summary>
    public HudNotice? notice;

    public SceneObject? shakeOffGO;
    public SceneObject? shakeOnGO;

    /// <summary>"No sound device: playing silently", under the settings panel's switches.</summary>
    public SceneObject? noSoundLine;

    public bool IsTutorialVisible => tutorialPanel.ActiveSelf;

    private static GameManager? Manager => GameManager.Instance;

    private static AudioManager? Audio => Manager?.audioManager;

    /// <summary>At every level load, with the level's camera.</summary>
    public void Init(Camera camera)
    {
        PrepareCountTexts();
        healthbarManager.Init(camera);
        SetSettingBtnVisibility(true);
        resultUI.SetVisibility(false);
        if (!GameManager.IsInputInfoShowen)
        {
            // Shown once per run: nothing here hides it again; the player's first move does.
            GameManager.IsInputInfoShowen = true;
            tutorialPanel.SetActive(true);
        }

        ResetCounters();
        ShowLevel();
    }

    /// <summary>At a level restart: as <see cref="Init"/> without the health bars and the tutorial.</summary>
    public void ResetHUD()
    {
        SetSettingBtnVisibility(true);
        resultUI.SetVisibility(false);
        ResetCounters();
        ShowLevel();
    }

    public void SetTutorialPanelVisibility(bool flag) => tutorialPanel.SetActive(flag);

    public void SetEnemyCountPanelVisiblity(bool flag) => enemyCountPanel.SetActive(flag);

    public void SetEnemyCount(int count) => enemyCount.Text = Cached(EnemyCountTexts, count, "Enemies : ");

    public void SetBombBtnVisibility(bool flag) => bombBtn.SceneObject.SetActive(flag);

    public void SetSpearBtnVisibility(bool flag) => spearBtn.SceneObject.SetActive(flag);

    public void SetBombBtnInteractable(bool flag) => bombBtn.Interactable = flag;

    public void SetSpearBtnInteractable(bool flag) => spearBtn.Interactable = flag;

    public void SetBombCount(int count) => bombCount.Text = Plain(count);

    public void SetSpearCount(int count) => spearCount.Text = Plain(count);

    /// <summary>The bomb button: the player throws a bomb if it holds one and is ready.</summary>
    public void OnBombBtnPressed()
    {
        Audio?.PlaySound(TapSound, true);
        LevelController.CurrentLevelEngine?.player?.ThrowBomb();
    }

    /// <summary>The spear button: the player throws a spear if it holds one and is ready.</summary>
    public void OnSpearBtnPressed()
    {
        Audio?.PlaySound(TapSound, true);
        LevelController.CurrentLevelEngine?.player?.ThrowSpear();
    }

    public void SetSettingBtnVisibility(bool flag) => settingsBtn.SceneObject.SetActive(flag);

    /// <summary>Opens the settings panel with icons matching the stored switches and pauses the game.</summary>
    public void ShowSettingsPanel()
    {
        Audio?.PlaySound(TapSound, true);
        RefreshMusicIcons();
        RefreshSoundIcons();
        RefreshShakeIcons();
        noSoundLine?.SetActive(PlatformServices.NoSoundDevice);
        settingsPanel.SetActive(true);
        Manager?.Pause();
    }

    /// <summary>Closes the settings panel; the game runs again at full speed.</summary>
    public void HideSettingsPanel()
    {
        Manager?.UnPause();
        Audio?.PlaySound(TapSound, true);
        settingsPanel.SetActive(false);
    }

    /// <summary>The music toggle: flips and stores the switch, then starts a background track or stops the music.</summary>
    public void OnMusicBtnPressed()
    {
        var audio = Audio;
        if (audio is not null)
        {
            audio.EnableMusic = !audio.EnableMusic;
            RefreshMusicIcons();
            if (audio.EnableMusic)
            {
                audio.PlayMusic(AudioManager.BackgroundMark, true);
            }
            else
            {
                audio.StopMusic();
            }

            audio.PlaySound(TapSound, true);
        }
    }

    /// <summary>The sound toggle: flips and stores the switch; its own tap is heard only when effects are now on.</summary>
    public void OnSoundBtnPressed()
    {
        var audio = Audio;
        if (audio is not null)
        {
            audio.EnableSFX = !audio.EnableSFX;
            RefreshSoundIcons();
            audio.PlaySound(TapSound, true);
        }
    }

    /// <summary>The screen-shake toggle: flips and stores the switch.</summary>
    public void OnShakeBtnPressed()
    {
        ComfortSettings.ScreenShake = !ComfortSettings.ScreenShake;
        RefreshShakeIcons();
        Audio?.PlaySound(TapSound, true);
    }

    /// <summary>1.5 s after a level ended: hides the in-play elements and shows the result panel.</summary>
    public void DisplayResult(bool success)
    {
        if (settingsPanel.ActiveSelf)
        {
            // The pause stays as it is: only the panel goes.
            settingsPanel.SetActive(false);
        }

        HidePlayerHUD();
        SetSettingBtnVisibility(false);
        resultUI.DiplayResult(success);
    }

    public void HidePlayerHUD()
    {
        enemyCountPanel.SetActive(false);
        SetBombBtnVisibility(false);
        SetSpearBtnVisibility(false);
    }

    public void CreateHealthbarUI(Avatar target) => healthbarManager.CreateHealthBar(target);

    public void RemoveHealthBar(Avatar avatar) => healthbarManager.RemoveHealthBar(avatar);

    public void RemoveAllHealthBars() => healthbarManager.RemoveAllHealthBars();

    public void UpdateHealthBar(Avatar avatar, float value) => healthbarManager.UpdateHealthBar(avatar, value);

    public void LoadingProgress(float prog) => loadingPanel.LoadingProgress(prog);

    public void loadingPanelVisibility(bool flag) => loadingPanel.SetVisibility(flag);

    public void SetPointerTarget(Transform? target) => targetPointer.SetTarget(target);

    public void SetPointerVisibility(bool flag) => targetPointer.SetPointerVisibility(flag);

    public void ShowPlayerCollectedWeapon(int[]? IDs) => collectedWeaponUI?.ShowCollectedWeapons(IDs);

    public void HidePlayerCollectedWeapon() => collectedWeaponUI?.HideCollectedWeapons();

    private static string Plain(int count) => Cached(PlainTexts, count, string.Empty);

    // The texts of small counts, made once each: a restart or a pick-up then sets a label without a new string.
    private static readonly string?[] PlainTexts = new string?[256];
    private static readonly string?[] EnemyCountTexts = new string?[256];

    /// <summary>Every small count's text made at the first level load, not at the count's first change in play.</summary>
    private static void PrepareCountTexts()
    {
        if (EnemyCountTexts[^1] is not null)
        {
            return;
        }

        for (int count = 0; count < EnemyCountTexts.Length; count++)
        {
            _ = Cached(EnemyCountTexts, count, "Enemies : ");
            _ = Plain(count);
        }
    }

    private static string Cached(string?[] texts, int count, string prefix)
    {
        if ((uint)count >= (uint)texts.Length)
        {
            return prefix + count.ToString(CultureInfo.InvariantCulture);
        }

        return texts[count] ??= prefix + count.ToString(CultureInfo.InvariantCulture);
    }

    private static void Show(SceneObject? obj, bool flag) => obj?.SetActive(flag);

    private void RefreshMusicIcons()
    {
        bool on = Audio?.EnableMusic ?? false;
        Show(musicOffGO, !on);
        Show(musicOnGO, on);
    }

    private void RefreshSoundIcons()
    {
        bool on = Audio?.EnableSFX ?? false;
        Show(soundOffGO, !on);
        Show(soundOnGO, on);
    }

    private void RefreshShakeIcons()
    {
        bool on = ComfortSettings.ScreenShake;
        Show(shakeOffGO, !on);
        Show(shakeOnGO, on);
    }

    /// <summary>The level number beside the counter and the banner with the level's name.</summary>
    private void ShowLevel()
    {
        int index = LevelController.currentLevelIndex;
        if (levelNumber is not null)
        {
            levelNumber.Text = "Level " + Plain(index + 1);
        }

        levelBanner?.Show(LevelBanner.TextFor(index, LevelController.CurrentLevelEngine?.levelName ?? string.Empty));
    }

    private void ResetCounters()
    {
        SetBombBtnVisibility(false);
        SetSpearBtnVisibility(false);
        spearCount.Text = "0";
        bombCount.Text = "0";
        enemyCount.Text = "Enemies : 0";
        enemyCountPanel.SetActive(true);
    }
}
