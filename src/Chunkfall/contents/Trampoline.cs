using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;

namespace Chunkfall.Contents;

/// <summary>A trampoline (tagged "Trampoline"): the character bounces off it by itself; this plays the spring's animation and dust.</summary>
public class Trampoline : Behaviour
{
    public bool modern;
    public ParticleSystem? particle;
    [NonSerializedState] public Animator? animator;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        animator?.StopPlayback();
        particle?.Stop();
    }

    /// <summary>Plays the bounce from its start (also when it is still playing).</summary>
    public void animate()
    {
        animator ??= GetComponent<Animator>();
        animator?.Play("Trampoline");
        particle?.Play();
    }
}
