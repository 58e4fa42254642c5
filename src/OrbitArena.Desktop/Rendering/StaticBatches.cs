using System.Numerics;
using OrbitArena.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = OrbitArena.Engine.Rendering.Material;
using UiColor = OrbitArena.Engine.Mathematics.Color;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// The scenery marked <see cref="MeshRenderer.Static"/>, merged into one mesh per look (emission, lighting, layer) in
/// world space, the material's colour baked into the vertex colours: a level's floor, walls and props cost a
/// draw or two instead of one each. Each renderer is merged at its own <see cref="MeshRenderer.Detail"/>, and each
/// batch's triangles are ordered highest first (<see cref="MeshMerger.OrderHighestFirst"/>): seen from the game's
/// camera above, the floor's tiles and the walls come before the slab and ground they hide, whose pixels the depth
/// test then turns away before the shader runs on them. Rebuilt
/// when the set of static renderers in sight of the scene changes (a level loaded or left, a prop switched off).
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private readonly List<MeshRenderer> _built = [];
    private readonly List<MeshRenderer> _now = [];
    private readonly List<Batch> _batches = [];

    // Kept across merges: a level change refills them rather than building its scenery's buffers anew.
    private readonly List<MeshMerger> _mergers = [];
    private readonly List<Part> _parts = [];
    private readonly Dictionary<Look, int> _open = [];
    private readonly List<(int Vertices, int Indices)> _sizes = [];
    private readonly List<(int Part, MeshRenderer Renderer, MeshGeometry Geometry, UiColor Tint)> _planned = [];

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
        var parts = Merge(world, _built);
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var m = part.Merged;
            m.OrderHighestFirst();
            _batches.Add(new Batch(part.Key, MeshCache.Upload(m.Positions, m.Normals, m.Colors, m.Indices), part.Centre, part.Radius));
        }
    }

    /// <summary>
    /// The merged geometry of <paramref name="renderers"/>: one part per look, split where a part would pass the
    /// 65 536 vertices a mesh holds. Each renderer lands whole in one part (a model tinted in part: each of its two
    /// surfaces whole in the part of its look). The parts are merged into buffers this instance keeps and reuses
    /// (a level change builds its scenery without garbage once they have grown), valid until the next merge.
    /// </summary>
    public IReadOnlyList<Part> Merge(RenderWorld world, IReadOnlyList<MeshRenderer> renderers)
    {
        _parts.Clear();
        _sizes.Clear();
        _open.Clear();
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var material = renderer.Material;
            var id = renderer.Mesh;
            if (!id.IsModel)
            {
                Add(renderer, PrimitiveGeometry.Get(id.Primitive, renderer.Detail), material?.Color ?? UiColor.White, Look.Of(renderer));
            }
            else if (world.Models.TryGet(id.Model!, out var model))
            {
                // A model tinted in part: its own parts as under a plain white surface, the tinted ones in the material.
                if (model.BuildUntinted(renderer.Detail) is { } own)
                {
                    Add(renderer, own, UiColor.White, new Look(UiColor.Black, false, renderer.SceneObject.Layer));
                }

                Add(renderer, model.BuildTinted(renderer.Detail), material?.Color ?? UiColor.White, Look.Of(renderer));
            }
        }

        // Each merger made as large as its part needs before it is filled: a larger level grows it once, to size.
        for (int i = 0; i < _parts.Count; i++)
        {
            _parts[i].Merged.Clear();
            _parts[i].Merged.Reserve(_sizes[i].Vertices, _sizes[i].Indices);
        }

        for (int i = 0; i < _planned.Count; i++)
        {
            var (at, renderer, geometry, tint) = _planned[i];
            var part = _parts[at];
            var (centre, radius) = world.WorldBounds(renderer);
            part.Merged.Append(geometry, renderer.WorldMatrix, tint);
            _parts[at] = part with { Min = Vector3.Min(part.Min, centre - new Vector3(radius)), Max = Vector3.Max(part.Max, centre + new Vector3(radius)) };
        }

        _planned.Clear();
        return _parts;
    }

    /// <summary>Plans <paramref name="geometry"/> into the open part of its look, or a new one when it would not fit.</summary>
    private void Add(MeshRenderer renderer, MeshGeometry geometry, UiColor tint, Look look)
    {
        if (geometry.VertexCount == 0)
        {
            return;
        }

        if (!_open.TryGetValue(look, out int at) || _sizes[at].Vertices + geometry.VertexCount > MeshMerger.MaxVertices)
        {
            // A new part of this look in the next kept merger (the pool grows only when a level needs more parts).
            if (_parts.Count == _mergers.Count)
            {
                _mergers.Add(new MeshMerger());
            }

            at = _parts.Count;
            _parts.Add(new Part(look, _mergers[at], new Vector3(float.MaxValue), new Vector3(float.MinValue)));
            _sizes.Add((0, 0));
            _open[look] = at;
        }

        var size = _sizes[at];
        _sizes[at] = (size.Vertices + geometry.VertexCount, size.Indices + geometry.Indices.Length);
        _planned.Add((at, renderer, geometry, tint));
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

    /// <summary>Merged triangles of one look in world space (in a kept merger), and the box around them.</summary>
    public readonly record struct Part(Look Key, MeshMerger Merged, Vector3 Min, Vector3 Max)
    {
        public Vector3 Centre => (Min + Max) * 0.5f;

        public float Radius => (Max - Min).Length() * 0.5f;
    }

    public readonly record struct Batch(Look Key, Mesh Mesh, Vector3 Centre, float Radius);
}
