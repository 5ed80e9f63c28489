using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;

namespace Chunkfall.Level;

/// <summary>Fits a gameplay camera's view to the screen's shape and density, once.</summary>
public class CamResize : Behaviour
{
    public PolygonArea? confine;
}
