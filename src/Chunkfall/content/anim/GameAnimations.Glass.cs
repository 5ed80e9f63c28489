using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Anim;

// The glass platform's two changes; the platform's code plays one, switches its collider 0.2 s in and shows the
// state's own picture once the clip is over.
public static partial class GameAnimations
{
    public const string GlassPlatform = "GlassPlatform";

    private static AnimatorController BuildGlassPlatform(Art art)
    {
        Sprite open = art[SpriteNames.GlassPlatformOpen], half = art[SpriteNames.GlassPlatformChange], closed = art[SpriteNames.GlassPlatformClosed];
        var toClosed = Plain(Timed("GlassPlat_Close", 0.42f, (0f, open), (0.1f, half), (0.25f, closed))).Build();
        var toOpen = Plain(Timed("GlassPlat_Open", 0.42f, (0f, closed), (0.1f, half), (0.25f, open))).Build();
        return new AnimatorControllerBuilder(GlassPlatform)
            .State("GlassPlat_Open", toOpen)
            .State("GlassPlat_Close", toClosed)
            .Build();
    }
}
