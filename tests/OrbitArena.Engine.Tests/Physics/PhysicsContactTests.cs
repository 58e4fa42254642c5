/*
 * Pins down which contact events the physics world sends, to whom and at which step. The tests
 * place colliders in a PhysicsFixture of their own, run steps and read the shared log f.Events,
 * where "a>b:enter" means that a listener on a was told about b. A pair with a trigger in it gives
 * one enter to both sides when the overlap begins, while two solid colliders give a stay at each
 * step. Counts are totals since the test began or last cleared the log, so expected numbers add up
 * over the steps. Destroy takes effect only at the end of a frame, which is why some tests run one
 * step more than they seem to need.
 */
using System.Numerics;
using OrbitArena.Engine.Physics;

namespace OrbitArena.Engine.Tests.Physics;

public sealed class PhysicsContactTests
{
    [Fact]
    public void Trigger_enters_once_per_entry_and_again_after_leaving_and_coming_back()
    {
        var f = new PhysicsFixture();
        var zone = f.Sphere("zone", Vector3.Zero, 1f, trigger: true);
        var walker = f.Sphere("walker", new Vector3(5f, 0f, 0f), 0.5f);

        // x positions step by step: outside, inside for three steps, outside, inside again.
        float[] path = [5f, 1f, 0.5f, 0f, 5f, 1.2f];
        // Running totals after each step. The radii 1 and 0.5 overlap below a distance of 1.5, so
        // 1, 0.5, 0 and 1.2 are inside and 5 is outside. The second entry comes only with the last
        // position.
        int[] expectedEntries = [0, 1, 1, 1, 1, 2];
        for (int i = 0; i < path.Length; i++)
        {
            walker.Transform.Position = new Vector3(path[i], 0f, 0f);
            f.Steps(1);
            Assert.Equal(expectedEntries[i], f.Count("zone>walker:enter"));
            Assert.Equal(expectedEntries[i], f.Count("walker>zone:enter"));
        }

        // Three steps in a row inside the zone must not turn into stay events, which belong to
        // solid pairs.
        Assert.DoesNotContain(f.Events, e => e.EndsWith(":stay", StringComparison.Ordinal));
        _ = zone;
    }

    [Fact]
    public void Two_triggers_entered_in_one_step_give_two_events()
    {
        var f = new PhysicsFixture();
        f.Sphere("a", new Vector3(-0.5f, 0f, 0f), 0.5f, trigger: true);
        f.Box("b", new Vector3(0.5f, 0f, 0f), Vector3.One, trigger: true);
        var player = f.Sphere("player", new Vector3(0f, 10f, 0f), 0.5f);
        f.Steps(1);
        // Ten units up, the player touches neither trigger, so the entries counted below can only
        // come from the move.
        Assert.DoesNotContain(f.Events, e => e.Contains("player", StringComparison.Ordinal));

        player.Transform.Position = Vector3.Zero;
        f.Steps(1);
        Assert.Equal(1, f.Count("player>a:enter"));
        Assert.Equal(1, f.Count("player>b:enter"));
        Assert.Equal(1, f.Count("a>player:enter"));
        Assert.Equal(1, f.Count("b>player:enter"));

        // The two triggers overlap each other too: one entry between them, at the first step.
        Assert.Equal(1, f.Count("a>b:enter"));
        // More steps with nothing moved must leave the totals as they are.
        f.Steps(3);
        Assert.Equal(1, f.Count("player>a:enter"));
        Assert.Equal(1, f.Count("a>b:enter"));
    }

    [Fact]
    public void Solid_contact_stays_every_step_while_overlapping()
    {
        var f = new PhysicsFixture();
        var a = f.Sphere("a", Vector3.Zero, 0.5f);
        f.Box("b", new Vector3(0.9f, 0f, 0f), Vector3.One);
        f.Steps(4);
        Assert.Equal(4, f.Count("a>b:stay"));
        Assert.Equal(4, f.Count("b>a:stay"));

        a.Transform.Position = new Vector3(-3f, 0f, 0f);
        // Two steps apart add nothing, so the total stays at the four from before the move.
        f.Steps(2);
        Assert.Equal(4, f.Count("a>b:stay"));
        Assert.DoesNotContain(f.Events, e => e.EndsWith(":enter", StringComparison.Ordinal));
    }

    public static TheoryData<string> Removals => new() { "switched off", "hidden", "parent hidden", "destroyed", "component destroyed" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_collider_that_leaves_gets_no_event_and_enters_anew_when_back(string how)
    {
        var f = new PhysicsFixture();
        var holder = f.Engine.CreateObject("holder");
        f.Sphere("zone", Vector3.Zero, 1f, trigger: true);
        var item = f.Sphere("item", Vector3.Zero, 0.5f, parent: holder.Transform);
        f.Sphere("rock", new Vector3(0.5f, 0f, 0f), 0.5f);
        // The item overlaps the trigger and the solid rock, so two steps give one enter and two
        // stays. Clearing the log afterwards lets the later checks speak only of what follows the
        // removal.
        f.Steps(2);
        Assert.Equal(1, f.Count("item>zone:enter"));
        Assert.Equal(2, f.Count("item>rock:stay"));
        f.Events.Clear();

        Action off = how switch
        {
            "switched off" => () => item.Enabled = false,
            "hidden" => () => item.SceneObject.SetActive(false),
            "parent hidden" => () => holder.SetActive(false),
            "destroyed" => () => f.Engine.Destroy(item.SceneObject),
            _ => () => f.Engine.Destroy(item),
        };
        off();
        // Matches both "destroyed" and "component destroyed". Events from this one step are still
        // allowed, so they are thrown away before the silence is checked.
        if (how.Contains("destroyed", StringComparison.Ordinal))
        {
            // Destruction happens at the end of the frame; the object still takes part until then.
            f.Steps(1);
            f.Events.Clear();
        }

        f.Steps(3);
        Assert.DoesNotContain(f.Events, e => e.Contains("item", StringComparison.Ordinal));
        // The one contact left is the zone with the rock, which shows that only the pairs of the
        // item were dropped.
        Assert.Equal(1, f.World.ContactCount);

        // A destroyed collider cannot be switched on again, so the second half is for the three
        // reversible removals. That leaves "parent hidden" as the only case for the default arm
        // below.
        if (how.Contains("destroyed", StringComparison.Ordinal))
        {
            return;
        }

        Action on = how switch
        {
            "switched off" => () => item.Enabled = true,
            "hidden" => () => item.SceneObject.SetActive(true),
            _ => () => holder.SetActive(true),
        };
        on();
        f.Steps(2);
        // The item never moved, yet it enters again: leaving the world made the pair forgotten.
        // The solid rock simply gives one stay for each of the two steps.
        Assert.Equal(1, f.Count("item>zone:enter"));
        Assert.Equal(1, f.Count("zone>item:enter"));
        Assert.Equal(2, f.Count("item>rock:stay"));
    }

    [Fact]
    public void Every_component_of_the_object_hears_the_contact_even_one_switched_off()
    {
        var f = new PhysicsFixture();
        f.Sphere("zone", Vector3.Zero, 1f, trigger: true);
        var item = f.Sphere("item", new Vector3(5f, 0f, 0f), 0.5f);
        // Writes to the same log as the listener that the fixture put on the item, so the two give
        // equal lines and can be told apart only by the count of 2.
        var second = new ContactLog(f.Events);
        item.SceneObject.AddComponent(second);
        second.Enabled = false;
        f.Steps(1);
        item.Transform.Position = Vector3.Zero;
        f.Steps(1);

        // Two logs on the item: both heard it, so that a contact can switch a component on.
        Assert.Equal(2, f.Count("item>zone:enter"));
    }

    [Fact]
    public void A_listener_added_in_play_hears_the_next_step_and_one_removed_hears_no_more()
    {
        var f = new PhysicsFixture();
        var rock = f.Engine.CreateObject("rock");
        // Built by hand rather than with f.Sphere, so that the rock starts without a ContactLog
        // and only the item's side shows up.
        rock.AddComponent(new SphereCollider { Radius = 0.5f });
        f.Sphere("item", new Vector3(0.5f, 0f, 0f), 0.5f);
        f.Steps(1);
        Assert.Equal(["item>rock:stay"], f.Events);

        // The rock had nobody to tell; a listener joins, then a second one on a child that has no collider.
        var log = new ContactLog(f.Events);
        rock.AddComponent(log);
        // A contact is told to the components of the collider's own object, not to those of its
        // children, so this log must stay silent.
        f.Engine.CreateObject("moss", rock.Transform).AddComponent(new ContactLog(f.Events));
        f.Steps(1);
        Assert.Equal(1, f.Count("rock>item:stay"));
        Assert.Equal(2, f.Count("item>rock:stay"));

        // Destroyed at the end of the next frame, after that frame's step.
        f.Engine.Destroy(log);
        f.Steps(3);
        // Of the three steps only the first still reaches the destroyed log: 1 + 1 = 2. The item
        // hears all three: 2 + 3 = 5.
        Assert.Equal(2, f.Count("rock>item:stay"));
        Assert.Equal(5, f.Count("item>rock:stay"));
        Assert.DoesNotContain(f.Events, e => e.StartsWith("moss>", StringComparison.Ordinal));
    }

    [Fact]
    public void Switching_off_and_on_between_two_steps_still_enters_anew()
    {
        var f = new PhysicsFixture();
        f.Sphere("zone", Vector3.Zero, 1f, trigger: true);
        var item = f.Sphere("item", Vector3.Zero, 0.5f);
        f.Steps(1);
        // No step runs while the collider is off, so the world never sees the pair apart. The
        // second entry shows that switching off alone is enough to forget the overlap.
        item.Enabled = false;
        item.Enabled = true;
        f.Steps(1);
        Assert.Equal(2, f.Count("item>zone:enter"));
    }

    [Fact]
    public void Colliders_of_one_body_or_one_object_never_meet_but_meet_other_bodies()
    {
        var f = new PhysicsFixture();
        var avatar = f.Object("avatar", Vector3.Zero);
        avatar.AddComponent<Body>();
        avatar.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
        // Neither the sensor nor the hand has a body, so both count as parts of the avatar
        // although they are objects of their own.
        var sensor = f.Sphere("sensor", Vector3.Zero, 1f, trigger: true, parent: avatar.Transform);
        var hand = f.Object("hand", new Vector3(0.5f, 0f, 0f), sensor.Transform);
        hand.AddComponent(new SphereCollider { Radius = 0.3f });

        // A nested body is a body of its own.
        var carried = f.Object("carried", new Vector3(0.2f, 0f, 0f), avatar.Transform);
        carried.AddComponent<Body>();
        carried.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });

        f.Steps(2);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("avatar>sensor", StringComparison.Ordinal) || e.StartsWith("avatar>hand", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Events, e => e.StartsWith("sensor>hand", StringComparison.Ordinal) || e.StartsWith("hand>sensor", StringComparison.Ordinal));
        Assert.Equal(1, f.Count("avatar>carried:enter"));
        Assert.Equal(1, f.Count("sensor>carried:enter"));
        // The hand finds its body two levels up, past the sensor, which has none.
        Assert.Same(avatar.GetComponent<Body>(), hand.GetComponent<SphereCollider>()!.AttachedBody);

        // Two shapes on one object never meet either, with or without a body.
        var loose = f.Object("loose", new Vector3(20f, 0f, 0f));
        loose.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        loose.AddComponent(new BoxCollider());
        f.Steps(1);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("loose>", StringComparison.Ordinal));

        // Another avatar's colliders meet all of them.
        var other = f.Object("other", new Vector3(0.8f, 0f, 0f));
        other.AddComponent<Body>();
        other.AddComponent(new SphereCollider { Radius = 0.5f });
        f.Steps(1);
        // Three entries of the avatar's body are met one by one, and the kind of event follows the
        // collider: the sensor is a trigger and gives an enter, the capsule and the hand are solid
        // and give a stay.
        Assert.Equal(1, f.Count("other>avatar:stay"));
        Assert.Equal(1, f.Count("other>sensor:enter"));
        Assert.Equal(1, f.Count("other>hand:stay"));
    }

    [Fact]
    public void A_collider_follows_its_body_when_moved_to_another_or_when_bodies_come_and_go()
    {
        var f = new PhysicsFixture();
        var left = f.Object("left", Vector3.Zero);
        left.AddComponent<Body>();
        left.AddComponent(new SphereCollider { Radius = 1f });
        var right = f.Object("right", new Vector3(1.5f, 0f, 0f));
        right.AddComponent<Body>();
        right.AddComponent(new SphereCollider { Radius = 1f });
        f.Object("shield", new Vector3(0.5f, 0f, 0f), right.Transform).AddComponent(new SphereCollider { Radius = 0.5f });
        var arm = f.Engine.CreateObject("arm", left.Transform);
        // At x = 0.75 with radius 0.3 the hand reaches both spheres, centred at 0 and 1.5 with
        // radius 1. From here on only the owning body decides which of them it meets.
        var hand = f.Object("hand", new Vector3(0.75f, 0f, 0f), arm.Transform);
        hand.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        f.Steps(1);
        Assert.Equal(1, f.Count("hand>right:enter"));
        Assert.Equal(0, f.Count("hand>left:enter"));

        // The arm changes hands: the hand now belongs to the right body, several levels up.
        arm.Transform.SetParent(right.Transform, keepWorldPose: true);
        f.Steps(1);
        Assert.Equal(1, f.Count("hand>left:enter"));

        // A body of its own on the hand: it meets both.
        hand.AddComponent<Body>();
        f.Steps(1);
        // The first entry dates from when the hand belonged to the left body. While it was part of
        // the right one the pair did not exist, so meeting it again is a new entry.
        Assert.Equal(2, f.Count("hand>right:enter"));

        // The right body goes (at the end of the frame): its parts are loose colliders that meet each other.
        Assert.Equal(0, f.Count("right>shield:stay"));
        f.Engine.Destroy(right.GetComponent<Body>());
        f.Steps(3);
        // Three steps give two stays, because during the first the body is still there and keeps
        // its parts from meeting.
        Assert.Equal(2, f.Count("right>shield:stay"));
    }

    [Fact]
    public void Room_made_ahead_takes_colliders_that_join_later_without_growing_and_they_meet_as_usual()
    {
        var f = new PhysicsFixture();
        f.Sphere("wall", Vector3.Zero, radius: 1f);
        f.Steps(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.Reserve(-1));
        // Room is asked for on top of what is already in the world: the wall and 200 more make the
        // 201 checked below.
        f.World.Reserve(200);
        int room = f.World.ContactRoom;
        int pairRoom = f.World.PairRoom;
        Assert.True(room >= 201);

        for (int i = 0; i < 200; i++)
        {
            // Round the wall, each touching it and none another: 200 pairs.
            float angle = i * MathF.Tau / 200;
            f.Sphere($"item{i}", new Vector3(0.95f * MathF.Cos(angle), 0.95f * MathF.Sin(angle), 0f), radius: 0.01f, trigger: true);
        }

        f.Steps(1);
        // Equal numbers before and after show that neither the contact store nor the pair store
        // had to grow.
        Assert.Equal((room, pairRoom), (f.World.ContactRoom, f.World.PairRoom));
        Assert.Equal(1, f.Count("item0>wall:enter"));
        Assert.Equal(1, f.Count("item199>wall:enter"));
    }

    /// <summary>
    /// Pairs that the test does not switch off, such as "Wall" with "Body", are expected to meet,
    /// so the table also covers the default.
    /// </summary>
    public static TheoryData<string, string, bool> Matrix => new()
    {
        { "Weapon", "Body", true },
        { "Weapon", "Weapon", false },
        { "Item", "Body", true },
        { "Item", "Weapon", false },
        { "Default", "Item", false },
        { "Wall", "Body", true },
    };

    [Theory]
    [MemberData(nameof(Matrix))]
    public void The_layer_matrix_decides_which_layers_meet(string layerA, string layerB, bool meet)
    {
        var f = new PhysicsFixture();
        var layers = f.World.Layers;
        int weapon = layers.Define("Weapon");
        int item = layers.Define("Item");
        // Defining a known name again returns its number instead of using up another layer.
        Assert.Equal(weapon, layers.Define("Weapon"));
        layers.SetMeet("Weapon", "Weapon", false);
        layers.SetMeet(item, weapon, false);
        layers.SetMeet("Default", "Item", false);

        f.Sphere("a", Vector3.Zero, 0.5f, trigger: true, layer: layers[layerA]);
        f.Sphere("b", new Vector3(0.5f, 0f, 0f), 0.5f, trigger: true, layer: layers[layerB]);
        f.Steps(1);
        Assert.Equal(meet ? 1 : 0, f.Count("a>b:enter"));
        // Asked with the names swapped, because the matrix must give the same answer in both
        // orders.
        Assert.Equal(meet, layers.Meet(layerB, layerA));
    }

    [Fact]
    public void Layer_registry_knows_the_engine_layers_and_rejects_unknown_names()
    {
        var layers = new PhysicsLayers();
        Assert.Equal(PhysicsLayers.Default, layers["Default"]);
        Assert.Equal(PhysicsLayers.Body, layers["Body"]);
        Assert.Equal(PhysicsLayers.Wall, layers["Wall"]);
        // The three engine layers take the numbers below 3, so the first new name gets 3. With
        // "Body" at 1 the mask is 2 + 8 = 10.
        Assert.Equal(3, layers.Define("Weapon"));
        Assert.Equal((1 << 1) | (1 << 3), layers.GetMask("Body", "Weapon"));
        var ex = Assert.Throws<KeyNotFoundException>(() => layers.GetMask("Wepon"));
        Assert.Contains("Wepon", ex.Message, StringComparison.Ordinal);
        // Starts at 4 because "Weapon" holds 3. The loop fills the registry to its limit, so that
        // the next new name has to be refused.
        for (int i = 4; i < PhysicsLayers.MaxLayers; i++)
        {
            layers.Define("L" + i);
        }

        Assert.Throws<InvalidOperationException>(() => layers.Define("one too many"));
    }

    [Fact]
    public void Callbacks_may_hide_or_destroy_objects_in_the_middle_of_the_deliveries()
    {
        var f = new PhysicsFixture();
        var mine = f.Sphere("mine", Vector3.Zero, 1f, trigger: true);
        var a = f.Sphere("a", new Vector3(0.5f, 0f, 0f), 0.3f);
        var b = f.Sphere("b", new Vector3(-0.5f, 0f, 0f), 0.3f);
        f.Sphere("c", new Vector3(0f, 0.5f, 0f), 0.3f);

        // The first entry hides every other visitor and destroys the mine at once.
        mine.GetComponent<ContactLog>()!.OnEnter = other =>
        {
            // Works whichever visitor is delivered first: a hides b, b hides a, and c hides both.
            a.SceneObject.SetActive(other == a);
            b.SceneObject.SetActive(other == b);
            f.Engine.DestroyImmediate(mine.SceneObject);
        };
        f.Steps(2);

        // The mine is gone after its first callback, so its entries with the other two are
        // dropped. No visitor is told about it either, not even the one that set it off.
        Assert.Equal(1, f.Events.Count(e => e.StartsWith("mine>", StringComparison.Ordinal)));
        Assert.DoesNotContain(f.Events, e => e.EndsWith(">mine:enter", StringComparison.Ordinal));
        // Three colliders remain. At least one of a and b is hidden by now, so the count includes
        // hidden colliders and lacks only the mine.
        Assert.Equal(0, f.World.ColliderCount - 3);
    }

    [Fact]
    public void An_exception_in_a_callback_is_reported_and_the_others_still_get_theirs()
    {
        var f = new PhysicsFixture();
        // Makes the engine count the exceptions instead of letting the first one end the step and
        // the test.
        f.Engine.RethrowExceptions = false;
        var zone = f.Sphere("zone", Vector3.Zero, 1f, trigger: true);
        f.Sphere("x", Vector3.Zero, 0.5f);
        f.Sphere("y", new Vector3(0.2f, 0f, 0f), 0.5f);
        zone.GetComponent<ContactLog>()!.OnEnter = _ => throw new InvalidOperationException("boom");
        f.Steps(1);
        // The zone's callback throws once for x and once for y, and neither throw keeps the
        // visitors from hearing their own side.
        Assert.Equal(2, f.Engine.ExceptionCount);
        Assert.Equal(1, f.Count("x>zone:enter"));
        Assert.Equal(1, f.Count("y>zone:enter"));
    }

    [Fact]
    public void A_sent_trigger_entry_reaches_only_the_target_at_once_reports_a_throw_and_is_not_remembered()
    {
        var f = new PhysicsFixture();
        f.Engine.RethrowExceptions = false;
        var zone = f.Sphere("zone", Vector3.Zero, 1f, trigger: true);
        var walker = f.Sphere("walker", new Vector3(5f, 0f, 0f), 0.5f);
        f.Steps(1);
        // A second listener on the zone that writes its line and then throws. This is why the send
        // below gives two equal lines and one counted exception.
        var thrower = zone.SceneObject.AddComponent(new ContactLog(f.Events) { OnEnter = _ => throw new InvalidOperationException("boom") });

        // The walker is five units away and no step runs here, so the lines come from the call
        // itself. The walker's own listener is not told.
        f.World.SendTriggerEnter(zone.SceneObject, walker);
        Assert.Equal(["zone>walker:enter", "zone>walker:enter"], f.Events);
        Assert.Equal(1, f.Engine.ExceptionCount);

        // A destroyed component hears nothing more, and the real overlap that follows is still an entry for both sides.
        f.Engine.Destroy(thrower);
        // This step lets the destruction take effect. The next send then reaches only the
        // remaining listener, which brings the log from two lines to three.
        f.Steps(1);
        f.World.SendTriggerEnter(zone.SceneObject, walker);
        Assert.Equal(3, f.Events.Count);
        walker.Transform.Position = Vector3.Zero;
        f.Steps(1);
        // Three sent entries and one real one. Had the world remembered the sent ones as an
        // overlap, this step would have added nothing.
        Assert.Equal(4, f.Count("zone>walker:enter"));
        Assert.Equal(1, f.Count("walker>zone:enter"));
        Assert.Equal(1, f.Engine.ExceptionCount);
    }
}
