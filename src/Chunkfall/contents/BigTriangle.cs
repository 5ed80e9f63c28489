using Chunkfall.Engine.Core;

namespace Chunkfall.Contents;

/// <summary>A spinning blade: turns about its own centre at a steady speed.</summary>
public class BigTriangle : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    public override void Update() => Transform.LocalRotation += speed * Time.DeltaTime;
}
