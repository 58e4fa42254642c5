using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.DevTools;

/// <summary>
/// A developer's aid for checking the HUD's layout at a window size (the command line's --show): once the level is
/// in play it opens one screen through the game's own operations.
/// </summary>
internal sealed class LayoutPreview : Component
{
    /// <summary>The screens --show can open.</summary>
    public static readonly IReadOnlyList<string> Screens = ["settings", "win", "lose", "loading", "weapons", "throw-bomb", "bomb-blast", "throw-spear", "plant-bomb"];

    private bool _done;

    /// <summary>Stops the game's clock a moment after <paramref name="moment"/>, so a picture can catch a thrown item.</summary>
    private IEnumerator<Wait> FreezeAfter(Func<bool> moment, float seconds)
    {
        yield return Wait.Until(moment);
        yield return Wait.Seconds(seconds);
        Time.TimeScale = 0f;
    }

    public string Screen { get; set; } = string.Empty;

    protected override void Update()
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
            case "throw-bomb":
            case "bomb-blast":
                level.player.arsenal.SetBombCount(1);
                hud.OnBombBtnPressed();
                if (Screen == "bomb-blast")
                {
                    StartRoutine(FreezeAfter(() => Engine.FindFirstActive<ThrowableBomb>() is { HasExploded: true }, 0.15f));
                }
                else
                {
                    StartRoutine(FreezeAfter(() => Engine.FindFirstActive<ThrowableBomb>() is { thrown: true }, 0.25f));
                }

                break;
            case "throw-spear":
                level.player.arsenal.SetSpearCount(1);
                hud.OnSpearBtnPressed();
                StartRoutine(FreezeAfter(() => Engine.FindFirstActive<ThrowableSpear>() is { isGoundHit: true }, 0.3f));
                break;
            case "plant-bomb":
                level.player.arsenal.SetBombCount(1);
                level.player.DeployBomb();
                StartRoutine(FreezeAfter(() => Engine.FindFirstActive<ThrowableBomb>() is not null, 0.4f));
                break;
        }
    }
}
