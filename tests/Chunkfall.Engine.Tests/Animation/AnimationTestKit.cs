/*
 * Gives the animation tests a small world to run in: a runtime with the animation system
 * installed, named sprites, an object that animations can write to, and helpers that step time by
 * hand. World comes first, since Animated is given no runtime and relies on one being there
 * already. Time moves only when a test calls Frames or Seconds, in fixed steps of Dt, so a test
 * can work out which sprite is due after a given number of steps.
 */
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Animation;

/// <summary>Stands in for a sprite renderer: a sprite and a tint the animations write.</summary>
public sealed class FakeSpriteRenderer : Component, ISpriteTarget, IColorTarget
{
    public Sprite? Sprite { get; set; }
    public ColorF Color { get; set; } = ColorF.White;
    /// <summary>
    /// Counts writes made through ISpriteTarget only; a test that assigns the public Sprite
    /// property leaves it unchanged.
    /// </summary>
    public int SpriteWrites;

    Sprite? ISpriteTarget.Sprite
    {
        get => Sprite;
        set { Sprite = value; SpriteWrites++; }
    }
}

/// <summary>Receives animation events.</summary>
public sealed class EventListener : Behaviour
{
    public readonly List<string> Heard = new();
    public void Step() => Heard.Add("step");
    public void Hit(float strength) => Heard.Add($"hit {strength}");
    private void Say(string? word) => Heard.Add($"say {word}");
}

public static class AnimationTestKit
{
    public const float Dt = 1f / 60f;

    public static Sprite S(string name) => new(name, 0, new PixelRect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f, SliceBorders.None);

    public static Sprite[] Frames(string prefix, int n) => Enumerable.Range(0, n).Select(i => S($"{prefix}_{i}")).ToArray();

    public static Runtime World()
    {
        var rt = new Runtime();
        AnimationSystem.Install(rt);
        rt.CreateScene("animation test");
        return rt;
    }

    /// <summary>An object with a fake sprite renderer and an animator running <paramref name="controller"/>.</summary>
    public static (Animator animator, FakeSpriteRenderer sprite) Animated(AnimatorController controller, string name = "animated", Transform? parent = null)
    {
        var o = new GameObject(name, parent!);
        var sprite = o.AddComponent<FakeSpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, sprite);
    }

    public static void Frames(this Runtime rt, int count)
    {
        for (int i = 0; i < count; i++) rt.Step(Dt);
    }

    /// <summary>Runs frames until the clock has moved on by at least <paramref name="seconds"/>.</summary>
    public static void Seconds(this Runtime rt, float seconds)
    {
        // The small slack keeps rounding in the summed clock from adding a step: 0.25 s ends after
        // 15 steps of 1/60 s, not 16. Real time is used so that the loop also ends while the time
        // scale is 0.
        float end = rt.Time.RealTimeSinceStartup + seconds - 1e-4f;
        while (rt.Time.RealTimeSinceStartup < end) rt.Step(Dt);
    }
}
