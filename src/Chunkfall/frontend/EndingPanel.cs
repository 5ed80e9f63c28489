using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Frontend;

/// <summary>
/// The last screen of the game, shown by the boss ending: "THE END", the credits and a Continue button that
/// takes the player back to the world map. The boss level has no results: the panel pops up in its place.
/// </summary>
public sealed class EndingPanel : Behaviour
{
    const float popSeconds = 0.35f;

    /// <summary>The panel that pops open.</summary>
    public RectTransform? window;
    public AudioSource? showSound;
    public Frontend.LoadingScreen? loadingScreen;

    private bool leaving;

    public override void OnEnable()
    {
        leaving = false;
        if (window != null)
        {
            window.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            StartRoutine(Actions.scaleTo(window, 1f, popSeconds));
        }
        showSound?.Play();
    }

    /// <summary>The Continue button: back to the world map (once).</summary>
    public void continueGame()
    {
        if (leaving) return;
        leaving = true;
        if (loadingScreen.Exists()) loadingScreen!.loadScene(1);
        else Runtime.LoadScene(1);
    }
}
