using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Animation;

/// <summary>
/// Steps every enabled animator on an active object once per frame, in the animation phase (after the late
/// steps, so parameters set by this frame's scripts and routines are seen). Animators join when they are
/// enabled (those already enabled join at <see cref="Install"/>). Nothing is allocated per frame once every
/// animator has met its clips.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly SlotList<Animator> _animators = new();

    public FramePhase Phase => FramePhase.Animation;

    /// <summary>Animators being stepped.</summary>
    public int Count => _animators.Count;

    /// <summary>The runtime's animation system, added if it has none.</summary>
    public static AnimationSystem Install(Runtime runtime)
    {
        var s = runtime.GetSystem<AnimationSystem>();
        if (s == null)
        {
            s = new AnimationSystem();
            runtime.AddSystem(s);
            foreach (var a in runtime.FindAll<Animator>()) // already running ones join too
                if (a.IsActiveAndEnabled) a.Join(s);
        }
        return s;
    }

    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);

    public void Run(Runtime runtime)
    {
        float scaled = runtime.Time.DeltaTime, real = runtime.Time.UnscaledDeltaTime;
        int n = _animators.Prepare();
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try { a.Evaluate(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? real : scaled); }
            catch (Exception e) { Log.Exception(e, a); }
        }
    }
}
