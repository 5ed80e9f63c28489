using System.Collections;
using Chunkfall.Engine.Core;

namespace Chunkfall.Tests.Tween;

/// <summary>
/// A fresh runtime with a host that starts routines from inside a frame, as game code does.
/// Frame lengths in these tests are exact binary fractions (0.25, 0.0625) so frame counts are exact.
/// </summary>
sealed class TweenWorld
{
    public sealed class Host : Behaviour
    {
        public IEnumerator? pending;
        public Routine? started;

        public override void Update()
        {
            if (pending == null) return;
            started = StartRoutine(pending);
            pending = null;
        }
    }

    public readonly Runtime rt;
    public readonly Host host;

    public TweenWorld()
    {
        rt = new Runtime();
        rt.CreateScene("t");
        host = new GameObject("host").AddComponent<Host>();
        rt.Step(0.25f); // the host starts
    }

    /// <summary>Starts the routine inside the next frame's per-frame step.</summary>
    public Routine StartInFrame(IEnumerator routine, float dt)
    {
        host.pending = routine;
        rt.Step(dt);
        return host.started!;
    }

    public void Frames(int n, float dt)
    {
        for (int i = 0; i < n; i++) rt.Step(dt);
    }

    public static GameObject Node(string name = "node") => new(name);
}
