using Chunkfall.Engine.Core;

namespace Chunkfall.Contents;

/// <summary>Owns a polyline path placed in the scene and, while <see cref="enableTransform"/>, keeps it attached to its object.</summary>
public class LPathCreator : Behaviour
{
    public LPath path = new();
    /// <summary>Set in the scene; nothing here reads it.</summary>
    public float distance;
    public bool enableTransform = true;

    /// <summary>Editing operation: a fresh two-point path at the object's position.</summary>
    public void CreatePath() => path = new LPath(Transform.Position2);

    public override void Update()
    {
        if (!enableTransform || path == null || path.NumPoints == 0) return;
        var here = Transform.Position2;
        // Follows the object by its first point, so the path keeps its shape.
        if (path[0] != here) path.moveParent(here - path[0]);
    }
}
