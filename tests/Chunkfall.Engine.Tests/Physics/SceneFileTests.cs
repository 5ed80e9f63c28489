/*
 * Loads a scene from JSON and checks that its physics settings, colliders and bodies arrive in the
 * world and behave as written. The catalog needs the reader for the physics settings before the
 * scene is loaded; the test then steps the runtime, casts rays and reads the zone's
 * ContactRecorder. At the end it loads an empty scene to see that the world is cleared.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Scenes;
using Chunkfall.Engine.Tests.Scenes;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Physics;

public class SceneFileTests
{
    /// <summary>
    /// The crate gives no Size, so its resting height of about 0.5 also checks the default box of
    /// one unit. The zone covers y 0.5 to 1.5, right in the path of the crate's fall from 3.
    /// </summary>
    private const string Playground = """
    {
      "name": "playground", "buildIndex": 3,
      "settings": { "physics": { "gravity": [0, -20], "ignoreLayerCollisions": [[8, 11]] } },
      "objects": [
        { "name": "Ground", "layer": 9, "position": [0, -0.5],
          "components": [ { "type": "BoxCollider2D", "fields": { "Size": [10, 1] } } ] },
        { "name": "Crate", "position": [0, 3],
          "components": [ { "type": "BoxCollider2D" },
                          { "type": "Rigidbody2D", "fields": { "GravityScale": 0.5, "FreezeRotation": true } } ] },
        { "name": "Ramp", "layer": 9,
          "components": [ { "type": "PolygonCollider2D", "fields": { "Points": [[2, 0], [4, 0], [4, 1]] } } ] },
        { "name": "Zone", "position": [0, 1],
          "components": [ { "type": "CircleCollider2D", "fields": { "Radius": 0.5, "IsTrigger": true } },
                          { "type": "ContactRecorder" } ] }
      ]
    }
    """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the world is made by the scene's first collider, after the scene was built
    public void ASceneFileSetsUpTheWorldAndItsColliders(bool installFirst)
    {
        using var folder = new ContentFolder();
        folder.Scene("playground", Playground);
        var rt = new Runtime();
        if (installFirst) PhysicsWorld.Install(rt);
        // Passes in the assembly that holds ContactRecorder, which the scene names as a component
        // type.
        var catalog = new SceneCatalog(rt, folder.Root, typeof(SceneFileTests).Assembly);
        catalog.Loader.RegisterSettings("physics", PhysicsSettings.Read);
        catalog.RegisterAll();
        var scene = rt.LoadSceneNow(3);
        var world = PhysicsWorld.Of(rt);

        Assert.Equal(new Vector2(0, -20), world.Gravity);
        Assert.False(world.GetLayerCollision(11, 8));
        var crate = scene.Find("Crate")!.GetComponent<Rigidbody2D>()!;
        Assert.Equal(0.5f, crate.GravityScale);
        Assert.True(crate.FreezeRotation);

        for (int i = 0; i < 10; i++) rt.Step(0.02f);
        Assert.Equal(-2f, crate.Velocity.Y, 3); // 0.2 s at half of −20
        // The ramp rises from 0 at x = 2 to 1 at x = 4, so its surface is at 0.5 at x = 3. The
        // ground shares layer 9, but its top is lower, so the ray must meet the ramp first.
        var ramp = world.Raycast(new Vector2(3, 5), -Vector2.UnitY, 10, 1 << 9);
        Assert.Equal("Ramp", ramp.Collider!.Name);
        Assert.Equal(0.5f, ramp.Point.Y, 4);

        for (int i = 0; i < 60; i++) rt.Step(0.02f);
        Assert.InRange(crate.Transform.Position.Y, 0.5f, 0.52f);
        var zone = scene.Find("Zone")!.GetComponent<ContactRecorder>()!;
        Assert.Equal(1, zone.Count("enter", "Crate"));
        // Loading another scene takes every body of this one out of the world.
        Assert.Equal(4, world.AetherBodyCount);
        // The four bodies counted above are one for each object with a collider, though just the
        // crate has a Rigidbody2D. Registering again makes the newly written scene 4 loadable.
        folder.Scene("empty", """{ "name": "empty", "buildIndex": 4, "objects": [] }""");
        catalog.RegisterAll();
        rt.LoadSceneNow(4);
        rt.Step(0.02f);
        Assert.Equal(0, world.AetherBodyCount);
        Assert.False(world.Raycast(new Vector2(3, 5), -Vector2.UnitY, 10));
    }
}
