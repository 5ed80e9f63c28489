using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Physics;

/// <summary>
/// A collider switched off before the world ever built it (a timed beam put out in its Start) is built at
/// once, switched off: its first switch on in play costs nothing and it then meets what it overlaps.
/// </summary>
public class SwitchedOffAtStartTests
{
    /// <summary>Counts what touches it, without a list that grows.</summary>
    private sealed class Tally : Behaviour, ITriggerEnter2D, ICollisionEnter2D
    {
        public int Enters, Hits;
        public void OnTriggerEnter2D(Collider2D other) => Enters++;
        public void OnCollisionEnter2D(Collision2D collision) => Hits++;
    }

    // A static solid one still makes its own body at its first switch on (its pieces are ready): it must touch.
    public static TheoryData<string, bool, bool, bool> Kinds => new()
    {
        { "static trigger", true, false, true },
        { "static solid", false, false, false },
        { "trigger of a kinematic body", true, true, true },
        { "solid of a kinematic body", false, true, true },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void FirstSwitchOnAllocatesNothingAndTouches(string kind, bool trigger, bool onBody, bool free)
    {
        var k = new PhysicsKit();
        k.World.Gravity = Vector2.Zero;
        // What it meets: a dynamic box across the beam's line. A pair of the same kinds touching from the start
        // grows the world's contact book-keeping first, as a level's first frames do.
        Tally Pair(float x, string name, out BoxCollider2D beam)
        {
            var crate = k.Box("Crate " + name, x, 0, 1, 1);
            PhysicsKit.Body(crate).FreezeRotation = true;
            beam = k.Box(name, x, 0, 4, 0.2f, trigger: trigger);
            if (onBody) PhysicsKit.Body(beam, RigidbodyType2D.Kinematic);
            return crate.GameObject.AddComponent<Tally>();
        }
        var warm = Pair(-20, "Warm", out _);
        var seen = Pair(20, "Beam", out var beam);
        beam.Enabled = false;
        k.Steps(3);
        Assert.Equal(1, trigger ? warm.Enters : warm.Hits);
        Assert.Equal(0, seen.Enters + seen.Hits);

        beam.Enabled = true;
        long a = GC.GetAllocatedBytesForCurrentThread();
        k.Steps(1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
        Assert.True((trigger ? seen.Enters : seen.Hits) == 1, $"{kind}: {seen.Enters} trigger enters, {seen.Hits} hits");
        if (free) Assert.True(bytes == 0, $"{kind}: {bytes} bytes at its first switch on");
    }
}
