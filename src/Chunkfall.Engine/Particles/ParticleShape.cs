using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Particles;

public enum ParticleShapeType
{
    /// <summary>From a point, in any direction.</summary>
    Point,
    /// <summary>From the base of a cone (a segment of width 2 × radius across the axis), spreading up to the angle.</summary>
    Cone,
    /// <summary>From inside a circle, outwards from its centre.</summary>
    Circle,
    /// <summary>From inside a box, along the axis.</summary>
    Box,
}

/// <summary>
/// Where particles are born and which way they leave, in the emitter's space. The axis is the emitter's +y
/// (up) turned by <see cref="Rotation"/>; <see cref="Scale"/> stretches the birth area (not the directions).
/// Copied with templates, so each copy can be reshaped on its own.
/// </summary>
[Serializable]
public sealed class ParticleShape
{
    public ParticleShapeType Type = ParticleShapeType.Cone;
    /// <summary>Cone half-angle in degrees: 0 is a straight jet, 90 a half circle.</summary>
    public float Angle = 25f;
    /// <summary>Cone base half-width, or circle radius.</summary>
    public float Radius = 1f;
    /// <summary>Box size (full width and height) before <see cref="Scale"/>.</summary>
    public Vector2 BoxSize = Vector2.One;
    public Vector3 Scale = Vector3.One;
    /// <summary>Offset of the shape from the emitter, in emitter units.</summary>
    public Vector2 Position;
    /// <summary>Turn of the shape about the view axis, degrees.</summary>
    public float Rotation;
    /// <summary>Circle only: born on the rim instead of anywhere inside.</summary>
    public bool EmitFromEdge;

    public ParticleShape Clone() => (ParticleShape)MemberwiseClone();
}
