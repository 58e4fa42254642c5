using System.Globalization;
using OrbitArena.Core;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Players;

namespace OrbitArena.UI;

/// <summary>
/// The heads-up display of the game scene: enemy counter, throw buttons, tutorial and settings, and the owner of the
/// health bars, the target pointer, the loading panel and the result panel, to which it forwards the level's calls.
/// </summary>
public class InGameUI : Component
{
    public LoadingPageUI loadingPanel = null!;
    public ResultUI resultUI = null!;
    public HealthBarManager healthbarManager = null!;
    public TargetPointer targetPointer = null!;
    public SceneObject tutorialPanel = null!;
    public SceneObject enemyCountPanel = null!;
    public Button settingsBtn = null!;
    public Button bombBtn = null!;
    public Button spearBtn = null!;
    public Label bombCount = null!;
    public Label spearCount = null!;
    public Label enemyCount = null!;

    public bool IsTutorialVisible => tutorialPanel.ActiveSelf;

    /// <summary>At every level load, with the level's camera.</summary>
    public void Init(Camera camera)
    {
        healthbarManager.Init(camera);
        SetSettingBtnVisibility(true);
        resultUI.SetVisibility(false);
        if (!GameManager.IsInputInfoShowen)
        {
            GameManager.IsInputInfoShowen = true;
            tutorialPanel.SetActive(true);
        }

        ResetCounters();
    }

    /// <summary>At a level restart: as <see cref="Init"/> without the health bars and the tutorial.</summary>
    public void ResetHUD()
    {
        SetSettingBtnVisibility(true);
        resultUI.SetVisibility(false);
        ResetCounters();
    }

    public void SetTutorialPanelVisibility(bool flag) => tutorialPanel.SetActive(flag);

    public void SetEnemyCountPanelVisiblity(bool flag) => enemyCountPanel.SetActive(flag);

    public void SetEnemyCount(int count) => enemyCount.Text = "Enemies : " + count.ToString(CultureInfo.InvariantCulture);

    public void SetBombBtnVisibility(bool flag) => bombBtn.SceneObject.SetActive(flag);

    public void SetSpearBtnVisibility(bool flag) => spearBtn.SceneObject.SetActive(flag);

    public void SetBombBtnInteractable(bool flag) => bombBtn.Interactable = flag;

    public void SetSpearBtnInteractable(bool flag) => spearBtn.Interactable = flag;

    public void SetBombCount(int count) => bombCount.Text = count.ToString(CultureInfo.InvariantCulture);

    public void SetSpearCount(int count) => spearCount.Text = count.ToString(CultureInfo.InvariantCulture);

    public void SetSettingBtnVisibility(bool flag) => settingsBtn.SceneObject.SetActive(flag);

    /// <summary>1.5 s after a level ended: hides the in-play elements and shows the result panel.</summary>
    public void DisplayResult(bool success)
    {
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
