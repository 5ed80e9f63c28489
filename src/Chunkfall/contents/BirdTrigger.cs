using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;

namespace Chunkfall.Contents;

/// <summary>
/// A tall trigger across the tower: when the character passes it, after <see cref="delay"/> one bird sets off
/// from the side of the view at the trigger's height, and the trigger is gone (passing it again makes none).
/// Its marker sprite is for level editing only.
/// </summary>
public class BirdTrigger : Behaviour, ITriggerEnter2D
{
    public bool moveRight;
    public float delay;
    public GameObject? birdPref;

    private bool triggered;
    // Kept, so passing the trigger makes no routine of its own.
    private readonly Later sending;

    public BirdTrigger() { sending = new Later(sendBird); }

    public override void Start()
    {
        var marker = GetComponent<SpriteRenderer>();
        if (marker != null) GameObject.Destroy(marker);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (triggered || other.Layer != Layers.Player) return;
        triggered = true;
        sending.after(this, delay);
    }

    private void sendBird()
    {
        if (birdPref.Exists()) Bird.spawn(birdPref!, Transform.Position.Y, moveRight ? 1f : -1f);
        GameObject.Destroy(GameObject);
    }
}
