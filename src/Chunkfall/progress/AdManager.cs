using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;

namespace Chunkfall.Progress;

/// <summary>
/// Video adverts through the advertising service: rewarded videos the player chooses to watch, and
/// skippable videos between levels. An advert that is not ready is skipped silently (no callback), so
/// callers keep their reward buttons usable until a finished result arrives. The manager created last
/// becomes <see cref="instance"/> and lives in the persistent scene, so a result that arrives during a scene
/// change still finds it.
/// </summary>
public class AdManager : Behaviour
{
    /// <summary>The game's identifier at the advertising service, as built; the desktop's local player takes any.</summary>
    public static string buildGameId = "chunkfall-local";

    /// <summary>The manager created last.</summary>
    public static AdManager? instance;

    public string gameId = "";
    /// <summary>Placement of rewarded videos.</summary>
    public string rewardedVideo = "rewardedVideo";
    /// <summary>Placement of skippable videos.</summary>
    public string videoAd = "video";

    /// <summary>The reward sound on this object, played by callers after a watched rewarded video.</summary>
    [NonSerializedState] public AudioSource? rewardSound;

    public override void Awake()
    {
        var previous = instance;
        instance = this;
        rewardSound = GetComponent<AudioSource>();
        gameId = buildGameId;
        service?.Initialize(gameId, false);
        Runtime.DontDestroyOnLoad(GameObject);
        if (previous != null && previous != this && previous.Exists() && previous.Runtime == Runtime)
            GameObject.Destroy(previous.GameObject);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private IAdvertService? service => Runtime.Services.Get<IAdvertService>();

    /// <summary>Shows a rewarded video when one is ready; <paramref name="callback"/> later gets how it ended. Otherwise nothing happens.</summary>
    public void showRewardedAdd(Action<ShowResult> callback)
    {
        var s = service;
        if (s == null || !s.IsReady(rewardedVideo)) return;
        s.Show(rewardedVideo, callback);
    }

    /// <summary>Shows a skippable video when one is ready; how it ends does not matter.</summary>
    public void showSkippingAdd()
    {
        var s = service;
        if (s == null || !s.IsReady(videoAd)) return;
        s.Show(videoAd, null);
    }

    /// <summary>Waits <paramref name="wait"/> s of game time, then shows a skippable video.</summary>
    public IEnumerator waitAndShowSkippingVideo(float wait)
    {
        yield return Wait.Seconds(wait);
        showSkippingAdd();
    }

    /// <summary>The reward sound, if the manager's object has one.</summary>
    public void playRewardSound()
    {
        if (rewardSound.Exists()) rewardSound!.Play();
    }
}
