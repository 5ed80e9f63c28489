using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Scenes;
using Chunkfall.Engine.UI;

namespace Chunkfall.Tests.Dev;

/// <summary>The developer scenes load from their files and behave: they are what the engine pictures show.</summary>
public class DevScenesTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "cf-dev-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;

    public DevScenesTests() => _rt = GameSetup.Create(new GameOptions { DataDir = _data, Audio = false });

    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    private void Run(int frames) { for (int i = 0; i < frames; i++) _rt.Step(1f / 60f); }

    [Fact]
    public void Every_scene_and_template_file_is_valid()
        => Assert.Empty(_rt.Services.Require<SceneCatalog>().CheckAll());

    [Fact]
    public void Playground_box_settles_on_the_ground_and_the_platform_moves()
    {
        var scene = _rt.LoadSceneNow("Playground");
        var platform = scene.Find("Moving Platform")!;
        float x0 = platform.Transform.Position.X;
        Run(180);
        var box = scene.Find("Box")!;
        // Ground top is at −2.5; the box is 0.8 high and rests on Aether's skin.
        Assert.InRange(box.Transform.Position.Y, -2.12f, -2.07f);
        Assert.True(box.GetComponent<Rigidbody2D>()!.Velocity.Length() < 0.05f);
        Assert.True(platform.Transform.Position.X - x0 > 0.5f);
        var hit = Physics2D.Raycast(new(5.5f, 3), new(0, -1), 10, 1 << 9);
        Assert.True(hit);
        Assert.True(hit.Normal.X < -0.2f); // the slope rises to the right, so its normal leans left
    }

    [Fact]
    public void Gallery_dialog_types_its_lines_the_coin_spins_and_the_fountain_sprays()
    {
        var scene = _rt.LoadSceneNow("Gallery");
        var line = scene.Find("Canvas/Speech/Line")!.GetComponent<Text>()!;
        var coin = scene.Find("Coin")!.GetComponent<SpriteRenderer>()!;
        var first = coin.Sprite;
        Run(60);
        Assert.Equal("Hi! I'm the gallery.", line.Value);
        Assert.NotSame(first, coin.Sprite);
        Run(90); // 2.5 s in: the second line is being typed
        Assert.StartsWith("Every", line.Value);
        Assert.True(scene.Find("Fountain")!.GetComponent<ParticleSystem>()!.ParticleCount > 10);
    }
}
