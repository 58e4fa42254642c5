using OrbitArena.Engine.Scenes;
using OrbitArena.Levels;

namespace OrbitArena.Content;

/// <summary>
/// A developer's aid for checking the HUD's layout at a window size (the command line's --show): once the level is
/// in play it opens one screen through the game's own operations.
/// </summary>
internal sealed class LayoutPreview : Component
{
    /// <summary>The screens --show can open.</summary>
    public static readonly IReadOnlyList<string> Screens = ["settings", "win", "lose", "loading", "weapons"];

    private bool _done;

    public string Screen { get; set; } = string.Empty;

    protected internal override void Update()
    {
        var controller = LevelController.instance;
        var level = LevelController.CurrentLevelEngine;
        if (_done || controller is null || level is null || !controller.loadingComplete || controller.gameHUD.loadingPanel.SceneObject.ActiveSelf)
        {
            return;
        }

        _done = true;
        var hud = controller.gameHUD;
        switch (Screen)
        {
            case "settings":
                hud.ShowSettingsPanel();
                break;
            case "win":
                foreach (var enemy in level.enemies ?? [])
                {
                    enemy.TakeDamage(enemy.Health + 1000);
                }

                break;
            case "lose":
                level.player.TakeDamage((int)level.player.MaxHealth + 1000);
                break;
            case "loading":
                hud.LoadingProgress(55f);
                hud.loadingPanelVisibility(true);
                break;
            case "weapons":
                hud.ShowPlayerCollectedWeapon([1, 2, 3]);
                hud.collectedWeaponUI?.SceneObject.SetActive(true);
                break;
        }
    }
}
