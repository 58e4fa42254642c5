using OrbitArena.Engine.Scenes;
using OrbitArena.Levels;

namespace OrbitArena.UI;

/// <summary>The end-of-level panel, in a win and a lose variant, with Continue and Retry.</summary>
public class ResultUI : Component
{
    public SceneObject winPanel = null!;

    public SceneObject failPanel = null!;

    public void SetVisibility(bool flag) => SceneObject.SetActive(flag);

    /// <summary>Fills and shows the panel.</summary>
    public virtual void DiplayResult(bool success)
    {
        winPanel.SetActive(success);
        failPanel.SetActive(!success);
        SetVisibility(true);
    }

    public void OnContinueBtnPressed()
    {
        SetVisibility(false);
        LevelController.LoadNextLevel();
    }

    public void OnRetryBtnPressed()
    {
        SetVisibility(false);
        LevelController.RestartLevel();
    }
}
