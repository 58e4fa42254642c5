namespace OrbitArena.Engine.Rendering;

/// <summary>
/// The merged models of a loop by name. Content registers them while it builds its templates; renderers name them
/// with <see cref="MeshId.OfModel"/>; the host uploads each one once (watch <see cref="Version"/> for new ones).
/// </summary>
public sealed class ModelLibrary
{
    private readonly Dictionary<string, ModelData> _models = new(StringComparer.Ordinal);

    /// <summary>Goes up by one with every registration.</summary>
    public int Version { get; private set; }

    public int Count => _models.Count;

    public IEnumerable<ModelData> All => _models.Values;

    /// <summary>Registers a model under its name, replacing one of the same name.</summary>
    public ModelData Register(ModelData model)
    {
        ArgumentNullException.ThrowIfNull(model);
        _models[model.Name] = model;
        Version++;
        return model;
    }

    /// <summary>Builds and registers in one step; returns the id renderers use.</summary>
    public MeshId Register(ModelBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return MeshId.OfModel(Register(builder.Build()).Name);
    }

    /// <summary>
    /// Builds the geometry of every detail of every registered model not built yet, so that none is built in play.
    /// The models are built side by side, each on one thread; they share nothing but the primitives' own thread-safe
    /// cache. A host may run it on a thread of its own while nothing else uses the library or its models.
    /// </summary>
    public void BuildAllDetails() =>
        Parallel.ForEach(_models.Values.Where(m => !m.AllDetailsBuilt), static model => model.BuildAllDetails());

    public bool Contains(string name) => _models.ContainsKey(name);

    public bool TryGet(string name, out ModelData model) => _models.TryGetValue(name, out model!);

    public ModelData Get(string name) =>
        _models.TryGetValue(name, out var model) ? model : throw new KeyNotFoundException($"No model named '{name}' is registered.");
}
