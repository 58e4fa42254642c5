using System.Numerics;
using OrbitArena.Enemies;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;
using OrbitArena.Levels;
using OrbitArena.Players;
using OrbitArena.UI;

namespace OrbitArena.DevTools;

/// <summary>
/// A developer's aid for checking the HUD's layout at a window size (the command line's --show): once the level is
/// in play it opens one screen through the game's own operations.
/// </summary>
internal sealed class LayoutPreview : Component
{
    /// <summary>The screens --show can open.</summary>
    public static readonly IReadOnlyList<string> Screens = ["settings", "win", "lose", "loading", "weapons", "exit", "throw-bomb", "bomb-blast", "throw-spear", "plant-bomb", "hit", "knockout", "hurt"];

    private bool _done;

    /// <summary>The hurt player whose figure the clock waits for, or null.</summary>
    private Player? _stopWhenShown;

    /// <summary>Stops the game's clock a moment after <paramref name="moment"/>, so a picture can catch a thrown item.</summary>
    private IEnumerator<Wait> FreezeAfter(Func<bool> moment, float seconds)
    {
        yield return Wait.Until(moment);
        yield return Wait.Seconds(seconds);
        Time.TimeScale = 0f;
    }

    /// <summary>Seconds of play between the blow and the stopped clock on the hit screens: the flash still bright, the sparks out.</summary>
    public const float HitMoment = 0.05f;

    /// <summary>The same for a killing blow, a little later so the heavy burst has cleared the knocked-out figure's puff.</summary>
    public const float KnockoutMoment = 0.1f;

    /// <summary>Seconds between softening blows before a killing one, long enough for the first number to go.</summary>
    private const float BlowSpacing = HitFeedback.NumberDuration + 0.1f;

    public string Screen { get; set; } = string.Empty;

    /// <summary>
    /// Once the level's banner has gone, the player's weapon strikes the living enemy nearest to it, the contact handed to the enemy the way the
    /// physics hands it one; for a knockout the blows repeat, spaced, until one kills. The clock stops just after
    /// the last blow.
    /// </summary>
    private IEnumerator<Wait> Strike(Player player, IReadOnlyList<Enemy> enemies, bool untilKnockout)
    {
        yield return Wait.Until(BannerGone);
        var target = Nearest(enemies, player.Transform.Position);
        var weapon = player.arsenal.weaponHolders?[0].weapons?.FirstOrDefault(w => w.SceneObject.ActiveSelf);
        var collider = weapon?.GetComponent<Collider>();
        if (target is null || weapon is null || collider is null)
        {
            yield break;
        }

        var physics = PhysicsWorld.AttachTo(Engine);
        while (untilKnockout && target.Health > weapon.Weapon_Detail.damage)
        {
            physics.SendTriggerEnter(target.SceneObject, collider);
            yield return Wait.Seconds(BlowSpacing);
        }

        physics.SendTriggerEnter(target.SceneObject, collider);
        yield return Wait.Seconds(untilKnockout ? KnockoutMoment : HitMoment);
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// Once the level's banner has gone, the nearest enemy's body clashes with the player, dealt as a clash deals
    /// it; the clock stops in the shake and the flash, on the first frame of the stun's blink that shows the figure
    /// (see <see cref="LateUpdate"/>).
    /// </summary>
    private IEnumerator<Wait> Hurt(Player player, IReadOnlyList<Enemy> enemies)
    {
        yield return Wait.Until(BannerGone);
        var from = Nearest(enemies, player.Transform.Position)?.Transform.Position ?? player.Transform.Position + Vector3.UnitZ;
        player.NoteStrike(from, player.Transform.Position - from);
        player.StunAndTakeDamage(player.BodyHitDamage);
        player.ClearStrike();
        _stopWhenShown = player;
    }

    /// <summary>True once the level's banner has gone, so it does not cover the moment.</summary>
    private static bool BannerGone() => LevelController.instance?.gameHUD.levelBanner is not { IsShowing: true };

    private static Enemy? Nearest(IReadOnlyList<Enemy> enemies, Vector3 from)
    {
        Enemy? nearest = null;
        float best = float.MaxValue;
        foreach (var enemy in enemies)
        {
            float d = Vector3.DistanceSquared(enemy.Transform.Position, from);
            if (enemy.IsAlive && d < best)
            {
                (nearest, best) = (enemy, d);
            }
        }

        return nearest;
    }

    /// <summary>
    /// Looks at the hurt figure after every routine of the frame has run: the blink's own routine may hide it later in
    /// the same frame a routine of ours saw it shown (a slow window flips it every frame), and the picture would show
    /// the ring around an empty spot.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_stopWhenShown is { bodyRenderer: not { Enabled: false } })
        {
            _stopWhenShown = null;
            Time.TimeScale = 0f;
        }
    }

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
            case "exit":
                Services.ZentrikLibHandler.Instance?.AskToExit();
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
            case "hit":
            case "knockout":
                StartRoutine(Strike(level.player, level.enemies ?? [], Screen == "knockout"));
                break;
            case "hurt":
                StartRoutine(Hurt(level.player, level.enemies ?? []));
                break;
        }
    }
}
