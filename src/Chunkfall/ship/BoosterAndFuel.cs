using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// A booster or the fuel tank of the first ship level. Once the ship lets it go it leaves the ship, falls
/// back and away turning slowly clockwise with its flame dying, and is removed well left of the view.
/// </summary>
public class BoosterAndFuel : Behaviour
{
    [NonSerializedState] public bool separated;
    public ParticleSystem? exhaust;
    public Vector2 gravity = new(-1f, -0.2f);
    [NonSerializedState] public float angularVelocity;
    public float exhaustDepliction = 300f;
    [NonSerializedState] public Vector2 velocity;
    [NonSerializedState] public bool firstUpdate;

    public override void Start() => angularVelocity = Rng.Range(-7f, -3.5f);

    public override void Update()
    {
        if (!separated) return;
        float dt = Time.DeltaTime;
        if (exhaust != null) exhaust.RateOverTime = MathF.Max(0f, exhaust.RateOverTime - exhaustDepliction * dt);
        if (!firstUpdate)
        {
            firstUpdate = true;
            var ship = Transform.Parent;
            Transform.SetParent(ship?.Parent, true);
        }
        velocity += gravity * dt;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        Transform.Rotation += angularVelocity * dt;
        if (Transform.Position.X < CanvasUI.bounds.MinX - 3f) GameObject.Destroy(GameObject);
    }
}
