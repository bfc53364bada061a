namespace Forklift.Game.Cameras;

/// <summary>
/// Keeps the floor where the interface expects it in any window shape. The interface canvas is letterboxed:
/// in a window narrower than the design it spans the full width, so the camera keeps the design's
/// horizontal field of view; in a wider one it spans the full height, so the camera keeps its own vertical
/// one and the extra width shows more of the warehouse at the sides. Runs before <see cref="CameraConstantWidth"/>.
/// </summary>
public sealed class LetterboxFit : Behaviour
{
    protected override void Step()
    {
        var fit = GetComponent<CameraConstantWidth>();
        var cam = GetComponent<Camera>();
        if (fit == null || cam == null) return;
        float design = fit.DefaultResolution.X / fit.DefaultResolution.Y;
        fit.WidthOrHeight = cam.Aspect > design ? 1f : 0f;
    }
}
