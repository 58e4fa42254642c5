using System.Numerics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform. The host draws every renderer that is enabled on an object active in
/// the hierarchy (see <see cref="RenderWorld.Renderers"/>); switching <see cref="Component.Enabled"/> off hides it.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshId Mesh { get; set; } = MeshId.Cube;

    /// <summary>The surface; a shared reference. Null draws in plain white.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the host draws a soft blob shadow on the ground under this renderer.</summary>
    public bool CastsShadow { get; set; }

    /// <summary>Radius of the shadow in world units; 0 takes it from the mesh's footprint.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>
    /// How high the mesh's lowest point sits above the ground while the object rests on it, in world units (a
    /// figure's torso rides above its legs): the shadow shrinks and fades only with the height above that.
    /// </summary>
    public float ShadowRest { get; set; }

    /// <summary>
    /// Another renderer whose switch this one follows: drawn only while that one is enabled too, so the parts of
    /// one figure blink together when the figure's main renderer is switched. Null follows nothing.
    /// </summary>
    public MeshRenderer? VisibleWith { get; set; }

    /// <summary>
    /// Set by a level builder for scenery that never moves nor changes its mesh or material while it is loaded
    /// (floors, walls, props): the host may merge such renderers into one mesh per material when they are first
    /// drawn. Switching one on or off still shows.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>
    /// The finest detail the host draws the mesh with: <see cref="MeshDetail.Full"/> (the default) lets its size on
    /// the screen decide; a coarser one caps it there, as for scenery far out that never comes close.
    /// </summary>
    public MeshDetail Detail { get; set; }

    /// <summary>True while the host should draw it.</summary>
    public bool IsVisible => IsActiveAndEnabled && (VisibleWith is null || (VisibleWith.Enabled && !VisibleWith.IsDestroyed));

    /// <summary>Local to world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 WorldMatrix => Transform.LocalToWorld;

    /// <summary>Sets mesh and material in one go; returns this for chaining in content builders.</summary>
    public MeshRenderer Set(MeshId mesh, Material? material, bool castsShadow = false)
    {
        Mesh = mesh;
        Material = material;
        CastsShadow = castsShadow;
        return this;
    }
}
