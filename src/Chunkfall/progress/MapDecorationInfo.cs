using Chunkfall.Engine.Core;

namespace Chunkfall.Progress;

/// <summary>A cloud's bobbing state: its phase (radians) and the local height it bobs around.</summary>
public struct CloudYPosInfo
{
    public float phase;
    public float baseHeight;

    public CloudYPosInfo(float phase, float baseHeight)
    {
        this.phase = phase;
        this.baseHeight = baseHeight;
    }
}

/// <summary>An asteroid made by the map at start: its object, leftward speed (units/s) and spin (degrees/s).</summary>
public struct AsteroidInfo
{
    public Transform transform;
    public float speed;
    public float spin;

    public AsteroidInfo(Transform transform, float speed, float spin)
    {
        this.transform = transform;
        this.speed = speed;
        this.spin = spin;
    }
}
