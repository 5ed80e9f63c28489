using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// Fits the gameplay camera it sits on to the screen, once before the first frame: dense screens see up to
/// half a unit less, screens as square as 5:4 up to 10 % more, screens as wide as 21:9 up to 22 % less,
/// 16:9 unchanged. An optional confinement area is made exactly one view high.
/// </summary>
public class CamResize : Behaviour
{
    /// <summary>Optional area confining this camera; its outline is stretched to the new view height.</summary>
    public PolygonArea? confine;

    private const float wideAspect = 16f / 9f;

    public override void Start()
    {
        var vcam = GetComponent<VirtualCamera>();
        if (vcam == null) return;
        float aspect = Camera.Main?.Aspect ?? Display.Of(Runtime).Aspect;
        vcam.LensOrthoSize = fittedSize(vcam.LensOrthoSize, aspect, Screen.Dpi);

        if (!confine.Exists()) return;
        var pts = confine!.Points;
        for (int i = 0; i < pts.Length; i++)
            if (pts[i].Y != 0f) pts[i] = new Vector2(pts[i].X, 2f * vcam.LensOrthoSize);
    }

    /// <summary>The lens size for a screen of the given aspect (width over height) and density.</summary>
    public static float fittedSize(float size, float aspect, float dpi)
    {
        float d = MathEx.Clamp(dpi, 100f, 500f);
        float s = size - (d - 100f) / 400f * 0.5f;
        float k, f;
        if (aspect < wideAspect)
        {
            k = MathEx.Clamp01((aspect - 1.25f) / 0.5277778f);
            f = 0.1f;
        }
        else
        {
            k = MathEx.Clamp01((2.3333333f - aspect) / 0.55555546f);
            f = -0.22f;
        }
        return s + s * (1f - k) * f;
    }
}
