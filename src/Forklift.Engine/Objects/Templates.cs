namespace Forklift.Engine.Objects;

/// <summary>Object templates by resource path ("Prefabs/XBox" → a builder that makes the object tree).</summary>
public sealed class Templates
{
    private readonly Dictionary<string, Func<Scene, GameObject>> builders = new(StringComparer.Ordinal);
    private readonly World world;

    internal Templates(World world) => this.world = world;

    public void Register(string resourcePath, Func<Scene, GameObject> builder) => builders[resourcePath] = builder;

    public bool Has(string resourcePath) => builders.ContainsKey(resourcePath);

    public IEnumerable<string> Paths => builders.Keys;

    /// <summary>
    /// Builds the tree, places it under <paramref name="parent"/> (keeping the template's local placement),
    /// and runs the created and enabled hooks of the whole tree before returning.
    /// </summary>
    public GameObject Instantiate(Scene scene, string resourcePath, Transform? parent)
    {
        if (!builders.TryGetValue(resourcePath, out var build))
            throw new KeyNotFoundException($"no template \"{resourcePath}\"");
        var o = build(scene);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        world.FlushCreated();
        return o;
    }
}
