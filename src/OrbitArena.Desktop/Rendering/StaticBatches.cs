using System.Numerics;
using OrbitArena.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = OrbitArena.Engine.Rendering.Material;
using UiColor = OrbitArena.Engine.Mathematics.Color;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// The scenery marked <see cref="MeshRenderer.Static"/>, merged into one mesh per look (emission, lighting, layer) in
/// world space, the material's colour baked into the vertex colours: a level's floor, walls and props cost a
/// draw or two instead of one each. Each renderer is merged at its own <see cref="MeshRenderer.Detail"/>. Rebuilt
/// when the set of static renderers in sight of the scene changes (a level loaded or left, a prop switched off).
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private readonly List<MeshRenderer> _built = [];
    private readonly List<MeshRenderer> _now = [];
    private readonly List<Batch> _batches = [];

    /// <summary>Whether <paramref name="renderer"/> is drawn by a batch rather than on its own.</summary>
    public static bool Merges(MeshRenderer renderer) => renderer.Static && renderer.Material is not { IsTransparent: true };

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Brings the batches up to date with the visible static renderers of <paramref name="world"/>.</summary>
    public void Update(RenderWorld world)
    {
        _now.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (Merges(r) && r.IsVisible)
            {
                _now.Add(r);
            }
        }

        if (SameAsBuilt())
        {
            return;
        }

        Release();
        _built.AddRange(_now);
        foreach (var part in Merge(world, _built))
        {
            _batches.Add(new Batch(part.Key, MeshCache.Upload(part.Geometry), part.Centre, part.Radius));
        }
    }

    /// <summary>
    /// The merged geometry of <paramref name="renderers"/>: one part per look, split where a part would pass the
    /// 65 536 vertices a mesh holds. Each renderer lands whole in one part (a model tinted in part: each of its two
    /// surfaces whole in the part of its look).
    /// </summary>
    public static List<Part> Merge(RenderWorld world, IReadOnlyList<MeshRenderer> renderers)
    {
        var parts = new List<Part>();
        var open = new Dictionary<Look, (MeshMerger Builder, Vector3 Min, Vector3 Max)>();
        foreach (var renderer in renderers)
        {
            var (centre, radius) = world.WorldBounds(renderer);
            var material = renderer.Material;
            var id = renderer.Mesh;
            if (!id.IsModel)
            {
                Add(PrimitiveGeometry.Get(id.Primitive, renderer.Detail), material?.Color ?? UiColor.White, Look.Of(renderer));
            }
            else if (world.Models.TryGet(id.Model!, out var model))
            {
                // A model tinted in part: its own parts as under a plain white surface, the tinted ones in the material.
                if (model.BuildUntinted(renderer.Detail) is { } own)
                {
                    Add(own, UiColor.White, new Look(UiColor.Black, false, renderer.SceneObject.Layer));
                }

                Add(model.BuildTinted(renderer.Detail), material?.Color ?? UiColor.White, Look.Of(renderer));
            }

            void Add(MeshGeometry geometry, UiColor tint, Look look)
            {
                if (geometry.VertexCount == 0)
                {
                    return;
                }

                if (open.TryGetValue(look, out var current) && !current.Builder.Fits(geometry))
                {
                    parts.Add(Part.From(look, current));
                    open.Remove(look);
                }

                if (!open.TryGetValue(look, out current))
                {
                    current = (new MeshMerger(), new Vector3(float.MaxValue), new Vector3(float.MinValue));
                }

                current.Builder.Append(geometry, renderer.WorldMatrix, tint);
                current.Min = Vector3.Min(current.Min, centre - new Vector3(radius));
                current.Max = Vector3.Max(current.Max, centre + new Vector3(radius));
                open[look] = current;
            }
        }

        foreach (var (look, current) in open)
        {
            parts.Add(Part.From(look, current));
        }

        return parts;
    }

    public void Dispose() => Release();

    private bool SameAsBuilt()
    {
        if (_now.Count != _built.Count)
        {
            return false;
        }

        for (int i = 0; i < _now.Count; i++)
        {
            if (!ReferenceEquals(_now[i], _built[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Release()
    {
        foreach (var batch in _batches)
        {
            Raylib.UnloadMesh(batch.Mesh);
        }

        _batches.Clear();
        _built.Clear();
    }

    /// <summary>What a batch shares: the surface's emission and lighting and the layer cameras pick it by.</summary>
    public readonly record struct Look(UiColor Emission, bool Unlit, int Layer)
    {
        public static Look Of(MeshRenderer renderer)
        {
            EngineMaterial? m = renderer.Material;
            return new Look(m?.Emission ?? UiColor.Black, m?.Unlit ?? false, renderer.SceneObject.Layer);
        }
    }

    /// <summary>Merged triangles of one look in world space, and a sphere around them.</summary>
    public sealed record Part(Look Key, MeshGeometry Geometry, Vector3 Centre, float Radius)
    {
        public static Part From(Look key, (MeshMerger Builder, Vector3 Min, Vector3 Max) open) =>
            new(key, open.Builder.ToGeometry(), (open.Min + open.Max) * 0.5f, (open.Max - open.Min).Length() * 0.5f);
    }

    public readonly record struct Batch(Look Key, Mesh Mesh, Vector3 Centre, float Radius);
}
