/*
 * Registers one set of models under six scene names, which differ only in where the camera stands,
 * what it looks at and its field of view. `Register` only stores a loader per name; the objects
 * are created when a loader runs `Build`, which sets up light, camera and floor and then lays out
 * each group in its own band of the floor. The groups share no state and find their places by
 * fixed coordinates, so moving one means checking the others and the views aimed at it. Nearly
 * every character goes through `Figure`, and motion comes from small components such as `Spinner`,
 * `GalleryPulse` and `GalleryThrower`.
 */
using System.Numerics;
using OrbitArena.Content.Models;
using OrbitArena.Data;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Players;

namespace OrbitArena.DevTools;

/// <summary>
/// A scene that shows every model of the game at once for checking the look: the five figures, the player in each
/// pose and throwing, a blue and a red ring of all weapons, the items, the effects and the arena props. The scene
/// "Gallery" looks over all of it; "Gallery.Characters", "Gallery.Figures", "Gallery.Poses", "Gallery.Items" and "Gallery.Game" (the game's
/// own camera distance) look closer.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// The targets are tied to the coordinates used further down: the ".Game" view looks at (-7, 0,
    /// -5), where `Rings` puts the blue ring, ".Figures" at the row on z = 7 and ".Poses" at the
    /// row on z = 2. Move a group and its view must follow. Every eye lies at a smaller z than its
    /// target, so all views look towards +z.
    /// </summary>
    private static readonly (string Scene, Vector3 Eye, Vector3 Target, float Fov)[] Views =
    [
        (Name, new Vector3(0f, 21f, -17f), new Vector3(0f, 0f, 2.5f), 55f),
        (Name + ".Characters", new Vector3(0f, 6.5f, -7.5f), new Vector3(0f, 1.2f, 4f), 60f),
        (Name + ".Items", new Vector3(0f, 11f, -15f), new Vector3(0f, 0f, -5.5f), 55f),
        (Name + ".Game", new Vector3(-7f, 15f, -16f), new Vector3(-7f, 0f, -5f), 60f),
        (Name + ".Figures", new Vector3(0f, 3.2f, 2.6f), new Vector3(0f, 1.3f, 7f), 65f),
        (Name + ".Poses", new Vector3(0f, 4.6f, -3.4f), new Vector3(0f, 1f, 2f), 75f),
    ];

    public static void Register(EngineLoop engine)
    {
        foreach (var view in Views)
        {
            // The loader runs later, so it captures the view of its own turn of the loop; sharing
            // one variable would give every scene the same camera.
            var v = view;
            engine.Scenes.RegisterScene(v.Scene, _ => engine.Build(() => Build(engine, v.Eye, v.Target, v.Fov)));
        }
    }

    private static void Build(EngineLoop engine, Vector3 eye, Vector3 target, float fov)
    {
        var lighting = engine.CreateObject("Lighting").AddComponent<SceneLighting>();
        lighting.LightDirection = new Vector3(-0.4f, -1f, 0.3f);
        lighting.LightColor = Color.FromHex("#fff4e0");
        lighting.AmbientColor = Color.FromHex("#4a5164");
        lighting.BackgroundColor = Color.FromHex("#243447");

        var camera = engine.CreateObject("Camera");
        camera.Transform.Position = eye;
        // The position must be set first, since the direction to the target is worked out from
        // where the camera stands.
        camera.Transform.LookAt(target);
        camera.AddComponent<Camera>().FieldOfView = fov;

        var ground = engine.CreateObject("Ground");
        // The floor is built by the same code as an arena's, from data with empty wall and
        // obstacle lists; `Props` places its own samples instead. The size of 30 by 26 is what the
        // wall there is measured against.
        ArenaDressing.BuildFloor(engine, ground.Transform, new ArenaData
        {
            Shape = FloorShape.Rectangle,
            Size = new Vector2(30f, 26f),
            FloorColours = [Rgba("#7fa36b"), Rgba("#739761")],
            Walls = [],
            Obstacles = [],
        });

        Figures(engine);
        Poses(engine);
        Rings(engine);
        Items(engine);
        Effects(engine);
        Props(engine);
    }

    /// <summary>The five styles standing idle, facing the camera.</summary>
    private static void Figures(EngineLoop engine)
    {
        (CharacterStyle Style, float X)[] row =
        [
            (CharacterStyle.Player, -8f), (CharacterStyle.Grunt, -4.5f), (CharacterStyle.Brute, -1f), (CharacterStyle.Boss, 3.5f), (CharacterStyle.Pocket, 7f),
        ];
        foreach (var (style, x) in row)
        {
            Figure(engine, style, new Vector3(x, 0f, 7f), CharacterAnimState.Idle);
        }

        // Two more of the smallest spacing, beside the one at x = 7, make a loose group with one
        // of them running.
        Figure(engine, CharacterStyle.Pocket, new Vector3(8.2f, 0f, 7.4f), CharacterAnimState.Run);
        Figure(engine, CharacterStyle.Pocket, new Vector3(9.4f, 0f, 6.8f), CharacterAnimState.Idle);
    }

    /// <summary>The player in every pose, and throwing over and over.</summary>
    private static void Poses(EngineLoop engine)
    {
        CharacterAnimState[] poses =
        [
            CharacterAnimState.Run, CharacterAnimState.Win, CharacterAnimState.Sad, CharacterAnimState.Dance,
            CharacterAnimState.VictoryPose1, CharacterAnimState.VictoryPose2, CharacterAnimState.ThrowSpear, CharacterAnimState.Die,
        ];
        for (int i = 0; i < poses.Length; i++)
        {
            // Eight poses spaced 3 apart run from -10.5 to 10.5, centred on x = 0. Adding a pose
            // shifts the row off centre unless the start moves too.
            float x = -10.5f + (i * 3f);
            var (root, rig, animator) = Figure(engine, CharacterStyle.Player, new Vector3(x, 0f, 2f), poses[i]);
            if (poses[i] == CharacterAnimState.VictoryPose1)
            {
                HandItems.BuildSword(engine, rig.HandR);
            }
            else if (poses[i] == CharacterAnimState.ThrowSpear)
            {
                // The thrower sits on the root while the animator sits on the "Body" child, so the
                // animator is handed over here; without it `GalleryThrower` returns early and
                // never fires the trigger. The bomb is handed over as well, to be hidden at the
                // release and shown again for the next throw.
                var thrower = root.AddComponent<GalleryThrower>();
                thrower.Animator = animator;
                thrower.HeldItem = HandItems.BuildBomb(engine, rig.HandR);
            }
            else if (poses[i] == CharacterAnimState.Dance)
            {
                HandItems.BuildSpear(engine, rig.HandR);
            }
        }
    }

    /// <summary>A blue ring of every weapon round the player and a red one round a grunt, turning as in play.</summary>
    private static void Rings(EngineLoop engine)
    {
        var blue = TeamMaterials.CreateBlue();
        var red = TeamMaterials.CreateRed();
        // The speeds have opposite signs, so the rings turn opposite ways: a full turn takes 6
        // seconds at 60 degrees per second and 8 seconds at -45.
        Ring(engine, CharacterStyle.Player, new Vector3(-7f, 0f, -5f), blue, 3.2f, 60f, TeamMaterials.Blue);
        Ring(engine, CharacterStyle.Grunt, new Vector3(7f, 0f, -5f), red, 3.2f, -45f, TeamMaterials.Red);
    }

    /// <summary>
    /// Builds a running figure with two separate children: the spinning ring that carries the
    /// weapons and the range marker, which hangs on the root and so does not spin with them. All
    /// weapons of a ring share the one material passed in.
    /// </summary>
    private static void Ring(EngineLoop engine, CharacterStyle style, Vector3 at, Material material, float radius, float speed, Color side)
    {
        var (root, _, _) = Figure(engine, style, at, CharacterAnimState.Run);
        var ring = engine.CreateObject("Ring", root.Transform);
        ring.AddComponent<Spinner>().DegreesPerSecond = speed;
        var names = DesignerData.WeaponModels;
        // Whole-number division: 8 models give 45 degrees each, while 7 would give 51 and leave a
        // last gap of 54. The model list must not be empty, or this divides by zero.
        int step = 360 / names.Count;
        for (int i = 0; i < names.Count; i++)
        {
            float theta = step * i;
            var holder = engine.CreateObject("Holder" + i, ring.Transform);
            holder.Transform.LocalPosition = new Vector3(radius * MathF.Cos(theta * Mathx.Deg2Rad), 0.8f, radius * MathF.Sin(theta * Mathx.Deg2Rad));
            // Turning by 360 - theta points the holder's local x axis outwards. At theta = 90 the
            // holder sits at (0, 0.8, radius) and a turn of 270 brings +x round to +z, so each
            // weapon has the same stance relative to the centre.
            holder.Transform.LocalRotation = Mathx.Euler(0f, 360f - theta, 0f);
            var weapon = engine.CreateObject(names[i], holder.Transform);
            WeaponModels.Attach(engine, weapon, names[i], material);
        }

        var range = engine.CreateObject("AttackRange", root.Transform);
        range.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        // The effect has a radius of 1 and simulates in local space, so this scale sets its size:
        // a ring radius of 3.2 gives a range circle of 4.4. The small lift keeps the dots above
        // the floor.
        range.Transform.LocalScale = new Vector3(radius + 1.2f);
        GalleryEffects.AddAttackRangeRing(engine.CreateObject("Effect", range.Transform), side);
    }

    /// <summary>Pick-ups turning above their rings, a planted mine and a spear stuck in the ground.</summary>
    private static void Items(EngineLoop engine)
    {
        var bombPickup = engine.CreateObject("BombPickup");
        bombPickup.Transform.Position = new Vector3(-1.6f, 0f, -4f);
        ItemModels.BuildGlowRing(engine, bombPickup.Transform, new Color(1f, 0.75f, 0.25f));
        // The spin goes on a node of its own, so the bomb turns while the glow ring beneath stays
        // still.
        var bombTurn = engine.CreateObject("Turn", bombPickup.Transform);
        bombTurn.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        bombTurn.AddComponent<Spinner>().DegreesPerSecond = 90f;
        ItemModels.BuildBomb(engine, bombTurn.Transform);

        var spearPickup = engine.CreateObject("SpearPickup");
        spearPickup.Transform.Position = new Vector3(1.6f, 0f, -4f);
        ItemModels.BuildGlowRing(engine, spearPickup.Transform, new Color(0.45f, 0.9f, 1f));
        var spearTurn = engine.CreateObject("Turn", spearPickup.Transform);
        spearTurn.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        spearTurn.AddComponent<Spinner>().DegreesPerSecond = 90f;
        var spear = ItemModels.BuildSpear(engine, spearTurn.Transform);
        // The tilt is on the model and the spin on its parent, so the spear keeps its slant as it
        // sweeps round the vertical.
        spear.Transform.LocalRotation = Mathx.Euler(-30f, 0f, 0f);

        var mine = engine.CreateObject("PlantedMine");
        mine.Transform.Position = new Vector3(0f, 0f, -7f);
        ItemModels.BuildMine(engine, mine.Transform);

        var stuck = engine.CreateObject("StuckSpear");
        stuck.Transform.Position = new Vector3(-2.5f, 0.7f, -8f);
        ItemModels.BuildSpear(engine, stuck.Transform).Transform.LocalRotation = Mathx.Euler(50f, 30f, 0f);

        // Only a model hung in the air: it has no component that would move it or set it off.
        var flying = engine.CreateObject("ThrownBomb");
        flying.Transform.Position = new Vector3(2.5f, 1.2f, -8f);
        ItemModels.BuildBomb(engine, flying.Transform);
    }

    /// <summary>Every effect preset, replayed in turn along the back.</summary>
    private static void Effects(EngineLoop engine)
    {
        Func<SceneObject, Engine.Effects.ParticleEffect>[] presets =
        [
            EffectPresets.AddDamageSparks, o => EffectPresets.AddDeathPuff(o, TeamMaterials.Red), EffectPresets.AddWeaponGainSparkle, EffectPresets.AddCollectSparkle, EffectPresets.AddExplosion,
        ];
        for (int i = 0; i < presets.Length; i++)
        {
            var obj = engine.CreateObject("Effect" + i);
            obj.Transform.Position = new Vector3(-8f + (i * 4f), 1f, 11f);
            // The effect has to be on this same object, because `GalleryPulse` looks it up there
            // and does nothing when it finds none.
            presets[i](obj);
            var pulse = obj.AddComponent<GalleryPulse>();
            pulse.Interval = 1.2f;
            // Staggers the first plays at 0, 0.1, 0.2, 0.3 and 0.4 seconds, after which each
            // repeats every 1.2 seconds. `GalleryPulse` reads the offset once, in `Start`, so a
            // later change has no effect.
            pulse.Offset = 0.1f * i;
        }

        // There is no pulse here, and the confetti preset does not loop, so it bursts once when
        // shown.
        var confetti = engine.CreateObject("ConfettiRig");
        confetti.Transform.Position = new Vector3(0f, 0.5f, 4.5f);
        GalleryEffects.AddConfetti(engine, confetti.Transform);
    }

    /// <summary>A wall and each kind of obstacle along the far edge.</summary>
    private static void Props(EngineLoop engine)
    {
        // In each call y is half the height, which rests the prop on the floor: 0.75 for a height
        // of 1.5. The wall is as wide as the floor, and its z of 13.5 less half its depth of 1
        // puts its inner face at 13, the floor's edge.
        Place("Wall", new Vector3(0f, 0.75f, 13.5f), p => ArenaDressing.BuildWall(engine, p, new Vector3(30f, 1.5f, 1f), Color.FromHex("#5c6370")));
        Place("Crate", new Vector3(-12f, 0.75f, 10f), p => ArenaDressing.BuildObstacle(engine, p, new Vector3(1.5f, 1.5f, 1.5f), Color.FromHex("#b08850")));
        Place("Pillar", new Vector3(12f, 1.5f, 10f), p => ArenaDressing.BuildObstacle(engine, p, new Vector3(2f, 3f, 2f), Color.FromHex("#8a7a66")));
        Place("Block", new Vector3(-12.5f, 1f, -9f), p => ArenaDressing.BuildObstacle(engine, p, new Vector3(3f, 2f, 3f), Color.FromHex("#596273")));
        Place("Rock", new Vector3(12.5f, 0.8f, -9f), p => ArenaDressing.BuildObstacle(engine, p, new Vector3(2.5f, 1.6f, 2.2f), Color.FromHex("#7d7a74"), ObstacleProp.Rock));

        void Place(string name, Vector3 at, Action<Transform> build)
        {
            var obj = engine.CreateObject(name);
            obj.Transform.Position = at;
            build(obj.Transform);
        }
    }

    /// <summary>
    /// The root keeps no rotation and only the "Body" child takes the half turn towards the camera,
    /// so whatever a caller hangs on the root, such as a ring, uses unturned axes. The state is
    /// passed to the animator as its enum number, so those numbers must match what the animator's
    /// transitions test.
    /// </summary>
    private static (SceneObject Root, CharacterRig Rig, Animator Animator) Figure(EngineLoop engine, CharacterStyle style, Vector3 at, CharacterAnimState state)
    {
        var root = engine.CreateObject(style + " " + state);
        root.Transform.Position = at;
        var body = engine.CreateObject("Body", root.Transform);
        body.Transform.LocalRotation = Mathx.Yaw(180f);
        var rig = CharacterModel.Build(engine, body.Transform, style);
        var animator = CharacterAnimations.AddAnimator(body);
        animator.SetInteger(CharacterAnimations.Parameter, (int)state);
        return (root, rig, animator);
    }

    private static Vector4 Rgba(string hex) => Color.FromHex(hex).ToVector4();
}
