/*
 * Drives the state machine of a grunt frame by frame and checks which state follows which, and
 * whether the enemy moved in the frame of the switch. Each test builds its own EnemyArena, runs a
 * few frames to reach the state it needs, changes one thing (player position, stun, time scale,
 * restart) and runs on. The frame counts matter: a state is entered in one frame and first ticked
 * in the next, so a patrol needs two frames before it has moved.
 */
using System.Numerics;
using OrbitArena.Enemies;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Physics;
using OrbitArena.Levels;

namespace OrbitArena.Game.Tests.Enemies;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which these need because the arena
/// reaches its level through the static LevelFlow.Level.
/// </summary>
[Collection("Game")]
public sealed class EnemyStateTests
{
    /// <summary>
    /// The corners lie more than 16 units from the player at (0, 0, -12), far outside the chase
    /// range of 6, so no chase can interrupt a patrol along them.
    /// </summary>
    private const string Triangle = "[[-10, 0, 4], [-4, 0, 4], [-4, 0, 10]]";

    [Fact]
    public void An_enemy_that_patrols_from_the_start_leaves_idle_in_its_first_frame_and_walks_to_the_first_waypoint()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10, patrol: true, waypoints: Triangle));
        var enemy = arena[0];
        var start = enemy.Transform.Position;
        var machine = enemy.stateManager;
        // Starting the level may or may not have ticked the machine already; one frame is run only
        // if it has no state yet, so both cases meet at the same point.
        if (machine.CurrentState is null)
        {
            arena.Run(1);
        }

        // Entered idle, ticked, and switched in the same frame; the patrol is first ticked in the next one.
        var patrol = Assert.IsType<PatrolState>(machine.CurrentState);
        Assert.Equal(0, patrol.wpCount);
        Assert.Equal(new Vector3(-10f, 0f, 4f), patrol.targetPatrolPos);
        Assert.Equal(start, enemy.Transform.Position);
        float yaw = Mathx.YawOf(enemy.bodyTransform.Rotation);

        arena.Run(1);

        float dt = arena.Flow.Engine.Time.DeltaTime;
        // The first waypoint lies straight down the z axis from (-10, 0, 10), so one tick moves
        // the enemy along -z only: at a dt of 1/60 that is 3 / 60 = 0.05.
        Assert.Equal(start + new Vector3(0f, 0f, -3f * dt), enemy.Transform.Position);
        // The lower bound proves that the body turned at all, the upper that it kept to 240
        // degrees per second, which is 4 degrees at a dt of 1/60.
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(yaw, Mathx.YawOf(enemy.bodyTransform.Rotation))), 0.1f, (240f * dt) + 0.01f);
        Assert.Equal(OrbitArena.Players.CharacterAnimState.Run, enemy.AnimState);
    }

    [Fact]
    public void Reaching_a_waypoint_picks_the_next_in_order_wraps_to_the_first_and_stands_still_in_that_frame()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10, patrol: true, waypoints: Triangle));
        var enemy = arena[0];
        arena.Run(2);
        var patrol = Assert.IsType<PatrolState>(enemy.stateManager.CurrentState);
        var picked = new List<int> { patrol.wpCount };
        // Four arrivals take 6 + 6 + 6 + 8.5 = 26.5 units, about 9 s at speed 3, so the limit of
        // 1200 frames only ends a run that is stuck.
        for (int frame = 0; frame < 60 * 20 && picked.Count < 5; frame++)
        {
            var before = enemy.Transform.Position;
            arena.Run(1);
            if (patrol.wpCount != picked[^1])
            {
                picked.Add(patrol.wpCount);
                Assert.Equal(before, enemy.Transform.Position);
                // The new target has just been appended, so picked[^2] is the waypoint that was
                // reached.
                Assert.True(Vector3.Distance(before, enemy.waypoints![picked[^2]].Position) <= PatrolState.ArrivalDistance);
            }
        }

        Assert.Equal([0, 1, 2, 0, 1], picked);
    }

    [Fact]
    public void On_a_single_waypoint_the_enemy_stands_and_never_starts_a_chase_while_on_it()
    {
        // The only waypoint is the spawn itself, so each tick finds it reached and wraps from 0
        // back to 0. Arrival is handled before the look at the player, who is only 4 units away.
        using var arena = new EnemyArena(EnemyArena.Grunt(0, -8, patrol: true, waypoints: "[[0, 0, -8]]"));
        var enemy = arena[0];
        var start = enemy.Transform.Position;
        Assert.True(Vector3.Distance(start, arena.Player.Transform.Position) <= enemy.EnemyProperty.chaseRange);

        arena.Run(90);

        var patrol = Assert.IsType<PatrolState>(enemy.stateManager.CurrentState);
        Assert.Equal(0, patrol.wpCount);
        Assert.Equal(start, enemy.Transform.Position);
    }

    [Fact]
    public void Within_half_a_unit_of_the_player_idle_and_chase_alternate_frame_by_frame_without_moving()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10));
        var enemy = arena[0];
        // No body contact here: only the states are looked at.
        NoContacts(enemy);
        // At 0.3 the player is in chase range, so idle hands over to chase, but too near to run
        // at, so chase hands back.
        enemy.Transform.Position = arena.Player.Transform.Position + new Vector3(0.3f, 0f, 0f);
        var at = enemy.Transform.Position;
        var seen = new List<string>();

        for (int i = 0; i < 6; i++)
        {
            arena.Run(1);
            seen.Add(enemy.stateManager.CurrentState!.GetType().Name);
        }

        Assert.Equal(at, enemy.Transform.Position);
        // Neighbours must differ and only two names are allowed below, which together force a
        // strict alternation.
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.NotEqual(seen[i - 1], seen[i]);
        }

        Assert.All(seen, s => Assert.Contains(s, new[] { nameof(IdleState), nameof(ChaseState) }));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_chase_gives_up_in_the_frame_the_player_is_out_of_range_or_dead(bool waypoints, bool playerDies)
    {
        // The grunt starts 5 units from the player, inside the range of 6. It does not patrol on
        // awake, so the waypoint matters only when the chase ends.
        using var arena = new EnemyArena(EnemyArena.Grunt(0, -7, waypoints: waypoints ? "[[0, 0, -2]]" : "[]"));
        var enemy = arena[0];
        arena.Run(3);
        Assert.IsType<ChaseState>(enemy.stateManager.CurrentState);

        if (playerDies)
        {
            arena.Player.TakeDamage(1000);
        }
        else
        {
            arena.Player.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0f, -(enemy.EnemyProperty.chaseRange + 0.01f));
        }

        // Taken after the chase has already moved the enemy, so the comparison below covers just
        // the frame that gives up.
        var at = enemy.Transform.Position;
        arena.Run(1);

        // Having waypoints decides where a chase ends: patrol with them, idle without.
        Assert.IsType(waypoints ? typeof(PatrolState) : typeof(IdleState), enemy.stateManager.CurrentState);
        Assert.Equal(at, enemy.Transform.Position);
    }

    [Fact]
    public void A_stun_during_a_chase_sends_the_enemy_to_idle_for_the_stun_then_the_chase_resumes()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(0, -7));
        var enemy = arena[0];
        arena.Run(3);
        Assert.IsType<ChaseState>(enemy.stateManager.CurrentState);

        enemy.StartRoutine(enemy.StunEnemy(1f));
        arena.Run(1);
        Assert.IsType<IdleState>(enemy.stateManager.CurrentState);
        var at = enemy.Transform.Position;
        // One frame and 0.95 s stay just short of the 1 s stun; the 0.1 s further down carries the
        // clock past it.
        arena.RunSeconds(0.95);
        Assert.IsType<IdleState>(enemy.stateManager.CurrentState);
        Assert.Equal(at, enemy.Transform.Position);

        arena.RunSeconds(0.1);
        Assert.IsType<ChaseState>(enemy.stateManager.CurrentState);
    }

    [Fact]
    public void While_paused_the_states_tick_and_switch_but_nothing_moves_or_turns()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(0, -7));
        var enemy = arena[0];
        arena.Run(3);
        arena.Flow.Engine.Time.TimeScale = 0f;
        var at = enemy.Transform.Position;
        var facing = enemy.bodyTransform.Rotation;

        arena.Run(30);
        Assert.IsType<ChaseState>(enemy.stateManager.CurrentState);
        // This puts the player far beyond the range of 6, and the chase must notice it although
        // game time stands still.
        arena.Player.Transform.Position += new Vector3(0f, 0f, -20f);
        arena.Run(1);

        Assert.IsType<IdleState>(enemy.stateManager.CurrentState);
        Assert.Equal(at, enemy.Transform.Position);
        Assert.Equal(facing, enemy.bodyTransform.Rotation);
    }

    [Fact]
    public void After_a_restart_a_patrol_starts_from_its_saved_place_and_heads_for_the_waypoint_it_was_heading_for()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(-10, 10, patrol: true, waypoints: Triangle));
        var enemy = arena[0];
        var start = enemy.Transform.Position;
        arena.Run(2);
        var patrol = Assert.IsType<PatrolState>(enemy.stateManager.CurrentState);
        Assert.True(arena.Flow.Host.RunUntil(() => patrol.wpCount == 1, 10));
        // Walking on past the first waypoint makes the return to the start visible.
        arena.Run(20);

        LevelController.RestartLevel();
        Assert.Equal(start, enemy.Transform.Position);
        Assert.IsType<IdleState>(enemy.stateManager.CurrentState);
        arena.Run(2);

        // The restart keeps the state object, and with it wpCount, so the patrol goes on with
        // waypoint 1 instead of 0.
        Assert.Same(patrol, enemy.stateManager.CurrentState);
        Assert.Equal(1, patrol.wpCount);
        Assert.Equal(enemy.waypoints![1].Position, patrol.targetPatrolPos);
        Assert.True(Vector3.Distance(enemy.Transform.Position, enemy.waypoints[1].Position) < Vector3.Distance(start, enemy.waypoints[1].Position));
    }

    [Fact]
    public void The_attack_state_is_registered_fourth_never_entered_and_fails_loudly_if_called()
    {
        using var arena = new EnemyArena(EnemyArena.Grunt(0, -7, waypoints: "[[0, 0, -2]]"));
        var enemy = arena[0];
        var registry = enemy.stateManager.availableStates!;
        // The comparison is ordered, so adding a state or registering the states in another order
        // fails here.
        Assert.Equal([typeof(IdleState), typeof(PatrolState), typeof(ChaseState), typeof(AttackState), typeof(DeadState)], registry.Keys);
        var attack = registry[typeof(AttackState)];
        Assert.Throws<NotImplementedException>(() => attack.Tick());
        Assert.Throws<NotImplementedException>(attack.OnStateEnter);
        Assert.Throws<NotImplementedException>(attack.OnStateExit);

        // At speed 3 the grunt covers the 5 units to the player well within these frames, so the
        // approach and the contact are both included.
        for (int i = 0; i < 240; i++)
        {
            arena.Run(1);
            Assert.IsNotType<AttackState>(enemy.stateManager.CurrentState);
        }
    }

    [Fact]
    public void A_dead_enemy_stays_dead_until_its_reset_forces_idle()
    {
        // The second grunt leaves the level a living enemy after the kill.
        using var arena = new EnemyArena(EnemyArena.Grunt(0, -7), EnemyArena.Grunt(10, 10));
        var enemy = arena[0];
        arena.Run(3);
        OrbitArena.Game.Tests.Levels.LevelFlow.Kill(enemy);
        Assert.IsType<DeadState>(enemy.stateManager.CurrentState);
        arena.Run(30);
        Assert.IsType<DeadState>(enemy.stateManager.CurrentState);

        // No frame runs between the reset and the check: the switch out of the dead state happens
        // inside the call.
        enemy.ResetEnemy();
        Assert.IsType<IdleState>(enemy.stateManager.CurrentState);
    }

    /// <summary>
    /// Turns off the capsule colliders on the enemy's own object, solid and trigger alike, since a
    /// contact this close would stun the enemy and disturb the order of states.
    /// </summary>
    private static void NoContacts(Enemy enemy)
    {
        var colliders = new List<CapsuleCollider>();
        enemy.SceneObject.GetComponents(colliders);
        colliders.ForEach(c => c.Enabled = false);
    }
}
