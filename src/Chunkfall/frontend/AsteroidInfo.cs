using Chunkfall.Engine.Core;

namespace Chunkfall.Frontend;

/// <summary>One drifting asteroid of the main menu: what it is, how fast it drifts left and how fast it spins.</summary>
public sealed class AsteroidInfo
{
    public Transform transform;
    /// <summary>Leftward drift in canvas units per second.</summary>
    public float speed;
    /// <summary>Degrees per second about the view axis; negative turns the other way.</summary>
    public float spin;

    public AsteroidInfo(Transform transform, float speed, float spin)
    {
        this.transform = transform;
        this.speed = speed;
        this.spin = spin;
    }
}
