/*
 * Checks how scenes are loaded, replaced and torn down at quit, using probes that write "frame
 * id.Hook" lines into a journal. The constructor registers two scene builders, which run only when
 * a test loads the scene. LoadScene swaps scenes during the call, while LoadSceneAsync does so at
 * the end of a frame, and only once activation is allowed. The swap goes in a fixed order: the
 * Activating event, the old scene's hooks, then the builder of the new scene. Objects marked with
 * KeepAcrossLoads live on until quit.
 */
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tests.Support;

namespace OrbitArena.Engine.Tests.SceneGraph;

public sealed class SceneLoadTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public SceneLoadTests()
    {
        // The scene's content is whatever the builder creates, so each load makes new objects and
        // new probes that share the one journal.
        Engine.Scenes.RegisterScene("Menu", scene => Engine.CreateObject("menu").AddComponent(new Probe(_journal, "menu")));
        Engine.Scenes.RegisterScene("GameScene", scene =>
        {
            var level = Engine.CreateObject("level");
            level.AddComponent(new Probe(_journal, "level"));
            Engine.CreateObject("player", level.Transform).AddComponent(new Probe(_journal, "player"));
        });
    }

    private EngineLoop Engine => _host.Engine;

    [Fact]
    public void Activating_is_raised_with_the_name_before_the_old_scene_goes_and_the_new_one_is_built()
    {
        Engine.Scenes.LoadScene("Menu");
        _host.RunFrames(1);
        _journal.Clear();
        Engine.Scenes.Activating += name => _journal.Add($"activating {name}");

        Engine.Scenes.LoadSceneAsync("GameScene");
        _host.RunFrames(1);

        // The event's own entry has no frame number, so only hook entries are cut after the first
        // space: "1 menu.OnDisable" becomes "menu.OnDisable".
        Assert.Equal(["activating GameScene", "menu.OnDisable", "level.Awake"], _journal
            .Where(e => e.StartsWith("activating", StringComparison.Ordinal) || e.EndsWith("menu.OnDisable", StringComparison.Ordinal) || e.EndsWith("level.Awake", StringComparison.Ordinal))
            .Select(e => e.StartsWith("activating", StringComparison.Ordinal) ? e : e[(e.IndexOf(' ', StringComparison.Ordinal) + 1)..]));
    }

    [Fact]
    public void Held_activation_stops_at_point_nine_until_allowed_then_replaces_the_scene_and_keeps_kept_objects()
    {
        Engine.Scenes.LoadScene("Menu");
        var manager = Engine.CreateObject("GameManager");
        manager.AddComponent(new Probe(_journal, "manager"));
        manager.KeepAcrossLoads();
        _host.RunFrames(1);
        _journal.Clear();

        var load = Engine.Scenes.LoadSceneAsync("GameScene", holdActivation: true)!;
        // Progress reads 0.9 straight away, before any frame has run, and stays there for as long
        // as activation is held.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        // One frame ran earlier, so after these ten the next to run is frame 11.
        _host.RunFrames(10);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.NotNull(Engine.FindObject("menu"));
        // "OnD" matches both OnDisable and OnDestroy, so nothing of the old scene may have been
        // touched yet.
        Assert.DoesNotContain(_journal, e => e.Contains("OnD", StringComparison.Ordinal));

        load.AllowActivation = true;
        _host.RunFrames(1);

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("GameScene", Engine.Scenes.Active.Name);
        Assert.Null(Engine.FindObject("menu"));
        Assert.NotNull(Engine.FindObject("player"));
        Assert.Same(manager, Engine.FindObject("GameManager"));
        // The level is fully awake before the player exists, because the builder adds components
        // one after another outside Engine.Build.
        Assert.Equal(
            ["11 menu.OnDisable", "11 menu.OnDestroy", "11 level.Awake", "11 level.OnEnable", "11 player.Awake", "11 player.OnEnable"],
            _journal.Where(e => !e.Contains("Update", StringComparison.Ordinal)));
        // The kept manager must pass through the swap without OnDisable, OnDestroy or a second
        // OnEnable.
        Assert.DoesNotContain(_journal, e => e.StartsWith("11 manager.On", StringComparison.Ordinal));

        _host.RunFrames(1);
        // The level was built at the end of frame 11, too late for that frame's Start, so it
        // starts in frame 12 while the manager simply goes on updating.
        Assert.Contains("12 level.Start", _journal);
        Assert.Contains("12 manager.Update", _journal);
    }

    [Fact]
    public void A_load_without_hold_activates_at_the_end_of_the_frame_and_an_unknown_scene_gives_null()
    {
        var load = Engine.Scenes.LoadSceneAsync("GameScene")!;
        Assert.False(load.IsDone);
        _host.RunFrames(1);
        Assert.True(load.IsDone);
        Assert.NotNull(Engine.FindObject("level"));

        Assert.Null(Engine.Scenes.LoadSceneAsync("Nowhere"));
    }

    [Fact]
    public void Loading_the_same_scene_again_builds_a_fresh_copy()
    {
        Engine.Scenes.LoadScene("GameScene");
        // No frame has to run first: the objects exist as soon as LoadScene returns.
        var first = Engine.FindObject("level")!;
        Engine.Scenes.LoadScene("GameScene");

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, Engine.FindObject("level"));
        // The new copy replaces the old scene and is not listed beside it.
        Assert.Single(Engine.Scenes.Loaded);
    }

    [Fact]
    public void Named_templates_are_made_once_on_first_use()
    {
        int made = 0;
        Engine.Scenes.RegisterTemplate("AudioManager", e =>
        {
            // Counts the factory's runs; the second LoadTemplate must return the stored template
            // without calling it again.
            made++;
            return e.CreateTemplate("AudioManager");
        });

        var a = Engine.Scenes.LoadTemplate("AudioManager");
        var b = Engine.Scenes.LoadTemplate("AudioManager");

        Assert.Same(a, b);
        Assert.Equal(1, made);
        Assert.Null(Engine.Scenes.LoadTemplate("Missing"));
    }

    [Fact]
    public void Quit_from_a_frame_update_finishes_the_frame_then_calls_OnApplicationQuit_and_destroys_everything()
    {
        Engine.Scenes.LoadScene("GameScene");
        var kept = Engine.CreateObject("kept");
        kept.AddComponent(new Probe(_journal, "kept"));
        kept.KeepAcrossLoads();
        // Asks to quit in the middle of frame 0, so the rest of that frame is still to come.
        var quitter = new Probe(_journal, "quitter") { OnUpdate = p => p.Engine.Quit() };
        Engine.CreateObject("quitter").AddComponent(quitter);
        _journal.Clear();

        _host.RunFrames(5);

        Assert.True(Engine.QuitRequested);
        // Five frames were asked for, but the loop stops after the one in which Quit was called.
        Assert.Equal(1, Engine.Time.FrameCount);
        // The player's LateUpdate comes after the Quit call, which proves that the frame ran to
        // its end.
        Assert.Contains("0 player.LateUpdate", _journal);
        var tail = _journal.SkipWhile(e => !e.Contains("OnApplicationQuit", StringComparison.Ordinal)).ToList();
        // Every probe hears of the quit before anything is destroyed, in the order the objects
        // were made. The entries say 1 because the count had already gone up after frame 0.
        Assert.Equal(["1 level.OnApplicationQuit", "1 player.OnApplicationQuit", "1 kept.OnApplicationQuit", "1 quitter.OnApplicationQuit"], tail.Take(4));
        Assert.Contains("1 kept.OnDestroy", tail);
        Assert.Contains("1 player.OnDestroy", tail);
        Assert.True(kept.IsDestroyed);
        Assert.Equal(0, Engine.ObjectCount);
    }

    [Fact]
    public void Quit_disables_the_shown_parts_in_tree_order_and_destroys_every_woken_part_hidden_or_shown()
    {
        var root = Engine.CreateObject("root");
        root.AddComponent(new Probe(_journal, "root"));
        var hidden = Engine.CreateObject("hidden", root.Transform);
        hidden.AddComponent(new Probe(_journal, "hidden"));
        Engine.CreateObject("under hidden", hidden.Transform).AddComponent(new Probe(_journal, "under hidden"));
        Engine.CreateObject("shown", root.Transform).AddComponent(new Probe(_journal, "shown"));
        var never = Engine.CreateObject("never shown", root.Transform);
        // Hidden before its probe is added, so that probe never wakes and owes no hooks at quit,
        // though its object is destroyed all the same.
        never.SetActive(false);
        never.AddComponent(new Probe(_journal, "never"));
        _host.RunFrames(1);
        // This calls OnDisable on hidden and on what lies under it; those entries are cleared, and
        // quitting must not call the hook again.
        hidden.SetActive(false);
        _journal.Clear();

        // Called between frames, Quit does its work at once, so the journal can be read without
        // running another frame.
        Engine.Quit();

        // First comes OnDisable for the parts still shown, then OnDestroy for each part that has
        // woken, both from the root down.
        Assert.Equal(
            [
                "1 root.OnDisable", "1 shown.OnDisable",
                "1 root.OnDestroy", "1 hidden.OnDestroy", "1 under hidden.OnDestroy", "1 shown.OnDestroy",
            ],
            _journal.Where(e => !e.Contains("OnApplicationQuit", StringComparison.Ordinal)));
        Assert.Equal(0, Engine.ObjectCount);
        Assert.True(never.IsDestroyed);
    }
}
