/*
 * Captures the camera's starting size and field of view once, then derives the zoom from them at
 * each step, so changes made elsewhere to the value in use are overwritten.
 */
namespace Forklift.Game.Cameras;

/// <summary>Keeps the camera's horizontal field of view of the portrait design on windows of any shape.</summary>
public sealed class CameraConstantWidth : Behaviour
{
    public Vector2 DefaultResolution = new(720, 1280);
    public float WidthOrHeight;

    public Camera? componentCamera;
    public float initialSize;
    public float targetAspect;
    public float initialFov;
    public float horizontalFov;

    protected override void Started()
    {
        componentCamera = GetComponent<Camera>();
        if (componentCamera == null) return;
        initialSize = componentCamera.OrthographicSize;
        targetAspect = DefaultResolution.X / DefaultResolution.Y;
        initialFov = componentCamera.FieldOfView;
        // The reciprocal aspect turns the helper round, from vertical to horizontal: at 720 by
        // 1280, 60° gives about 36°.
        horizontalFov = CalcVerticalFov(initialFov, 1 / targetAspect);
    }

    protected override void Step()
    {
        if (componentCamera == null) return;
        float a = componentCamera.Aspect;
        // 0 holds the design's width and 1 the starting vertical extent; LetterboxFit sets one or
        // the other.
        float t = Math.Clamp(WidthOrHeight, 0f, 1f);
        if (componentCamera.Orthographic)
        {
            // At twice the design's aspect the size halves, which leaves the visible width
            // unchanged.
            float size = initialSize * (targetAspect / a);
            componentCamera.OrthographicSize = size + (initialSize - size) * t;
        }
        else
        {
            float fov = CalcVerticalFov(horizontalFov, a);
            componentCamera.FieldOfView = fov + (initialFov - fov) * t;
        }
    }

    /// <summary>
    /// Halves the angle because the tangent, not the angle, scales with aspect; takes and returns
    /// degrees.
    /// </summary>
    public static float CalcVerticalFov(float hFovInDeg, float aspectRatio)
    {
        float hFovInRads = hFovInDeg * MathF.PI / 180f;
        float vFovInRads = 2 * MathF.Atan(MathF.Tan(hFovInRads / 2) / aspectRatio);
        return vFovInRads * 180f / MathF.PI;
    }
}
