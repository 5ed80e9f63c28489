using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Progress;
using Chunkfall.Tween;

namespace Chunkfall.Frontend;

/// <summary>
/// The black cover between scenes. When a scene starts it fades away and the scene's music starts; when the
/// game moves on it fades in (also on the pause screen: its fades are pause-proof), the music fades out, the
/// time scale goes back to 1 and the next scene loads in the background. One load at a time: further
/// requests while the cover comes down are ignored. A load that fails lifts the cover again and brings the
/// music back, so the player is never left in front of a black screen.
/// </summary>
public class LoadingScreen : Behaviour
{
    /// <summary>The scene being shown or loaded.</summary>
    public static int currentSceneNum;

    /// <summary>The full-screen image.</summary>
    public Image? blackBackground;
    /// <summary>The loading label and clock, shown while a load is in progress.</summary>
    public GameObject? labelAndClock;
    /// <summary>The image's colour at scene start.</summary>
    [NonSerializedState] public ColorF originalColor = new(0f, 0f, 0f, 1f);

    /// <summary>A load or restart is under way.</summary>
    [NonSerializedState] public bool isLoading;

    private const float imageFade = 0.5f;
    private const float musicFade = 0.4f;

    private Routine? imageRoutine;

    public override void Start()
    {
        if (labelAndClock != null) labelAndClock.SetActive(false);
        if (blackBackground.Exists())
        {
            originalColor = blackBackground!.Color;
            blackBackground.GameObject.SetActive(true);
            imageRoutine = StartRoutine(fadeOut());
        }
        currentSceneNum = GameObject.Scene?.BuildIndex ?? Runtime.ActiveScene.BuildIndex;
        music?.playSceneMusic(currentSceneNum);
    }

    /// <summary>Covers the screen, then loads scene <paramref name="sceneIndex"/> in the background.</summary>
    public void loadScene(int sceneIndex)
    {
        if (!begin()) return;
        // Drawn while the cover comes down, unless this scene's own art is to go first (loadAsynchronously).
        // Runtimes that load synchronously draw it in the load, in a frame-exact order.
        if (!Runtime.SynchronousLoads && !GameSetup.WouldLetGoArt(Runtime, sceneIndex)) GameSetup.DrawArtAhead(Runtime, sceneIndex);
        currentSceneNum = sceneIndex;
        StartRoutine(loadAsynchronously(sceneIndex));
    }

    /// <summary>Covers the screen, then loads the running scene again.</summary>
    public void restartLevel()
    {
        if (!begin()) return;
        StartRoutine(restart());
    }

    private bool begin()
    {
        if (isLoading) return false;
        // The levels keep this object inactive until the HUD wakes it; a routine needs it active.
        if (!GameObject.ActiveInHierarchy) GameObject.SetActive(true);
        if (!GameObject.ActiveInHierarchy)
        {
            Log.Error($"loading screen '{Name}' is under an inactive parent and cannot load");
            return false;
        }
        isLoading = true;
        return true;
    }

    public IEnumerator loadAsynchronously(int sceneIndex)
    {
        yield return fadeInAndStartAnim();
        // Nothing of this scene shows any more: its own art goes (a window frees those textures at the next frame)
        // before the next scene's art is drawn and uploaded, and only then are the next scene's files parsed, so
        // neither the drawing's nor the parsing's memory stacks on the hidden scene's art or on each other.
        bool letGo = GameSetup.LetGoHiddenArt(Runtime, sceneIndex);
        if (!Runtime.SynchronousLoads)
        {
            if (letGo) yield return null;
            var art = GameSetup.DrawArtAhead(Runtime, sceneIndex);
            if (!art.IsCompleted)
            {
                while (!art.IsCompleted) yield return null;
                yield return null; // uploaded, the pages' pixels given back
            }
        }
        SceneLoadOperation? operation = null;
        try { operation = Runtime.LoadSceneAsync(sceneIndex); }
        catch (KeyNotFoundException e) { Log.Error($"loading screen: {e.Message}"); }
        if (operation == null) { recover(); yield break; }
        // The scene switches at the end of the frame the load is ready in, which ends this object too.
        while (!operation.IsDone) yield return null;
        if (operation.Failed) recover();
    }

    public IEnumerator restart()
    {
        yield return fadeInAndStartAnim();
        var name = Runtime.ActiveScene.Name;
        if (Runtime.SceneRegistry.Has(name)) Runtime.LoadScene(name);
        else
        {
            Log.Error($"loading screen: the scene '{name}' cannot be loaded again by name");
            recover();
        }
    }

    /// <summary>Brings the cover up in 0.5 s while the music fades out, then shows the label and clock and restores normal speed.</summary>
    public IEnumerator fadeInAndStartAnim()
    {
        StopRoutine(imageRoutine);
        imageRoutine = null;
        if (labelAndClock != null) labelAndClock.SetActive(false);
        music?.fadeCurrentSound(0f, musicFade);
        if (blackBackground.Exists())
        {
            blackBackground!.GameObject.SetActive(true);
            blackBackground.RaycastTarget = true; // taps wait until the next scene is up
            blackBackground.Color = transparent;
            yield return Actions.colorTo(blackBackground, originalColor, imageFade);
        }
        if (labelAndClock != null) labelAndClock.SetActive(true);
        Time.TimeScale = 1f;
        // Boost aiming and the boss's end shorten the physics step with the time scale; the next scene starts at normal speed.
        Time.PhysicsStep = GameClock.DefaultPhysicsStep;
    }

    private IEnumerator fadeOut()
    {
        // A cover on its way out no longer hides anything a player could mean to tap.
        blackBackground!.RaycastTarget = false;
        yield return Actions.colorTo(blackBackground!, transparent, imageFade);
        if (blackBackground.Exists()) blackBackground!.GameObject.SetActive(false);
        imageRoutine = null;
    }

    /// <summary>A load that cannot happen: the current scene carries on, visible and with its music.</summary>
    private void recover()
    {
        isLoading = false;
        GameSetup.HoldArtAgain(Runtime); // drawn again before the cover lifts
        currentSceneNum = Runtime.ActiveScene.BuildIndex;
        if (labelAndClock != null) labelAndClock.SetActive(false);
        if (music is { } m) m.fadeCurrentSound(m.maxVolume, musicFade);
        if (blackBackground.Exists()) imageRoutine = StartRoutine(fadeOut());
    }

    private ColorF transparent => originalColor.WithAlpha(0f);

    private static MusicManager? music => MusicManager.instance.Exists() ? MusicManager.instance : null;
}
