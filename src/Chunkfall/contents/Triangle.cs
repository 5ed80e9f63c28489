using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A spiked frame that turns about its centre carrying platforms at its corners; the platforms stay level as
/// they ride round, like the seats of a big wheel.
/// </summary>
public class Triangle : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float angularVelocity;
    /// <summary>The turning frame.</summary>
    public Transform? triangle;
    /// <summary>Platforms carried by the frame.</summary>
    public GameObject?[] platforms = Array.Empty<GameObject?>();

    public override void Update()
    {
        if (triangle.Exists()) triangle!.LocalRotation += angularVelocity * Time.DeltaTime;
        foreach (var p in platforms ?? Array.Empty<GameObject?>())
            if (p.Exists()) p!.Transform.Rotation = 0f;
    }
}
