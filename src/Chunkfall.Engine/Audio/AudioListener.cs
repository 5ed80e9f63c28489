using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Audio;

/// <summary>
/// The ears for spatial sources. The most recently enabled listener is the active one; disabling it hands
/// over to the previous one still enabled.
/// </summary>
public sealed class AudioListener : Component, IAudioPosition
{
    private AudioSystem? _registeredWith;

    public Vector3 AudioPosition => Transform.Position;

    public override void OnEnable()
    {
        _registeredWith = Runtime.GetSystem<AudioSystem>();
        _registeredWith?.AddListener(this);
    }

    public override void OnDisable()
    {
        _registeredWith?.RemoveListener(this);
        _registeredWith = null;
    }
}
