/*
 * Checks what the HUD shows around a level's end: the result panel with its coin count-up, the
 * burst of flying coins, the loading bar's lower limit and the weapon preview. A result is reached
 * either by killing the enemies and waiting for the panel, or by calling the HUD directly. Tests
 * that depend on exact moments use frames of 0.01 s and advance game time, so launches, landings
 * and label changes can be checked just before and just after they are due.
 */
using System.Numerics;
using OrbitArena.Content.Builders;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Levels;
using OrbitArena.Platform;
using OrbitArena.UI;

namespace OrbitArena.Game.Tests.UI;

[Collection("Game")]
public sealed class ResultScreenTests
{
    [Fact]
    public void A_win_shows_the_earned_coins_and_counts_the_total_up_from_the_old_one_with_grouped_digits()
    {
        // The second fixture level has two grunts; 25 a kill makes 50.
        using var flow = new LevelFlow(LevelFlow.Fixture(), unlockedLevel: 2, coins: 1000, frameTime: 0.01f).Started();
        // Set before the kills, since it decides what they earn: the total becomes 1000 + 2 × 25 =
        // 1050, and the label starts from 1050 - 50 = 1000.
        LevelEngine.RewardCoin = 25;
        var result = flow.Hud.resultUI;
        flow.KillAllEnemies();
        Assert.True(flow.Host.RunUntil(() => result.SceneObject.ActiveSelf, 10));
        // The player's total is already complete when the panel appears; only the label runs
        // behind it.
        Assert.Equal(1050, LevelFlow.Manager.PlayerData.coin);
        double shown = flow.GameTime;

        Assert.Equal(("50", "1000"), (result.scoreText!.Text, result.totalCoinText!.Text));
        Assert.True(result.winPanel.ActiveSelf);
        Assert.False(result.failPanel.ActiveSelf);
        Assert.True(flow.Shell.Audio.IsPlayingClip("Win"));

        // The checks close in on the count from both sides: still "1000" at 0.74 s, still short of
        // the end at about 2.74 s, and complete 0.02 s later.
        flow.RunGameSeconds(0.74);
        Assert.Equal("1000", result.totalCoinText.Text);
        var seen = new List<string>();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German groups with dots: the count still writes commas.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            while (flow.GameTime - shown < 2.74)
            {
                flow.Host.RunFrame();
                // Only changes are noted, so the list holds the successive texts in order. More
                // than ten of them prove a running count and not a single jump.
                if (seen.Count == 0 || seen[^1] != result.totalCoinText.Text)
                {
                    seen.Add(result.totalCoinText.Text);
                }
            }
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }

        // The plain total stays until the delay is over, then the count runs with grouped digits.
        Assert.Equal("1000", seen[0]);
        Assert.True(seen.Count > 10, string.Join(" ", seen));
        Assert.NotEqual("1,050", seen[^1]);
        // The first entry is the plain "1000" and is skipped. The pattern admits 1,000 to 1,059
        // with a comma, where German formatting would give 1.000.
        Assert.All(seen.Skip(1), text => Assert.Matches(@"^1,0[0-5]\d$", text));
        flow.RunGameSeconds(0.02);
        Assert.Equal("1,050", result.totalCoinText.Text);
    }

    [Fact]
    public void Fewer_saved_coins_than_earned_count_up_from_0()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        // The kill brings the total to -80, so 20 were earned and the old total works out as -100.
        // The label starts at 0 instead of that negative number, yet still ends on the true total.
        LevelFlow.Manager.PlayerData.coin = -100;
        flow.KillAllEnemies();
        Assert.True(flow.Host.RunUntil(() => flow.Hud.resultUI.SceneObject.ActiveSelf, 10));
        Assert.Equal("0", flow.Hud.resultUI.totalCoinText!.Text);
        flow.Host.RunSeconds(3);
        Assert.Equal("-80", flow.Hud.resultUI.totalCoinText.Text);
    }

    [Theory]
    [InlineData(true, "level_completed_0", "Win")]
    [InlineData(false, "level_failed_0", "Lose")]
    public void The_result_plays_its_music_and_reports_the_level_position(bool success, string report, string music)
    {
        using var flow = new LevelFlow(LevelFlow.Fixture());
        var recorder = flow.Recorder;
        flow.Started();
        flow.Host.RunFrames(3);
        var result = flow.Hud.resultUI;
        // A marker text: a win overwrites it with "0", as nothing was killed, while a loss leaves
        // the earned coins unwritten and the marker in place.
        result.scoreText!.Text = "keep";

        flow.Hud.DisplayResult(success);
        Assert.True(flow.Shell.Audio.IsPlayingClip(music));
        Assert.Contains(recorder.Events, e => e.ToString() == "social:app_event:" + report);
        Assert.Equal(success, result.winPanel.ActiveSelf);
        Assert.Equal(!success, result.failPanel.ActiveSelf);
        Assert.Equal(success ? "0" : "keep", result.scoreText.Text);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(5f, 0.1f)]
    [InlineData(55f, 0.55f)]
    [InlineData(100f, 1f)]
    [InlineData(250f, 1f)]
    public void The_loading_bar_never_shows_less_than_its_lower_limit(float percentage, float shown)
    {
        using var flow = new LevelFlow(LevelFlow.Fixture());
        var page = flow.Hud.loadingPanel;
        Assert.Equal(0.1f, page.minValue);
        // The percentage becomes a share of 1 and is held between minValue and 1: 5 gives 0.05 and
        // shows 0.1, 55 shows 0.55, and 250 gives 2.5 and shows 1.
        page.LoadingProgress(percentage);
        Assert.Equal(shown, page.loadingBar.Value, 4);
    }

    [Fact]
    public void A_second_burst_stops_the_first_ones_launches_and_its_flying_coins_still_land()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), frameTime: 0.01f).Started();
        flow.Host.RunSeconds(3);
        // The win panel is still hidden at this point, so the search has to include inactive
        // objects.
        var burst = flow.Hud.resultUI.GetComponentInChildren<CoinAnimation>(includeInactive: true)!;
        var device = flow.Shell.Audio;

        // The win panel's appearance starts the first burst.
        flow.Hud.resultUI.winPanel.SetActive(true);
        flow.Hud.resultUI.SetVisibility(true);
        Assert.Equal(1, Flying(burst));
        flow.RunGameSeconds(0.5);

        Assert.Equal(3, Flying(burst));

        // The new burst must leave the coins in the air alone: three from the first plus its own
        // first one make the four counted below.
        burst.StartAnimating();
        flow.RunGameSeconds(0.05);
        Assert.Equal(4, Flying(burst));

        // Paused: no launch and no landing.
        flow.Engine.Time.TimeScale = 0f;
        flow.Host.RunSeconds(1);
        Assert.Equal(4, Flying(burst));
        flow.Engine.Time.TimeScale = 1f;

        // The first burst's three coins land 2 s after their launches; the second burst's first one lands later.
        flow.RunGameSeconds(1.9);
        // Game time since the first launch is 0.5 + 0.05 + 1.9 = 2.45 s, the pause adding nothing.
        // The second burst's first coin left at 0.5 s and is due at 2.5 s, so it has not sounded
        // yet.
        Assert.Equal(3, device.PlayCount("Coin"));
        flow.RunGameSeconds(3);
        // Three from the stopped burst and a full ten from the second. Had the first burst gone on
        // launching, its other seven would have landed as well and made 20.
        Assert.Equal(13, device.PlayCount("Coin"));
        Assert.Equal(0, Flying(burst));

        // Landed coins wait hidden and fly again: a third burst makes no new ones.
        int made = burst.Transform.ChildCount;
        // Ten coins serve one burst, and thirteen launches could need at most thirteen; landed
        // coins that fly again keep the number lower. The third burst must not raise it.
        Assert.InRange(made, 10, 13);
        burst.StartAnimating();
        flow.RunGameSeconds(4.5);
        Assert.Equal(23, device.PlayCount("Coin"));
        Assert.Equal(0, Flying(burst));
        Assert.Equal(made, burst.Transform.ChildCount);
    }

    /// <summary>
    /// Counts coins by their own active flag: those in flight are on, while waiting and landed ones
    /// stay as inactive children.
    /// </summary>
    private static int Flying(CoinAnimation burst) => burst.Transform.Children.Count(c => c.SceneObject.ActiveSelf);

    [Fact]
    public void The_win_panel_sends_its_coins_from_the_earned_coins_to_the_total()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture(), frameTime: 0.01f).Started();
        var burst = flow.Hud.resultUI.GetComponentInChildren<CoinAnimation>(includeInactive: true)!;
        flow.KillAllEnemies();
        // The coins wait hidden from the level's set-up on; the first one launched is the first one shown.
        Assert.Equal(burst.coinCount, burst.Transform.ChildCount);
        Assert.Equal(0, Flying(burst));
        Assert.True(flow.Host.RunUntil(() => Flying(burst) > 0, 10));
        // The wait ends on the frame of the first launch, so the first active child is the coin
        // that has just left.
        var coin = burst.Transform.Children.First(c => c.SceneObject.ActiveSelf).SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        var from = burst.fromTransform!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenPosition;
        var to = burst.toTransform!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenPosition;
        Assert.True(System.Numerics.Vector2.Distance(coin.ScreenPosition, from) < 5f);
        // Stops 0.01 s short of the 2 s flight, because a landed coin is hidden; by then it must
        // be within 5 units of the total.
        flow.RunGameSeconds(1.99);
        Assert.True(System.Numerics.Vector2.Distance(coin.ScreenPosition, to) < 5f);
        Assert.Equal(burst.coinCount, burst.Transform.ChildCount);
    }

    [Fact]
    public void The_weapon_preview_shows_models_by_id_and_frames_them_with_its_camera()
    {
        using var flow = new LevelFlow(LevelFlow.Fixture()).Started();
        var preview = flow.Hud.collectedWeaponUI!;
        var camera = preview.weaponCamera!;
        var y = camera.Transform.Position.Y;

        // IDs count from 1 and go to the slots in order: 2 turns on the second model of slot 0, 1
        // the first of slot 1, 3 the third of slot 2. Three IDs put the camera at offset index 2,
        // and only its X moves.
        flow.Hud.ShowPlayerCollectedWeapon([2, 1, 3]);
        Assert.True(camera.Enabled);
        Assert.Equal(preview.cameraOffset_Xs![2], camera.Transform.Position.X);
        Assert.Equal(y, camera.Transform.Position.Y);
        Assert.Equal([false, true, false], Models(preview.weaponsSet![0]));
        Assert.Equal([true, false, false], Models(preview.weaponsSet[1]));
        Assert.Equal([false, false, true], Models(preview.weaponsSet[2]));

        // More IDs than slots change nothing, the camera included; earlier models stay.
        flow.Hud.ShowPlayerCollectedWeapon([.. Enumerable.Repeat(1, preview.weaponsSet.Length + 1)]);
        // The refused call asked for model 1 everywhere, while slot 0 shows model 2, so even a
        // partly applied call would be seen here.
        Assert.Equal(preview.cameraOffset_Xs[2], camera.Transform.Position.X);
        Assert.Equal([false, true, false], Models(preview.weaponsSet[0]));

        flow.Hud.HidePlayerCollectedWeapon();
        Assert.False(camera.Enabled);
        Assert.All(preview.weaponsSet, slot => Assert.DoesNotContain(true, Models(slot)));
    }

    // The level's fog thickens with the distance out from the arena's middle and would wash the models into the sky's
    // colour; a level camera that reached them would draw them in the world.
    [Fact]
    public void The_weapon_preview_stands_clear_of_every_levels_fog_and_beyond_its_cameras_reach()
    {
        using var flow = new LevelFlow(LevelFlow.Shipped()).Started();
        var renderers = new List<MeshRenderer>();
        foreach (var slot in flow.Hud.collectedWeaponUI!.weaponsSet!)
        {
            slot.GetComponentsInChildren(renderers, includeInactive: true);
        }

        Assert.NotEmpty(renderers);
        float farClip = LevelFlow.Level.cameraController.gameCamera.FarClip;
        // A single probe takes on each level's lighting in turn, so the fog start can be read
        // without loading and playing the levels.
        var lighting = flow.Engine.CreateObject("Probe").AddComponent<SceneLighting>();
        foreach (var level in flow.Data.Levels)
        {
            LevelBuilder.Light(lighting, level);
            var eye = level.PlayerStart + level.Camera.Offset;
            // The larger side of the arena stands for how far the camera may travel from its place
            // at the start.
            float roam = MathF.Max(level.Arena.Size.X, level.Arena.Size.Y);
            foreach (var renderer in renderers)
            {
                var at = renderer.Transform.Position;
                // Fog distance is measured on the ground plane from the world's origin, so the
                // height of a model does not count. Light must have run for this level first, or
                // FogStart would be that of the one before.
                Assert.True(new Vector2(at.X, at.Z).Length() < lighting.FogStart, $"{level.Name}: a preview model stands in the fog");
                // Moving the camera by roam shortens the distance by roam at most. For example, a
                // model 300 away with a roam of 40 stays at least 260 away, which passes for a far
                // clip of 200.
                Assert.True(Vector3.Distance(at, eye) - roam > farClip, $"{level.Name}: a preview model is within the camera's reach");
            }
        }
    }

    /// <summary>
    /// One flag per model in child order, so index n belongs to ID n + 1.
    /// </summary>
    private static bool[] Models(SceneObject slot) => [.. slot.Transform.Children.Select(c => c.SceneObject.ActiveSelf)];
}
