namespace OrbitArena.Content.Models;

/// <summary>What a figure wears on its head; most of its silhouette from above.</summary>
internal enum Headgear
{
    Cap,
    Bandana,
    Helmet,
    HornedHelmet,
    Hood,
}
