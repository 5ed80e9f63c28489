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
        // The pane changes every few seconds: its routine is kept and restarted (a new one only if a change
        // is asked for while the last one still runs).
        if (timeToChange <= 0f) (changing.IsRunning ? new ChangeRoutine(this) : changing).Restart(this);
    }

    private readonly ChangeRoutine changing;

    public ClosingPlatform() { changing = new ChangeRoutine(this); }

    /// <summary>The pane opens or closes: its animation and sound, the collider 0.2 s in, the still picture at the end.</summary>
    private sealed class ChangeRoutine(ClosingPlatform pane) : RoutineBody
    {
        private bool wasOpen;

        public override bool MoveNext()
        {
            var animator = pane.animator;
            switch (Step)
            {
                case 0:
                    wasOpen = pane.isOpen;
                    pane.timeToChange = wasOpen ? pane.timeClosed : pane.timeOpen;
                    if (animator != null)
                    {
                        animator.Enabled = true;
                        animator.Play(wasOpen ? "GlassPlat_Close" : "GlassPlat_Open");
                    }
                    if (pane.openCloseSound != null)
                    {
                        pane.openCloseSound.Pitch = wasOpen ? 0.75f : 1f;
                        pane.openCloseSound.Play();
                    }
                    return Yield(Wait.Seconds(0.2f), 1);
                case 1:
                    if (pane.colliderBody != null) pane.colliderBody.Enabled = !wasOpen;
                    float length = animator != null ? animator.CurrentState.Length : 0f;
                    return Yield(Wait.Seconds(length - 0.22f), 2);
                case 2:
                    if (animator != null) animator.Enabled = false;
                    if (pane.sprite != null) pane.sprite.Sprite = wasOpen ? pane.closedTexture : pane.openTexture;
                    pane.isOpen = !wasOpen;
                    return false;
            }
            return false;
        }
    }
}
