using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>A coin, placed in a level or sprayed by a destroyed enemy; collected by touching the player.</summary>
public class Coin : Behaviour
{
    public bool moveUpAndActive;
    public bool isGold;
    public bool shouldExpire;
    public SpriteRenderer? sprite;
    public GameObject? shadow;
    public int groundLayer;
    public bool isActive;
    [NonSerializedState] public Collider2D? colliderBody;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    public bool scene2;
    [NonSerializedState] public Vector2 previousPlatformPos = new(100f, 100f);

    public static void sprayCoins(int silver, int gold, Vector2 position, float amount, float angleRange, bool scene2) => throw new NotImplementedException();
    public void playSoundAndDestroy() => throw new NotImplementedException();
    public void setActive() => throw new NotImplementedException();
    public void enableCollider(bool enable) => throw new NotImplementedException();
}
