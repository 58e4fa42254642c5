using System.Numerics;
using System.Text.Json.Nodes;
using OrbitArena.Content.Builders;
using OrbitArena.Data;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Game.Tests.Data;
using OrbitArena.Game.Tests.Levels;
using OrbitArena.Platform;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Players;

/// <summary>
/// The first level of the game scene in play, its loading panel gone, with scripted input on the real joystick, the
/// scene's analytics recorder, and helpers for enemy weapons that touch the player.
/// </summary>
internal sealed class PlayerFlow : IDisposable
{
    /// <summary>Where a press puts the floating joystick; 80 pixels to any side is full deflection at 1280 × 720.</summary>
    public static readonly Vector2 Centre = new(320f, 200f);

    public PlayerFlow(DesignerData? data = null, string? dataDir = null, int levelIndex = 0)
    {
        Flow = new LevelFlow(data ?? LevelFlow.Shipped(), unlockedLevel: levelIndex + 1, dataDir: dataDir);
        Input = ScriptedInput.Attach(Host);
        Flow.Started();
        Assert.True(Host.RunUntil(() => LevelFlow.Manager.GameplayStarted && !Flow.Hud.loadingPanel.SceneObject.ActiveInHierarchy, 10));
    }

    public LevelFlow Flow { get; }

    public HeadlessHost Host => Flow.Host;

    public EngineLoop Engine => Flow.Engine;

    public ScriptedInput Input { get; }

    public AnalyticsRecorder Recorder => Flow.Recorder;

    public static Player Player => LevelFlow.Level.player;

    public static VariableJoystick Joystick => Player.joystick;

    public static float BodyYaw => Player.bodyTransform.EulerAngles.Y;

    /// <summary>The shipped data with the player's record changed.</summary>
    public static DesignerData WithPlayer(Action<JsonNode> change)
    {
        var data = new DataFixture();
        data.Weapons["weapons"] = JsonNode.Parse(File.ReadAllText(Path.Combine(DesignerData.DefaultDirectory, DesignerData.WeaponsFile)))!["weapons"]!.DeepClone();
        change(data.Player["playerProperty"]!);
        return data.Parse();
    }

    /// <summary>Plays the script to its end.</summary>
    public void Play() => Host.RunFrames(Input.PendingFrames);

    /// <summary>Runs frames until a physics step has run (contacts are delivered in steps, not every frame).</summary>
    public void Step()
    {
        double time = Engine.Time.TimeAsDouble;
        int steps = (int)Math.Floor((time + 1e-9) / 0.02);
        while ((int)Math.Floor((Engine.Time.TimeAsDouble + 1e-9) / 0.02) == steps)
        {
            Host.RunFrame();
        }
    }

    /// <summary>An enemy standing at <paramref name="at"/>, owning one visible weapon of the first kind.</summary>
    public (Foe Owner, Weapon Weapon) EnemyWeapon(Vector3 at)
    {
        Foe foe = null!;
        Weapon weapon = null!;
        Engine.Build(() =>
        {
            var root = Engine.CreateObject("Foe");
            root.Transform.Position = at;
            foe = root.AddComponent<Foe>();
            foe.avatarType = Avatar.AvatarType.Enemy;
            var parent = Engine.CreateObject("Loose weapons");
            weapon = WeaponContent.Build(Engine, parent.Transform, Flow.Data.Weapons[0]);
        });
        weapon.InitWeapon(foe, true);
        return (foe, weapon);
    }

    /// <summary>Puts a weapon (unrotated, along +x) so that its box starts <paramref name="gap"/> from the player's axis.</summary>
    public static void PlaceBeside(Weapon weapon, float gap)
    {
        var box = weapon.GetComponent<OrbitArena.Engine.Physics.BoxCollider>()!;
        float nearFace = box.Center.X - (box.Size.X * 0.5f);
        weapon.Transform.Rotation = Mathx.Yaw(0f);
        weapon.Transform.Position = Player.Transform.Position + new Vector3(gap - nearFace, 1f, 0f);
    }

    public static void MoveAway(SceneObject obj) => obj.Transform.Position += new Vector3(0f, 50f, 0f);

    public void Dispose() => Flow.Dispose();

    /// <summary>An enemy avatar that only owns weapons.</summary>
    internal sealed class Foe : Avatar
    {
        public override void TakeDamage(int damageAmt)
        {
        }
    }
}
