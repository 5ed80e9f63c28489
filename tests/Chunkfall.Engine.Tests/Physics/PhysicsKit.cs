/*
 * Gives the physics tests a small world to run in and a listener that logs contacts. PhysicsKit
 * creates the runtime, a scene and the physics world in that order; its builders then add objects,
 * shapes and bodies, and Steps advances time. ContactRecorder is attached through Recorder, and
 * stamps what it hears with the world's step count.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Physics;

/// <summary>Writes down every contact it is told about, with the physics step it came in.</summary>
public sealed class ContactRecorder : Behaviour, ITriggerEnter2D, ITriggerStay2D, ICollisionEnter2D
{
    /// <summary>
    /// Holds all three kinds in the order of delivery; Collisions holds the details of the hits
    /// alone.
    /// </summary>
    public readonly List<(string Kind, Collider2D Other, long Step)> Events = new();
    public readonly List<Collision2D> Collisions = new();
    public Action<Collider2D>? OnEnter;
    public Action<Collision2D>? OnHit;

    private long StepNow => PhysicsWorld.Of(Runtime).StepCount;

    /// <summary>
    /// The event is stored before the callback runs, so it is kept even when the callback destroys
    /// or disables something.
    /// </summary>
    public void OnTriggerEnter2D(Collider2D other) { Events.Add(("enter", other, StepNow)); OnEnter?.Invoke(other); }
    public void OnTriggerStay2D(Collider2D other) => Events.Add(("stay", other, StepNow));
    public void OnCollisionEnter2D(Collision2D c) { Events.Add(("hit", c.Collider, StepNow)); Collisions.Add(c); OnHit?.Invoke(c); }

    public int Count(string kind) => Events.Count(e => e.Kind == kind);
    /// <summary>
    /// The name is read when counting, not when the event came, so a renamed object counts under
    /// its new name.
    /// </summary>
    public int Count(string kind, string otherName) => Events.Count(e => e.Kind == kind && e.Other.Name == otherName);
}

/// <summary>A fresh runtime with one physics step per 0.02 s frame, and builders for bodies and shapes.</summary>
public sealed class PhysicsKit
{
    public const float Step = 0.02f;
    public readonly Runtime Rt;
    public readonly PhysicsWorld World;

    public PhysicsKit()
    {
        Rt = new Runtime();
        Rt.CreateScene("physics-test");
        World = PhysicsWorld.Install(Rt);
    }

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int n) { for (int i = 0; i < n; i++) Rt.Step(Step); }

    /// <summary>
    /// Under a parent, x and y are local coordinates; without one they are world coordinates.
    /// </summary>
    public GameObject Object(string name, float x = 0, float y = 0, int layer = 0, Transform? parent = null)
    {
        var o = new GameObject(name, parent) { Layer = layer };
        if (parent == null) o.Transform.Position = new Vector3(x, y, 0);
        else o.Transform.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    public BoxCollider2D Box(string name, float x, float y, float w, float h, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var box = Object(name, x, y, layer, parent).AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Adds the body to the object that holds the given component, so pass a parent's component to
    /// put the body above the collider.
    /// </summary>
    public static Rigidbody2D Body(Component c, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var rb = c.GameObject.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        return rb;
    }

    public static ContactRecorder Recorder(Component c) => c.GameObject.AddComponent<ContactRecorder>();

    /// <summary>
    /// Places the object directly, without giving it velocity, and keeps its depth.
    /// </summary>
    public void MoveTo(Component c, float x, float y) => c.Transform.Position = new Vector3(x, y, c.Transform.Position.Z);
}
