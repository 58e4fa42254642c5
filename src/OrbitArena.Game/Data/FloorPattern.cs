namespace OrbitArena.Data;

/// <summary>The pattern a level's floor is laid in.</summary>
public enum FloorPattern
{
    /// <summary>Square bevelled tiles, a checker of the floor's two colours.</summary>
    Tiles,

    /// <summary>Stone slabs of uneven lengths in staggered rows (rings on a disc).</summary>
    Slabs,

    /// <summary>Long boards with staggered joints.</summary>
    Planks,

    /// <summary>Smooth sand with wind ripples and a few pebbles.</summary>
    Sand,

    /// <summary>A patchwork of turf with tufts of grass.</summary>
    Grass,
}

/// <summary>What stands outside a level's walls.</summary>
public enum SceneryTheme
{
    /// <summary>Trees, rocks and banners on grass.</summary>
    Meadow,

    /// <summary>Rocks, dunes, torches and a few flat-roofed huts.</summary>
    Desert,

    /// <summary>Low houses, banners and torches.</summary>
    Town,

    /// <summary>Boulders, pines and torches.</summary>
    Quarry,
}
