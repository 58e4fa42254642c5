/*
 * Pins what GameEvent does when its subscriber list changes, above all during a raise. Handlers
 * record their calls in a list or a counter, and comparing these after one or two raises shows who
 * was called and in which order.
 */
using OrbitArena.Levels;

namespace OrbitArena.Game.Tests.Levels;

public sealed class GameEventTests
{
    [Fact]
    public void Handlers_run_in_joining_order_and_may_leave_or_join_while_it_is_raised()
    {
        var e = new GameEvent<int>();
        var calls = new List<string>();
        // Declared before First so that First can capture it; the real handler is assigned before
        // the first raise.
        Action<int>? second = null;
        Action<int> late = v => calls.Add("late" + v);
        void First(int v)
        {
            calls.Add("first" + v);
            e.Remove(First);
            e.Remove(second!);
            e.Add(late);
        }

        second = v => calls.Add("second" + v);
        e.Add(First);
        e.Add(second);
        e.Add(v => calls.Add("third" + v));

        // First removes itself and second, and adds late. Second is skipped because it left before
        // its turn, while late has to wait for the next raise.
        e.Raise(1);
        Assert.Equal(["first1", "third1"], calls);

        calls.Clear();
        e.Raise(2);
        Assert.Equal(["third2", "late2"], calls);
        Assert.Equal(2, e.Count);
    }

    [Fact]
    public void Room_made_ahead_even_from_inside_a_raise_leaves_every_raise_its_own_subscribers()
    {
        var e = new GameEvent<int>();
        var calls = new List<string>();
        // Two places are reserved and two handlers fill them, so the Reserve(8) and Add inside the
        // raise ask for more room while the list is being walked.
        e.Reserve(2);
        e.Add(v =>
        {
            calls.Add("a" + v);
            // Limits the join to the first raise; otherwise raise 2 would add another handler.
            if (v == 1)
            {
                e.Reserve(8);
                e.Add(w => calls.Add("joined" + w));
            }
        });
        e.Add(v => calls.Add("b" + v));

        e.Raise(1);
        e.Raise(2);

        Assert.Equal(["a1", "b1", "a2", "b2", "joined2"], calls);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Reserve(-1));
    }

    [Fact]
    public void Removing_a_handler_that_never_joined_changes_nothing()
    {
        var e = new GameEvent();
        int n = 0;
        e.Add(() => n++);
        // This lambda is a different delegate from the one added, so nothing matches it. The
        // counter ends at 1, from the handler that did join.
        e.Remove(() => n += 10);
        e.Raise();
        Assert.Equal(1, n);
        Assert.True(e.HasSubscribers);
        e.Clear();
        Assert.False(e.HasSubscribers);
    }
}
