using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;

namespace Chunkfall.Contents;

/// <summary>Names the object whose collider a rising entrance switches off while it rises.</summary>
public class NodeWithCollider : Behaviour
{
    public GameObject? nodeWithCollider;
    /// <summary>The collider of <see cref="nodeWithCollider"/>, looked up on first use.</summary>
    [NonSerializedState] public Collider2D? colliderBody;

    public void enableCollider(bool enabled)
    {
        if (!colliderBody.Exists()) colliderBody = nodeWithCollider.Exists() ? nodeWithCollider!.GetComponent<Collider2D>() : null;
        if (colliderBody != null) colliderBody.Enabled = enabled;
    }
}
