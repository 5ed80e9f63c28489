using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A platform held up by a jet of water (or a trampoline on one): the jet column is stretched to
/// <see cref="curkHeigt"/> (12, or 17 when the jet rides a waypoint mover, so it still reaches down) and its
/// spray is fully formed from the first frame. A rising entrance switches the platform's collider.
/// </summary>
public class Jask : Behaviour, ISwitchableCollider, IPrepareAhead
{
    public ParticleSystem? particleCurk;
    public GameObject? curkNode;
    public GameObject? jask;
    public GameObject? trampoline;
    [NonSerializedState] public float curkHeigt = 12f;
    [NonSerializedState] public Collider2D? colliderBody;

    /// <summary>
    /// The spray gets the particle lifetime its wake will give it (the same height), so its buffers are sized
    /// for the full jet while the level loads, not when the jet first shows.
    /// </summary>
    public void PrepareWhileLoading()
    {
        if (particleCurk == null) return;
        float height = curkHeigt + (GetComponentInParent<MovingNode>() != null ? 5f : 0f);
        particleCurk.StartLifetime = height * 0.5f - 0.2f;
    }

    public override void Awake()
    {
        if (GetComponentInParent<MovingNode>() != null) curkHeigt += 5f;
        if (curkNode.Exists())
        {
            var s = curkNode!.Transform.LocalScale;
            curkNode.Transform.LocalScale = new Vector3(s.X, curkHeigt, s.Z);
        }
        if (particleCurk != null)
        {
            float lifetime = (curkNode.Exists() ? curkNode!.Transform.LocalScale.Y : curkHeigt) * 0.5f - 0.2f;
            particleCurk.StartLifetime = lifetime;
            particleCurk.Stop();
            particleCurk.Simulate(150f);
            particleCurk.Play();
        }
        findCollider();
    }

    private void findCollider()
    {
        colliderBody = trampoline.Exists() ? trampoline!.GetComponent<Collider2D>() : jask.Exists() ? jask!.GetComponent<Collider2D>() : null;
    }

    /// <summary>Switches the platform's (or the trampoline's) collider; called by the rising entrance.</summary>
    public void enableCollider(bool enable)
    {
        if (colliderBody == null) findCollider();
        if (colliderBody != null) colliderBody.Enabled = enable;
    }
}
