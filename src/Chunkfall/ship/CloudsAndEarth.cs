/*
 * Runs two things side by side: Update scrolls the cloud layers left every frame, while Sequence
 * plays the timed steps of the scene. They meet in respawnCloudsNum, which the routines raise and
 * Update reads to decide which layers still wrap round. Start must collect the cloud nodes before
 * there is anything to scroll, and it then starts Sequence, which in turn starts ThinOut and the
 * sky's tween.
 */
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Chunkfall.Progress;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// The opening of the first ship level: the ship climbs through layers of cloud that thin out, the sky gives
/// way to space and the earth comes into view; the music changes, and the ship lets its boosters go.
/// </summary>
public class CloudsAndEarth : Behaviour
{
    /// <summary>Child 0 the cloud background (the sky), children 1–3 the three cloud layers.</summary>
    public Transform? clouds;
    public GameObject? earth;
    [NonSerializedState] public Transform? cloudBackground;
    [NonSerializedState] public Animator? earthAnimator;
    [NonSerializedState] public MainShipController? mainShipController;
    /// <summary>
    /// Units per second to the left, by layer; a layer beyond the third takes the last speed.
    /// </summary>
    [NonSerializedState] public float[] speeds = { 1f, 2f, 4f };
    [NonSerializedState] public List<Transform>[] cloudNodes = Array.Empty<List<Transform>>();
    /// <summary>
    /// Layers with an index below this no longer wrap: at 0 all of them do, at 2 layers 0 and 1
    /// lose each cloud that leaves on the left.
    /// </summary>
    [NonSerializedState] public int respawnCloudsNum;

    /// <summary>Seconds of cloud before the layers thin out.</summary>
    public float cloudTime = 60f;

    public override void Start()
    {
        mainShipController = Runtime.FindWithTag(Tags.Player)?.GetComponent<MainShipController>();
        if (earth != null) earthAnimator = earth.GetComponent<Animator>();
        if (clouds != null && clouds.ChildCount > 0)
        {
            cloudBackground = clouds.GetChild(0);
            // Child 0 is the sky, so child i fills slot i - 1. With no clouds set the array stays
            // empty and Update has nothing to move.
            cloudNodes = new List<Transform>[Math.Max(0, clouds.ChildCount - 1)];
            for (int i = 1; i < clouds.ChildCount; i++)
            {
                var layer = clouds.GetChild(i);
                cloudNodes[i - 1] = new List<Transform>();
                for (int k = 0; k < layer.ChildCount; k++) cloudNodes[i - 1].Add(layer.GetChild(k));
            }
        }
        sequence.Restart(this);
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < cloudNodes.Length; i++)
        {
            float s = i < speeds.Length ? speeds[i] : speeds[^1];
            var nodes = cloudNodes[i];
            // Runs backwards so that RemoveAt doesn't shift nodes still to be visited.
            for (int k = nodes.Count - 1; k >= 0; k--)
            {
                var n = nodes[k];
                if (!n.Exists()) { nodes.RemoveAt(k); continue; }
                var p = n.Position;
                float x = p.X - s * dt;
                // A wrap jumps from -10.3 to 14.3, a loop of 24.6 units: layer 0 takes about 25 s
                // for it, layer 2 about 6 s. Clouds already in view are never cut off, since the
                // layer's end is only checked here.
                if (x < -10.3f)
                {
                    if (i < respawnCloudsNum) { GameObject.Destroy(n.GameObject); nodes.RemoveAt(k); continue; }
                    x = 14.3f;
                }
                n.Position = new Vector3(x, p.Y, p.Z);
            }
        }
    }

    private readonly Sequence sequence;
    private readonly ThinOut thinning;
    private readonly Actions.Tween skyAway = new(), skyOut = new();

    public CloudsAndEarth()
    {
        sequence = new Sequence(this);
        thinning = new ThinOut(this);
        // Made with the level: the sequence runs its steps minutes into play.
        sequence.Prepare(this);
        thinning.Prepare(this);
        skyAway.Prepare(this);
        skyOut.Prepare(this);
    }

    /// <summary>
    /// Each Yield names the step to resume at after its wait. With the default cloudTime of 60 s,
    /// thinning starts at 60 s, the earth appears at 66, the music fades from 80, the earth music
    /// comes in at 85 and the boosters part at 90.
    /// </summary>
    private sealed class Sequence(CloudsAndEarth scenery) : RoutineBody
    {
        public override bool MoveNext()
        {
            var c = scenery;
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(c.cloudTime), 1);
                case 1:
                    c.respawnCloudsNum = 1;
                    c.thinning.Restart(c);
                    if (c.cloudBackground != null)
                    {
                        var target = new Vector2(CanvasUI.bounds.MinX - 16f, c.cloudBackground.Position.Y);
                        // The duration equals the distance, so the sky drifts at 1 unit per
                        // second, the pace of the slowest cloud layer. From X 0 with MinX at -9 it
                        // heads for -25 and takes 25 s.
                        float duration = (c.cloudBackground.Position2 - target).Length();
                        c.skyAway.moveTo(c.cloudBackground, target, duration, Actions.TimingMode.Linear).Restart(c);
                    }
                    return Yield(Wait.Seconds(6f), 2);
                case 2:
                    if (c.earth != null) c.earth.SetActive(true);
                    c.earthAnimator?.Play("Earth_Rise");
                    return Yield(Wait.Seconds(14f), 3);
                case 3:
                    MusicManager.instance?.fadeCurrentSound(0f, 5f);
                    return Yield(Wait.Seconds(5f), 4);
                case 4:
                    if (MusicManager.instance.Exists()) MusicManager.instance!.fadeSound(MusicManager.instance.scene2Level1EarthMusic, 1f, 5f);
                    return Yield(Wait.Seconds(5f), 5);
                case 5:
                    c.mainShipController?.separate();
                    return false;
            }
            return false;
        }
    }

    /// <summary>
    /// Started by Sequence once layer 0 has stopped wrapping; it stops layer 1 after 10 s and layer
    /// 2 after 4 s more. It is a routine of its own so that these waits overlap with Sequence's.
    /// </summary>
    private sealed class ThinOut(CloudsAndEarth scenery) : RoutineBody
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(10f), 1);
                case 1:
                    scenery.respawnCloudsNum = 2;
                    return Yield(Wait.Seconds(4f), 2);
                case 2:
                    scenery.respawnCloudsNum = 3;
                    return false;
            }
            return false;
        }
    }

    /// <summary>
    /// Uses its own tween, skyOut, apart from the skyAway that Sequence runs on the same node. Does
    /// nothing until Start has found the sky.
    /// </summary>
    public void moveCloudBackground(float duration)
    {
        if (cloudBackground != null)
            skyOut.moveTo(cloudBackground, new Vector2(-23f, 0f), duration, Actions.TimingMode.Linear).Restart(this);
    }
}
