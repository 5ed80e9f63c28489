using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;

namespace Chunkfall.Contents;

/// <summary>
/// An umbrella to land on: its canopy bounces (animator bool "Animate", true for one frame) and it plays a
/// soft boing whose pitch is 0.9 + 0.1 × <see cref="soundPitchIndex"/>, so a row of umbrellas plays a tune.
/// </summary>
public class Umbrella : Behaviour
{
    public int soundPitchIndex;
    /// <summary>The canopy: sprite, animator and the collider landed on.</summary>
    public GameObject? top;
    [NonSerializedState] public Animator? animator;
    [NonSerializedState] public AudioSource? landSound;

    public override void Start()
    {
        animator = top?.GetComponent<Animator>();
        landSound = GetComponent<AudioSource>();
        if (landSound != null) landSound.Pitch = 0.9f + 0.1f * soundPitchIndex;
    }

    /// <summary>Called by the character when it lands on the canopy.</summary>
    public void animate()
    {
        animator?.SetBool("Animate", true);
        landSound?.Play();
    }

    public override void LateUpdate() => animator?.SetBool("Animate", false);
}
