using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// One primitive of a merged model: its shape, its pose inside the model and its colour. <paramref name="Tinted"/>
/// marks a part that the renderer's material colours while the model's other parts keep their own colours (see
/// <see cref="ModelData.TintsPartly"/>).
/// </summary>
public readonly record struct ModelPart(PrimitiveMesh Primitive, Vector3 Position, Quaternion Rotation, Vector3 Scale, Color Color, bool Tinted = false)
{
    /// <summary>Part to model matrix (row vectors: model = part × matrix).</summary>
    public Matrix4x4 Matrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}
