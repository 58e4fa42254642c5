using System.Numerics;
using OrbitArena.Enemies;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Levels;
using OrbitArena.Platform;
using OrbitArena.Players;

namespace OrbitArena.Bots;

/// <summary>
/// Plays the game as a person at the screen would, for demos, soak runs and tests. It looks only at what is on the
/// screen (where the avatars stand, which of them still show a health bar and how full the player's is, the ring
/// around the player, the buttons) and answers only through the input a person gives: it holds the pointer down in
/// the joystick's zone and drags it the way it wants to go, and it clicks the result panel's buttons.
/// </summary>
/// <remarks>
/// It walks at the nearest enemy that still shows a health bar and circles it at the reach of its own ring, never
/// letting go, so the ring keeps spinning. A pick-up nearer than that enemy is fetched first. Holding a bomb or a
/// spear, it throws when it runs straight at an enemy that the item can reach: it lets go of the joystick, so the
/// body keeps facing the enemy, and clicks the HUD's throw button. With little health left it backs away from the enemy, towards the middle
/// of the level. A win is answered with Continue, a loss with Retry. It decides after each frame (its input is the
/// next frame's) and needs no window: under a headless host the input goes straight into the loop.
/// <para>
/// It plays like one of many players: at every attempt at a level it draws a new <see cref="BotStyle"/> (how quickly
/// it reacts, how far off it steers, its circling side, when it backs off and how it throws) from a random stream of
/// its own, seeded from the run's seed, so the game's own random numbers are untouched and one seed always plays
/// the same game while another plays a different one.
/// </para>
/// </remarks>
public sealed class AutoplayBot : EngineSystem
{
    /// <summary>
    /// How close an enemy must be for a bot low on health to back away from it: about where its ring starts to
    /// reach. One standing farther off is left alone, and the bot goes at it again.
    /// </summary>
    public const float DangerDistance = 5f;

    /// <summary>
    /// Frames the bot backs off at a stretch before it goes back in anyway: an enemy it cannot outrun, or one that
    /// gives up and waits, would otherwise keep it away for ever.
    /// </summary>
    public const int BackOffFrames = 240;

    /// <summary>Frames the bot waits after a click before it does anything else.</summary>
    public const int ClickPause = 20;

    /// <summary>Distances at which a thrown bomb, and a thrown spear, reaches an enemy before it lands.</summary>
    public const float BombMinRange = 4.5f;
    public const float BombMaxRange = 7f;
    public const float SpearMinRange = 4.5f;
    public const float SpearMaxRange = 8.5f;

    private static readonly string[] ResultButtons = ["Continue", "Retry"];

    private readonly List<Collectables> _pickups = [];
    private (Button Button, string Label)? _throwButton;

    private readonly List<Enemy> _enemies = [];
    private readonly List<Button> _buttons = [];
    private bool _holding;
    private bool _clickDown;
    private int _pause;
    private Vector2 _holdCentre;
    private float _orbitSign = 1f;
    private int _backingOff;
    private readonly Random _random;
    private int _decideIn;
    private Vector3 _direction = Vector3.UnitZ;
    private int _throwReady;

    /// <summary>A bot with its own random stream of <paramref name="seed"/>, playing at <paramref name="skill"/>.</summary>
    public AutoplayBot(int seed = 0, BotSkill skill = BotSkill.Average, bool stopAfterWin = false)
    {
        // Its own stream: the game's random numbers start from the run's seed as they are, the bot's from a mix of it.
        _random = new Random(unchecked((seed * -1640531535) ^ 0x2545F491));
        Skill = skill;
        StopAfterWin = stopAfterWin;
        NewAttempt();

        // The names of what it does at a win or a loss and with the throw buttons, made now rather than in play.
        foreach (string label in ResultButtons)
        {
            _ = ActionName("click ", label);
        }

        _ = ActionName("throw ", "Spear");
        _ = ActionName("throw ", "Bomb");
    }

    public BotSkill Skill { get; }

    /// <summary>Whether the bot ends the run at its first win instead of clicking Continue.</summary>
    public bool StopAfterWin { get; }

    /// <summary>The habits of the attempt in play.</summary>
    public BotStyle Style { get; private set; }
    private readonly Dictionary<(string Verb, string Label), string> _actionNames = new(16, new TextPairs());

    // Compared as plain text: the tuple's own equality makes the runtime's comparer at the first name found again.
    private sealed class TextPairs : IEqualityComparer<(string Verb, string Label)>
    {
        public bool Equals((string Verb, string Label) x, (string Verb, string Label) y) =>
            string.Equals(x.Verb, y.Verb, StringComparison.Ordinal) && string.Equals(x.Label, y.Label, StringComparison.Ordinal);

        public int GetHashCode((string Verb, string Label) pair) => HashCode.Combine(pair.Verb, pair.Label);
    }

    /// <summary>What the bot did last (diagnostics and tests).</summary>
    public string LastAction { get; private set; } = "none";

    /// <summary>Room for the clicks of a long session (a few per attempt) without growing the list during play.</summary>
    private const int ClicksMadeRoomFor = 1024;

    /// <summary>Buttons clicked so far, by label.</summary>
    public List<string> Clicks { get; } = new(ClicksMadeRoomFor);

    /// <summary>The bot of <paramref name="engine"/>, added on first use.</summary>
    public static AutoplayBot Attach(EngineLoop engine, int seed = 0, BotSkill skill = BotSkill.Average, bool stopAfterWin = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<AutoplayBot>() ?? engine.AddSystem(new AutoplayBot(seed, skill, stopAfterWin));
    }

    /// <summary>Another player's habits for the next attempt.</summary>
    private void NewAttempt()
    {
        Style = BotStyle.Draw(_random, Skill);
        _orbitSign = Style.OrbitSign;
        _decideIn = 0;
        _throwReady = 0;
        _backingOff = 0;
    }

    /// <summary>"verb label", made once per pair so that repeated clicks allocate nothing.</summary>
    private string ActionName(string verb, string label)
    {
        if (!_actionNames.TryGetValue((verb, label), out string? name))
        {
            name = verb + label;
            _actionNames[(verb, label)] = name;
        }

        return name;
    }

    /// <summary>After every frame: what to press in the next one.</summary>
    protected override void EndFrame()
    {
        var input = Engine.Input;
        if (_clickDown)
        {
            input.SetPointerButton(PointerButton.Left, false);
            _clickDown = false;
            _pause = ClickPause;
            return;
        }

        if (_pause > 0)
        {
            _pause--;
            return;
        }

        if (_throwButton is { } throwing)
        {
            _throwButton = null;
            input.SetPointer(throwing.Button.RectTransform!.ScreenRect.Center, true);
            _clickDown = true;
            Clicks.Add(throwing.Label);
            LastAction = ActionName("throw ", throwing.Label);
            return;
        }

        if (FindResultButton() is { } button)
        {
            if (_holding)
            {
                LetGo(input, "let go for a button");
                return;
            }

            string label = ButtonLabel(button);
            if (StopAfterWin && label == "Continue")
            {
                LastAction = "stop after a win";
                Engine.Quit();
                return;
            }

            var centre = button.RectTransform!.ScreenRect.Center;
            input.SetPointer(centre, true);
            _clickDown = true;
            NewAttempt();
            Clicks.Add(label);
            LastAction = ActionName("click ", label);
            return;
        }

        Steer(input);
    }

    private void Steer(InputState input)
    {
        var player = Engine.FindFirstActive<Player>();
        var bars = LevelController.InGameHUD?.healthbarManager?.healthbarList;
        if (player is null || bars is null || !bars.TryGetValue(player, out var ownBar))
        {
            LetGo(input, "waiting");
            return;
        }

        var enemy = NearestEnemy(player.Transform.Position, bars);
        if (enemy is null)
        {
            LetGo(input, "no enemy");
            return;
        }

        var joystick = Engine.FindFirstActive<VariableJoystick>();
        if (_holding && joystick is not null && !joystick.IsPointerHeld)
        {
            // The press did not take (the UI had it, or the control was off for a moment): press anew.
            LetGo(input, "press again");
            return;
        }

        float health = ownBar.slider?.Value ?? 1f;
        if (_holding && ThrowButton(player, enemy, Style.ThrowAimDegrees) is { } throwButton)
        {
            // A player takes a moment to see the throw is on before clicking.
            if (++_throwReady > Style.ThrowDelayFrames)
            {
                // The click needs the pointer: let go first, the body keeps facing the enemy.
                _throwReady = 0;
                LetGo(input, "let go to throw");
                _throwButton = throwButton;
                return;
            }
        }
        else
        {
            _throwReady = 0;
        }

        if (--_decideIn <= 0)
        {
            // A person sees a change only after a moment, and steers a little off where they mean to go.
            _decideIn = Math.Max(1, Style.ReactionFrames + _random.Next(-2, 3));
            var wanted = NearestPickup(player, enemy) is { } pickup && health >= Style.RetreatHealth
                ? Normalised(Flat(pickup.Transform.Position - player.Transform.Position), Vector3.UnitZ)
                : Direction(player, enemy, health);
            float error = (((float)_random.NextDouble() * 2f) - 1f) * Style.AimErrorDegrees * MathF.PI / 180f;
            _direction = Vector3.Transform(wanted, Quaternion.CreateFromAxisAngle(Vector3.UnitY, error));
        }

        var direction = _direction;
        if (!_holding)
        {
            if (PressPoint() is not { } at)
            {
                return;
            }

            input.SetPointer(at, true);
            _holding = true;
            _holdCentre = at;
            LastAction = "press";
            return;
        }

        float reach = (joystick?.RadiusScreen ?? 80f) * 1.5f;
        input.SetPointerPosition(_holdCentre + (new Vector2(direction.X, direction.Z) * reach));
        LastAction = health < Style.RetreatHealth && _backingOff < BackOffFrames ? "back off" : "fight";
    }

    /// <summary>Where to go, as a horizontal unit vector (x right, z forward on the screen).</summary>
    private Vector3 Direction(Player player, Enemy enemy, float health)
    {
        var me = Flat(player.Transform.Position);
        var offset = Flat(enemy.Transform.Position) - me;
        float distance = offset.Length();
        var toEnemy = distance > 1e-4f ? offset / distance : Vector3.UnitZ;
        var toMiddle = Flat(LevelController.CurrentLevelEngine?.Transform.Position ?? Vector3.Zero) - me;
        toMiddle = toMiddle.LengthSquared() > 1e-4f ? Vector3.Normalize(toMiddle) : Vector3.Zero;

        if (health < Style.RetreatHealth && distance < DangerDistance)
        {
            // Back off for a while, then fight again for as long before the next retreat (counted in decisions).
            _backingOff = (_backingOff + Math.Max(1, Style.ReactionFrames)) % (2 * BackOffFrames);
            if (_backingOff < BackOffFrames)
            {
                // Straight away from the enemy, edging sideways towards the middle rather than into the walls.
                var sideways = toMiddle - (-toEnemy * Vector3.Dot(toMiddle, -toEnemy));
                return Normalised(-toEnemy + (sideways * 0.6f), -toEnemy);
            }
        }

        float reach = RingReach(player) + Style.CircleGap;
        if (distance > reach + 2f)
        {
            return toEnemy;
        }

        // Circle at the ring's reach, turning the way that leads back towards the middle of the level.
        var tangent = new Vector3(-toEnemy.Z, 0f, toEnemy.X) * _orbitSign;
        if (Vector3.Dot(tangent, toMiddle) < -0.5f)
        {
            _orbitSign = -_orbitSign;
            tangent = -tangent;
        }

        float radial = Math.Clamp((distance - reach) / 1.5f, -1f, 1f);
        return Normalised((toEnemy * radial) + tangent, toEnemy);
    }

    /// <summary>How far out the player's ring reaches: its farthest weapon on the screen, or 3 before any shows.</summary>
    private static float RingReach(Player player)
    {
        float reach = 0f;
        var centre = Flat(player.Transform.Position);
        if (player.arsenal?.weaponHolders is { } holders)
        {
            foreach (var holder in holders)
            {
                if (holder.SceneObject.ActiveInHierarchy)
                {
                    reach = MathF.Max(reach, Vector3.Distance(Flat(holder.Transform.Position), centre));
                }
            }
        }

        return reach > 0.5f ? reach : 3f;
    }

    private Enemy? NearestEnemy(Vector3 from, Dictionary<Avatar, UI.Healthbar> bars)
    {
        _enemies.Clear();
        Engine.FindAll(_enemies);
        Enemy? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var enemy in _enemies)
        {
            if (!bars.ContainsKey(enemy))
            {
                continue;
            }

            float d = Vector3.Distance(enemy.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = enemy;
            }
        }

        return best;
    }

    /// <summary>
    /// The throw button to click now: a live bomb or spear button of the HUD, an enemy at a distance the item
    /// reaches, and the body facing it.
    /// </summary>
    private static (Button Button, string Label)? ThrowButton(Player player, Enemy enemy, float aimDegrees)
    {
        var hud = LevelController.InGameHUD;
        if (hud is null)
        {
            return null;
        }

        var offset = Flat(enemy.Transform.Position - player.Transform.Position);
        float distance = offset.Length();
        var facing = Flat(player.bodyTransform.Forward);
        if (distance < 1e-3f || facing.LengthSquared() < 1e-6f)
        {
            return null;
        }

        float cos = Vector3.Dot(Vector3.Normalize(facing), offset / distance);
        if (cos < MathF.Cos(aimDegrees * MathF.PI / 180f))
        {
            return null;
        }

        if (IsLive(hud.spearBtn) && distance >= SpearMinRange && distance <= SpearMaxRange)
        {
            return (hud.spearBtn, "Spear");
        }

        if (IsLive(hud.bombBtn) && distance >= BombMinRange && distance <= BombMaxRange)
        {
            return (hud.bombBtn, "Bomb");
        }

        return null;
    }

    private static bool IsLive(Button? button) => button is { IsVisible: true, Interactable: true };

    /// <summary>The nearest pick-up still lying in the level, when it is nearer than <paramref name="enemy"/>.</summary>
    private Collectables? NearestPickup(Player player, Enemy enemy)
    {
        _pickups.Clear();
        Engine.FindAll(_pickups);
        var from = Flat(player.Transform.Position);
        float best = Vector3.Distance(Flat(enemy.Transform.Position), from);
        Collectables? result = null;
        foreach (var item in _pickups)
        {
            if (item.IsCollected)
            {
                continue;
            }

            float d = Vector3.Distance(Flat(item.Transform.Position), from);
            if (d < best)
            {
                best = d;
                result = item;
            }
        }

        return result;
    }

    /// <summary>A visible, clickable Continue or Retry button.</summary>
    private Button? FindResultButton()
    {
        _buttons.Clear();
        Engine.FindAll(_buttons);
        foreach (var button in _buttons)
        {
            if (button.IsVisible && button.Interactable && Array.IndexOf(ResultButtons, ButtonLabel(button)) >= 0)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>The text written on a button (its first label), or its object's name when it has none.</summary>
    private static string ButtonLabel(Button button)
    {
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var children = button.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.GetComponent<Label>() is { } label && child.SceneObject.ActiveInHierarchy)
            {
                return label.Text.Trim();
            }
        }

        string name = button.Name;
        foreach (string known in ResultButtons)
        {
            if (name.Contains(known, StringComparison.OrdinalIgnoreCase))
            {
                return known;
            }
        }

        return name;
    }

    /// <summary>A point in the joystick's zone (the lower third of the screen) with no UI element over it.</summary>
    private Vector2? PressPoint()
    {
        var ui = UiSystem.Of(Engine);
        var size = ui.ScreenSize;
        ReadOnlySpan<Vector2> candidates = [new(0.3f, 0.3f), new(0.7f, 0.3f), new(0.5f, 0.4f), new(0.15f, 0.45f), new(0.85f, 0.45f)];
        foreach (var c in candidates)
        {
            var at = new Vector2(size.X * c.X, size.Y * c.Y);
            if (ui.Raycast(at) is null)
            {
                return at;
            }
        }

        return null;
    }

    private void LetGo(InputState input, string why)
    {
        if (_holding)
        {
            input.SetPointerButton(PointerButton.Left, false);
            _holding = false;
        }

        LastAction = why;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Normalised(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : fallback;
}
