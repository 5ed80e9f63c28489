using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Frontend;
using Chunkfall.Progress;
using Chunkfall.Testing;
using Chunkfall.Tests.Progress;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Frontend;

/// <summary>
/// The main menu laid out as its scene has it: a canvas scaled from 1280 × 720, the title and buttons that pop
/// up in the intro, five animated stars, the asteroid parent with its three templates, the reset confirmation
/// window and the loading screen. The map is a registered (empty but for its loading screen) scene 1.
/// </summary>
sealed class MainMenuWorld : TestGame
{
    public static readonly Vector2 reference = new(1280, 720);
    public const float asteroidParentY = -120f;

    public MainMenuWorld(int width = 1280, int height = 720, bool build = true) : base(-1)
    {
        MainMenu.startAnim = true;
        Chunkfall.Engine.Input.Display.Of(rt).Set(width, height, Chunkfall.Engine.Input.Display.DesktopDpi);
        rt.SceneRegistry.Add(new SceneEntry { Name = "MainMenu", BuildIndex = 0, Prepare = () => "MainMenu", Build = (_, _) => BuildMenu() });
        rt.SceneRegistry.Add(new SceneEntry { Name = "WorldMap", BuildIndex = 1, Prepare = () => "WorldMap", Build = (_, _) => BuildLoadingScreen() });
        if (build) rt.LoadSceneNow(0);
    }

    public MainMenu menu => rt.FindFirst<MainMenu>()!;
    public CanvasScaler scaler => menu.GameObject.GetComponent<CanvasScaler>()!;

    static void BuildMenu()
    {
        BuildMusicManager(0.8f);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Chunkfall.Engine.Rendering.Camera>();
        var canvas = UiObjects.CreateCanvas("Menu", reference);
        var root = canvas.Transform;
        var menu = canvas.GameObject.AddComponent<MainMenu>();

        var stars = Rect("Stars", root, Vector2.Zero, reference);
        for (int i = 0; i < 5; i++) Rect("Star " + i, stars, new Vector2(100 * i, 200), new Vector2(20, 20)).GameObject.AddComponent<Animator>();
        menu.singleStarsParent = stars;

        var asteroids = Rect("Asteroids", root, new Vector2(0, asteroidParentY), new Vector2(10, 10));
        for (int i = 0; i < 3; i++)
        {
            var template = Rect("Asteroid" + i, asteroids, Vector2.Zero, new Vector2(40, 40));
            template.LocalScale = new Vector3(0.5f + 0.25f * i, 0.5f + 0.25f * i, 1f);
            template.GameObject.AddComponent<Image>();
        }
        menu.asteroidParent = asteroids;

        var title = Rect("Title", root, new Vector2(0, 200), new Vector2(600, 120));
        title.GameObject.AddComponent<Text>().Value = "CHUNKFALL";
        var play = Rect("Play", root, new Vector2(0, 0), new Vector2(240, 90));
        play.GameObject.AddComponent<Image>();
        play.GameObject.AddComponent<Button>();
        var reset = Rect("Reset", root, new Vector2(560, -300), new Vector2(90, 90));
        reset.GameObject.AddComponent<Image>();
        reset.GameObject.AddComponent<Button>().OnClick.Calls.Add(new UiCall { Target = menu, Method = "resetGame" });
        menu.introParts.AddRange(new Transform[] { title, play, reset });

        var window = Rect("ResetWindow", root, Vector2.Zero, new Vector2(500, 300));
        window.GameObject.AddComponent<Image>();
        menu.resetWindow = window.GameObject.AddComponent<OpenCloseWindow>();
        var yes = Rect("Yes", window, new Vector2(-100, -80), new Vector2(150, 70));
        yes.GameObject.AddComponent<Image>();
        yes.GameObject.AddComponent<Button>().OnClick.Calls.Add(new UiCall { Target = menu, Method = "confirmResetGame" });
        var no = Rect("No", window, new Vector2(100, -80), new Vector2(150, 70));
        no.GameObject.AddComponent<Image>();
        no.GameObject.AddComponent<Button>().OnClick.Calls.Add(new UiCall { Target = menu, Method = "cancelResetGame" });
        window.GameObject.SetActive(false);

        var screen = BuildLoadingScreen();
        // The play control is bound in the scene to the loading screen: map = scene 1.
        play.GameObject.GetComponent<Button>()!.OnClick.Calls.Add(new UiCall { Target = screen, Method = "loadScene", Int = 1 });
    }

    static LoadingScreen BuildLoadingScreen()
    {
        var canvas = UiObjects.CreateCanvas("LoadingScreen", reference, sortingOrder: 100);
        var screen = canvas.GameObject.AddComponent<LoadingScreen>();
        var black = UiObjects.Create("Black", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        screen.blackBackground = black.GameObject.AddComponent<Image>();
        screen.blackBackground.Color = new ColorF(0f, 0f, 0f, 1f);
        screen.labelAndClock = Rect("LabelAndClock", canvas.Transform, new Vector2(0, -200), new Vector2(300, 60)).GameObject;
        return screen;
    }

    /// <summary>The screen point at the centre of a UI element.</summary>
    public static Vector2 ScreenPointOf(Transform element) => element.Position2;

    /// <summary>Taps the centre of a UI element in the next frame.</summary>
    public void Tap(Transform element)
    {
        var p = ScreenPointOf(element);
        input.PointerDown(input.Frame, p.X, p.Y).PointerUp(input.Frame + 1, p.X, p.Y);
        Frames(3);
    }

    /// <summary>Steps frames until the active scene is a new one (the background read takes real time).</summary>
    public void UntilSceneChanges(Scene from)
    {
        Waits.StepUntil(() => rt.ActiveScene != from, () => rt.Step(dt));
        Assert.NotSame(from, rt.ActiveScene);
    }
}
