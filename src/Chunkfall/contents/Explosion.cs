using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;

namespace Chunkfall.Contents;

/// <summary>An explosion effect: its picture shows for 0.43 s, its sound may outlast it; then it is removed.</summary>
public class Explosion : Behaviour
{
    /// <summary>Seconds the picture shows.</summary>
    public const float pictureTime = 0.43f;

    public AudioSource? sound;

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
            StartRoutine(hidePicture());
        }
        if (sound != null && sound.Enabled) sound.Play();
    }

    private IEnumerator hidePicture()
    {
        yield return Wait.Seconds(pictureTime);
        hide(GameObject);
    }

    private static void hide(GameObject o)
    {
        foreach (var c in o.Components) if (c is SpriteRenderer r) r.Enabled = false;
        for (int i = 0; i < o.Transform.ChildCount; i++) hide(o.Transform.GetChild(i).GameObject);
    }
}
