namespace Forklift.Desktop.Rendering;

/// <summary>
/// The GLSL the 3D path compiles, the shipped <see cref="Shaders"/> unless one is replaced: a test hands in a
/// program that does not compile and sees the renderer fall back.
/// </summary>
internal sealed record ShaderSources
{
    public string LitVertex { get; init; } = Shaders.LitVertex;
    public string LitFragment { get; init; } = Shaders.LitFragment;
    public string PlainVertex { get; init; } = Shaders.PlainVertex;
    public string PlainFragment { get; init; } = Shaders.PlainFragment;
    public string LineVertex { get; init; } = Shaders.LineVertex;
    public string LineFragment { get; init; } = Shaders.LineFragment;
    public string DepthVertex { get; init; } = Shaders.DepthVertex;
    public string DepthFragment { get; init; } = Shaders.DepthFragment;
    public string PostVertex { get; init; } = Shaders.PostVertex;
    public string FxaaFragment { get; init; } = Shaders.FxaaFragment;
}
