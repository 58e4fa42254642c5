namespace OrbitArena.Engine.Rendering;

/// <summary>
/// The built-in shapes, all centred on the origin and one unit across, so a scale gives the size directly:
/// cube 1 × 1 × 1; sphere of diameter 1; cylinder and cone of diameter 1 and height 1 along y (the cone's apex up);
/// capsule of diameter 1 and height 2 along y; torus in the xz plane with outer diameter 1 and a tube of
/// diameter 0.2; plane 1 × 1 in the xz plane facing +y; small sphere like the sphere with a quarter of its triangles,
/// for small details of merged models (eyes, studs, knobs) where the full sphere's facets would never show.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Torus,
    Plane,
    SmallSphere,
}
