using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;

namespace Chunkfall.Contents;

/// <summary>An explosion effect: its picture shows for 0.43 s, its sound may outlast it; then it is removed.</summary>
public class Explosion : Behaviour
{
    /// <summary>Seconds the picture shows.</summary>
    public const float pictureTime = 0.43f;

    public AudioSource? sound;

    // Kept: a pooled explosion that goes off again and again allocates no routine.
    private readonly Later pictureEnd;

    public Explosion()
    {
        pictureEnd = new Later(() => hide(GameObject));
        pictureEnd.Prepare(this); // a copy's first blast makes nothing either
    }

    public override void Start()
    {
        FreeObjects.moveUnderFreeNodes(Transform);
        if (sound != null && ExplosionSounds.instance.Exists()) sound.Clip = ExplosionSounds.instance!.clipFor(sound.Clip);
        float length = sound?.ClipLength ?? 0f;
        if (length < pictureTime)
        {
            GameObject.Destroy(GameObject, pictureTime);
        }
        else
        {
            GameObject.Destroy(GameObject, length);
            pictureEnd.after(this, pictureTime);
        }
        if (sound != null && sound.Enabled) sound.Play();
    }

    private static void hide(GameObject o)
    {
        var parts = o.Components;
        for (int i = 0; i < parts.Count; i++) if (parts[i] is SpriteRenderer r) r.Enabled = false;
        for (int i = 0; i < o.Transform.ChildCount; i++) hide(o.Transform.GetChild(i).GameObject);
    }
}
