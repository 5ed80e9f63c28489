using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Particles;

/// <summary>
/// Steps every enabled <see cref="ParticleSystem"/> once per frame, after the late steps (so emitters placed
/// by scripts in their late step emit from where they were put). Install it once per runtime, before scenes
/// are built, and after the animation system so animated emitters are already posed:
/// <c>runtime.AddSystem(new ParticleSystemManager());</c>
/// </summary>
public sealed class ParticleSystemManager : IFrameSystem
{
    private readonly List<ParticleSystem> _systems = new();
    private uint _seed;

    public ParticleSystemManager(uint seed = 0x2545F491u) { _seed = seed; }

    public FramePhase Phase => FramePhase.Animation;

    /// <summary>World gravity that <see cref="ParticleSystem.GravityModifier"/> multiplies (the physics set-up may share its own).</summary>
    public Vector2 Gravity { get; set; } = ParticleSystem.DefaultGravity;

    /// <summary>Enabled systems being stepped.</summary>
    public int Count => _systems.Count;

    /// <summary>Live particles over all systems.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _systems.Count; i++) n += _systems[i].ParticleCount;
            return n;
        }
    }

    public void Run(Runtime runtime)
    {
        float dt = runtime.Time.DeltaTime, real = runtime.Time.UnscaledDeltaTime;
        var g = Gravity;
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try { s.Tick(dt, real, g); }
            catch (Exception e) { Log.Exception(e, s); }
        }
    }

    private int _reserved;

    /// <summary>Room for one more system made ready ahead of play: showing it then grows no list.</summary>
    internal void Reserve() => _systems.EnsureCapacity(++_reserved + 8);

    internal void Register(ParticleSystem s)
    {
        if (s.Manager == this) return;
        s.Manager?.Unregister(s);
        s.Manager = this;
        s.ManagerIndex = _systems.Count;
        _systems.Add(s);
    }

    internal void Unregister(ParticleSystem s)
    {
        if (s.Manager != this) return;
        int i = s.ManagerIndex, last = _systems.Count - 1;
        if (i < last)
        {
            // Keep the stepping order (creation order) stable: shift rather than swap.
            _systems.RemoveAt(i);
            for (int k = i; k < _systems.Count; k++) _systems[k].ManagerIndex = k;
        }
        else _systems.RemoveAt(last);
        s.Manager = null;
        s.ManagerIndex = -1;
    }

    /// <summary>Distinct seeds for systems that do not set their own, repeatable from run to run.</summary>
    internal uint NextSeed()
    {
        _seed = _seed * 1664525u + 1013904223u;
        return _seed == 0 ? 1u : _seed;
    }
}
