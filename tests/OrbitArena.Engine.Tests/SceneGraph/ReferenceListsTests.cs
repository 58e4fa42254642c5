/*
 * Checks that ReferenceLists compares entries by identity, not by Equals, and takes the first
 * match.
 */
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Tests.SceneGraph;

public sealed class ReferenceListsTests
{
    // Equal by value, told apart only by identity.
    private sealed record Tag(string Name);

    [Fact]
    public void Entries_are_found_and_removed_by_identity_first_one_first()
    {
        var a = new Tag("x");
        var twin = new Tag("x");
        var b = new Tag("y");
        // The twin equals a and stands before it, so a search by value would return 0 instead of
        // 1.
        var list = new List<Tag> { twin, a, b, a };

        Assert.Equal(1, ReferenceLists.IndexOf(list, a));
        Assert.True(ReferenceLists.Contains(list, twin));
        Assert.False(ReferenceLists.Contains(list, new Tag("y")));

        Assert.True(ReferenceLists.Remove(list, a));
        // The default comparer would accept twin and a in either place.
        Assert.Equal([twin, b, a], list, ReferenceEqualityComparer.Instance);
        Assert.True(ReferenceLists.Remove(list, a));
        Assert.False(ReferenceLists.Remove(list, a));
        Assert.Equal([twin, b], list, ReferenceEqualityComparer.Instance);
    }
}
