using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Dev;

/// <summary>Developer scenes: moves its object back and forth between its start and start + offset.</summary>
public sealed class PingPong : Behaviour
{
    public Vector2 offset = new(3, 0);
    public float period = 4f;
    private Vector2 _start;

    public override void Start() => _start = Transform.Position2;

    public override void Update()
    {
        float t = (1f - MathF.Cos(Time.GameTime * MathF.Tau / MathF.Max(period, 0.01f))) * 0.5f;
        var p = _start + offset * t;
        Transform.Position = new Vector3(p, Transform.Position.Z);
    }
}
