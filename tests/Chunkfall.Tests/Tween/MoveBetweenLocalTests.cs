using System.Collections;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using static Chunkfall.Tween.Actions;

namespace Chunkfall.Tests.Tween;

public class MoveBetweenLocalTests
{
    // The one-routine bob must land where two local moves run one after another would, every frame.
    [Theory]
    [InlineData(0.0625f, 0.5f, TimingMode.Linear)]   // legs of exactly 8 frames
    [InlineData(0.1f, 0.25f, TimingMode.Linear)]     // each leg's last frame overshoots
    [InlineData(0.0625f, 0.3f, TimingMode.EaseInAndOunt)]
    public void Bobbing_in_one_routine_matches_chained_local_moves_frame_by_frame(float dt, float leg, TimingMode timing)
    {
        var w = new TweenWorld();
        var chained = TweenWorld.Node("chained").Transform;
        var single = TweenWorld.Node("single").Transform;
        chained.LocalPosition = single.LocalPosition = new Vector3(0.5f, 0f, 3f);
        var up = new Vector2(0.5f, 0.05f);
        var down = new Vector2(0.5f, -0.05f);
        IEnumerator twoMoves()
        {
            while (chained.Exists())
            {
                yield return moveToLocal(chained, up, leg, timing);
                yield return moveToLocal(chained, down, leg, timing);
            }
        }
        var moves = w.host.StartRoutine(twoMoves());
        var bob = w.host.StartRoutine(moveBetweenLocal(single, up, down, leg, timing));

        int atTop = 0, atBottom = 0;
        for (int f = 0; f < 60; f++)
        {
            Assert.Equal(chained.LocalPosition, single.LocalPosition);
            if (single.LocalPosition.Y == 0.05f) atTop++;
            if (single.LocalPosition.Y == -0.05f) atBottom++;
            w.rt.Step(dt);
        }
        Assert.True(atTop >= 2 && atBottom >= 2, $"reached the top {atTop} and the bottom {atBottom} times");

        // Gone mid-leg: both run out the leg without touching it, then end in the same frame.
        GameObject.Destroy(single.GameObject);
        GameObject.Destroy(chained.GameObject);
        int frames = 0;
        for (; frames < 100 && !bob.IsDone; frames++)
        {
            Assert.False(moves.IsDone);
            w.rt.Step(dt);
        }
        Assert.True(moves.IsDone);
        Assert.InRange(frames, 1, 99);
    }
}
