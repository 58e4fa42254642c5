namespace OrbitArena.Engine.Rendering;

/// <summary>What a renderer draws: a built-in primitive, or a merged model registered by name in the loop's model library.</summary>
public readonly record struct MeshId
{
    private MeshId(PrimitiveMesh primitive, string? model)
    {
        Primitive = primitive;
        Model = model;
    }

    public static MeshId Cube => new(PrimitiveMesh.Cube, null);

    public static MeshId Sphere => new(PrimitiveMesh.Sphere, null);

    public static MeshId Cylinder => new(PrimitiveMesh.Cylinder, null);

    public static MeshId Capsule => new(PrimitiveMesh.Capsule, null);

    public static MeshId Cone => new(PrimitiveMesh.Cone, null);

    public static MeshId Torus => new(PrimitiveMesh.Torus, null);

    public static MeshId Plane => new(PrimitiveMesh.Plane, null);

    /// <summary>The primitive drawn when <see cref="IsModel"/> is false.</summary>
    public PrimitiveMesh Primitive { get; }

    /// <summary>Name of the merged model in <see cref="ModelLibrary"/>, or null for a primitive.</summary>
    public string? Model { get; }

    public bool IsModel => Model is not null;

    public static MeshId Of(PrimitiveMesh primitive) => new(primitive, null);

    public static MeshId OfModel(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new(PrimitiveMesh.Cube, name);
    }

    public override string ToString() => Model is null ? Primitive.ToString() : "model:" + Model;
}
