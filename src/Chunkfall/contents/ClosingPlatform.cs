using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Contents;

/// <summary>
/// A glass platform that opens and closes on a timer. Open means solid: the collider is on while open.
/// Every change plays the opening or closing animation; the collider switches 0.2 s into it.
/// </summary>
public class ClosingPlatform : Behaviour
{
    /// <summary>Seconds before the first change (a <see cref="ClosingPlatformParent"/> adds its own).</summary>
    public float delay;
    public bool startClosed;
    public float timeOpen;
    public float timeClosed;
    public Sprite? closedTexture;
    public Sprite? openTexture;
    /// <summary>Seconds left in the current state.</summary>
    [NonSerializedState] public float timeToChange;
    /// <summary>Seconds left of the initial delay.</summary>
    [NonSerializedState] public float waitStart;
    [NonSerializedState] public bool isOpen;
    [NonSerializedState] public SpriteRenderer? sprite;
    [NonSerializedState] public Animator? animator;
    [NonSerializedState] public Collider2D? colliderBody;
    [NonSerializedState] public AudioSource? openCloseSound;

    /// <summary>Set once the group delay of a <see cref="ClosingPlatformParent"/> is in <see cref="delay"/> (copies keep it).</summary>
    [Serialized] internal bool groupDelayAdded;

    private bool lookedUp;
    private bool colliderEnabledAtStart;

    public override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        animator = GetComponent<Animator>();
        colliderBody = GetComponent<Collider2D>();
        openCloseSound = GetComponent<AudioSource>();
        // The collider starts as the scene placed it; a reset goes back to that.
        colliderEnabledAtStart = colliderBody != null && colliderBody.Enabled;
        // The animator runs only during a change; between changes the sprite shows the state's picture.
        if (animator != null) animator.Enabled = false;
        lookedUp = true;
        startingState();
    }

    public override void OnEnable() => resetPlatform();

    /// <summary>Back to the starting state; runs every time the object is enabled (before the first start it does nothing).</summary>
    public void resetPlatform()
    {
        if (!lookedUp) return;
        StopAllRoutines();
        // A change cut short leaves the animator running and the collider half-way: undo both.
        if (animator != null) animator.Enabled = false;
        if (colliderBody != null) colliderBody.Enabled = colliderEnabledAtStart;
        startingState();
    }

    private void startingState()
    {
        if (startClosed)
        {
            if (sprite != null) sprite.Sprite = closedTexture;
            timeToChange = timeClosed;
            isOpen = false;
        }
        else
        {
            if (sprite != null) sprite.Sprite = openTexture;
            timeToChange = timeOpen;
            isOpen = true;
        }
        waitStart = delay;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        waitStart -= dt;
        if (waitStart > 0f) return;
        timeToChange -= dt;
        if (timeToChange <= 0f) StartRoutine(change());
    }

    private IEnumerator change()
    {
        bool wasOpen = isOpen;
        timeToChange = wasOpen ? timeClosed : timeOpen;
        if (animator != null)
        {
            animator.Enabled = true;
            animator.Play(wasOpen ? "GlassPlat_Close" : "GlassPlat_Open");
        }
        if (openCloseSound != null)
        {
            openCloseSound.Pitch = wasOpen ? 0.75f : 1f;
            openCloseSound.Play();
        }
        yield return Wait.Seconds(0.2f);
        if (colliderBody != null) colliderBody.Enabled = !wasOpen;
        float length = animator != null ? animator.CurrentState.Length : 0f;
        yield return Wait.Seconds(length - 0.22f);
        if (animator != null) animator.Enabled = false;
        if (sprite != null) sprite.Sprite = wasOpen ? closedTexture : openTexture;
        isOpen = !wasOpen;
    }
}
