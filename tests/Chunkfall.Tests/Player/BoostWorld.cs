using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Player;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Player;

/// <summary>
/// The character of <see cref="PlayerWorld"/> with boost jumping as the climbing levels have it (an arrow child
/// 0.8 above it) and boost nodes built like the level template: the orb, the node's first child, carries a
/// trigger circle on the triggers layer tagged "BoostJumpNode". The character starts in the air at (0, 4).
/// </summary>
sealed class BoostWorld : IDisposable
{
    public static readonly Vector2 start = new(0f, 4f);
    /// <summary>Radius of a node's trigger in the world (orb circle 0.05 at scale 1): a grab reaches 0.9 + this.</summary>
    public const float orbRadius = 0.05f;

    public readonly PlayerWorld w;
    public BoostJumping boost = null!;
    public GameObject arrow = null!;
    public readonly List<BoostJumpNode> nodes = new();

    /// <param name="nodesAt">Node centres; the first is <see cref="node"/>.</param>
    public BoostWorld(Vector2[] nodesAt, int lives = 3, Vector2? startAt = null, bool respawns = true)
    {
        w = new PlayerWorld(lives: lives, start: startAt ?? start, build: world =>
        {
            var p = world.player.GameObject;
            boost = p.AddComponent<BoostJumping>();
            arrow = new GameObject("Arrow", p.Transform);
            arrow.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
            arrow.AddComponent<SpriteRenderer>().Sprite = PlayerWorld.Picture("arrow", new Vector2(0.3f, 0.3f));
            arrow.SetActive(false);
            boost.arrow = arrow;
            foreach (var at in nodesAt) nodes.Add(Node(at, respawns));
        });
    }

    public static BoostJumpNode Node(Vector2 at, bool respawns = true)
    {
        var root = new GameObject("BoostJumpNode");
        root.Transform.Position = new Vector3(at, 0f);
        var orb = new GameObject("Orb", root.Transform) { Layer = Layers.Triggers, Tag = Tags.BoostJumpNode };
        var sprite = orb.AddComponent<SpriteRenderer>();
        sprite.Sprite = PlayerWorld.Picture("orb", new Vector2(0.1f, 0.1f));
        orb.AddComponent<CircleCollider2D>().Radius = orbRadius / 2f; // the orb rests at scale 2
        orb.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        var node = root.AddComponent<BoostJumpNode>();
        node.sprite = sprite;
        node.respawns = respawns;
        return node;
    }

    public BoostJumpNode node => nodes[0];
    public PlayerController player => w.player;

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Time.PhysicsStep = GameClock.DefaultPhysicsStep;
        w.Dispose();
    }
}
