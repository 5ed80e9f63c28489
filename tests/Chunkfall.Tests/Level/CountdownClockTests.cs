/*
 * Drives a TimeStamp countdown through a silent Runtime, frame by frame, and reads its state
 * between steps. Make builds the clock's object tree by hand and returns a Clock holding the
 * runtime and the parts a test needs to look at. Each test then starts a 10 s countdown, advances
 * time through Clock.Seconds, and checks timeToEnd, the bar's width, the animator's speed or which
 * sounds play. Every test makes its own Clock, so no state passes from one to the next through it.
 */
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Tests.Contents;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

/// <summary>The HUD's countdown clock: its bar, the last-fifth warning, pauses that give time back, closing.</summary>
public sealed class CountdownClockTests
{
    /// <summary>
    /// A power of two, so frame times add up exactly in floats and a check can sit a frame or two
    /// either side of a threshold.
    /// </summary>
    const float Dt = 1f / 64f;

    sealed class Clock
    {
        public Runtime rt = null!;
        public TimeStamp stamp = null!;
        public RectTransform bar = null!;
        public Image barImage = null!;
        public Animator face = null!;
        public AudioSource ticking = null!, glass = null!, warningStart = null!;
        /// <summary>
        /// Rounds to whole frames: 0.3125 s is 20 steps and 0.0625 s is 4. A span under half a
        /// frame steps nothing.
        /// </summary>
        public void Seconds(float s) { for (int i = 0; i < (int)MathF.Round(s / Dt); i++) rt.Step(Dt); }
    }

    /// <summary>
    /// Builds everything inside BuildSuspended so that the fields are wired before the components
    /// run. The object is made inactive first, and startClock is what shows it.
    /// </summary>
    static Clock Make()
    {
        var c = new Clock { rt = new Runtime() };
        c.rt.CreateScene("level", 5);
        UiSystem.Install(c.rt);
        AnimationSystem.Install(c.rt);
        c.rt.AddSystem(AudioSystem.CreateSilent());
        c.rt.BuildSuspended(() =>
        {
            var o = UiObjects.Create("TimeStamp");
            o.SetActive(false);
            c.stamp = o.AddComponent<TimeStamp>();
            c.bar = UiObjects.Create("Stamp", o.Transform).Rect();
            c.bar.SizeDelta = new Vector2(200f, 20f);
            c.barImage = c.bar.GameObject.AddComponent<Image>();
            var face = UiObjects.Create("Clock", o.Transform);
            c.face = face.AddComponent<Animator>();
            c.face.Controller = ContentsWorld.Controller("Clock", Array.Empty<string>(), ("Clock_Tick", 1f));
            c.stamp.clock = face.Rect();
            c.stamp.stamp = c.bar;
            AudioSource Sound(string name, float length, bool loop)
            {
                var s = o.AddComponent<AudioSource>();
                s.Clip = ContentsWorld.Clip(name, length);
                s.Loop = loop;
                return s;
            }
            c.stamp.tickingSound = c.ticking = Sound("tick", 1f, true);
            c.stamp.glassWarningSound = c.glass = Sound("glass", 0.5f, false);
            c.stamp.warningStartSound = c.warningStart = Sound("alarm", 0.35f, false);
        });
        // One frame passes with the clock still hidden, so a test starts from a settled scene.
        c.rt.Step(Dt);
        return c;
    }

    [Fact]
    public void A_10_s_clock_shrinks_its_bar_and_turns_red_and_pulses_with_2_s_left()
    {
        var c = Make();
        c.stamp.startClock(10f);
        Assert.True(c.stamp.GameObject.ActiveSelf);
        Assert.Equal(200f, c.bar.SizeDelta.X);
        // 20 frames: enough for the clock to reach full height, yet still inside the 0.35 s start
        // sound.
        c.Seconds(0.3125f);
        Assert.Equal(1f, c.stamp.Transform.LocalScale.Y, 3);
        Assert.True(c.warningStart.IsPlaying);

        c.Seconds(4.6875f);          // 5 s left: half the bar
        // 5 of 10 s left gives 200 × 5 / 10 = 100, compared to the nearest whole unit.
        Assert.Equal(100f, c.bar.SizeDelta.X, 0);
        Assert.Equal(TimeStamp.barColor, c.barImage.Color);
        Assert.True(c.ticking.IsPlaying);

        c.Seconds(2.96875f);         // just over 2 s left: not yet
        Assert.False(c.stamp.didStartScaling);
        // 8.03125 s have now run, so 1.96875 s are left, just under a fifth of 10 s.
        c.Seconds(0.0625f);
        Assert.True(c.stamp.didStartScaling);
        Assert.Equal(TimeStamp.warningBarColor, c.barImage.Color);
        Assert.True(c.glass.IsPlaying);
        c.Seconds(0.25f);
        Assert.InRange(c.stamp.Transform.LocalScale.Y, 1.15f, 1.2001f); // at the top of its first pulse (to within a frame)
    }

    [Theory]
    // seconds paused → seconds given back
    [InlineData(3f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_pause_gives_back_the_time_it_lasted_up_to_one_second(float paused, float givenBack)
    {
        var c = Make();
        c.stamp.startClock(10f);
        c.Seconds(2f);
        float before = c.stamp.timeToEnd;
        c.stamp.pauseClock(true);
        Assert.Equal(0f, c.face.Speed);
        c.Seconds(paused);
        // After 3 s of pause about 8 s left becomes 9, because the gift stops at one second; after
        // 0.5 s it becomes 8.5. The gift already shows while the pause lasts.
        Assert.Equal(before + givenBack, c.stamp.timeToEnd, 1);
        c.stamp.pauseClock(false);
        Assert.Equal(1f, c.face.Speed);
        c.Seconds(1f);
        Assert.Equal(before + givenBack - 1f, c.stamp.timeToEnd, 1);
    }

    [Fact]
    public void The_pause_menu_neither_runs_the_clock_nor_gives_time_back_and_silences_the_ticking()
    {
        var c = Make();
        c.stamp.startClock(10f);
        c.Seconds(2f);
        Assert.True(c.ticking.IsPlaying);
        float before = c.stamp.timeToEnd;
        c.rt.Time.TimeScale = 0f;
        c.Seconds(3f);
        // Compared without tolerance: at time scale 0 not even a rounding error may reach the
        // remaining time.
        Assert.Equal(before, c.stamp.timeToEnd);
        Assert.False(c.ticking.IsPlaying);
        c.rt.Time.TimeScale = 1f;
        c.Seconds(0.0625f);
        Assert.True(c.ticking.IsPlaying);
    }

    [Fact]
    public void Removing_a_running_clock_closes_it_in_03_s()
    {
        var c = Make();
        c.stamp.startClock(10f);
        c.Seconds(1f);
        c.stamp.remove();
        Assert.False(c.ticking.IsPlaying);
        // 16 frames, short of the 0.3 s closing: the object is still shown but has stopped
        // updating. The 8 frames that follow bring it to 0.375 s, past the end.
        c.Seconds(0.25f);
        Assert.True(c.stamp.GameObject.ActiveSelf);
        Assert.False(c.stamp.shouldUpdate);
        c.Seconds(0.125f);
        Assert.False(c.stamp.GameObject.ActiveSelf);
        Assert.Equal(0f, c.bar.SizeDelta.X);
    }
}
