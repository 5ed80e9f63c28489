using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Timeline;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Frontend;

/// <summary>
/// The dialog side of a cut-scene, on the object of its timeline player: voices each line on one of two
/// speakers, holds a looping line (the timeline jumps back to the line's start) until the player taps, and
/// drives the rocket's exhaust sound and the HUD's letterbox bars at fixed cut-scene times. The words of the
/// current line are typed into the speaker's bubble.
/// </summary>
public sealed class DialogTimeline : Behaviour
{
    /// <summary>Letters typed per second into a speech bubble.</summary>
    const float lettersPerSecond = 30f;
    /// <summary>The boss ending lets the bars go once a waiting line is past this time.</summary>
    const float bossEndBarsTime = 44f;

    /// <summary>The cut-scene being played (the one created last).</summary>
    public static DialogTimeline? instance;

    /// <summary>This is the boss-ending cut-scene.</summary>
    public bool bossEndTimeline;
    /// <summary>Optional; the rocket's exhaust, started by the scene at volume 0.8.</summary>
    public AudioSource? rocketExhaustAudio;
    public AudioSource? speaker1;
    public AudioSource? speaker2;
    /// <summary>The blip that marks a new line; the first other audio source on this object when not set.</summary>
    public AudioSource? newChatSound;
    /// <summary>Optional speech bubbles of the two speakers; the first text inside gets the words.</summary>
    public GameObject? bubble1;
    public GameObject? bubble2;

    /// <summary>A looping line is waiting for a tap.</summary>
    [NonSerializedState] public bool isLooping;
    [NonSerializedState] public float clipStartTime;
    [NonSerializedState] public float dialogFinishTime;
    [NonSerializedState] public TimelinePlayer? director;
    [NonSerializedState] public CanvasUI? canvas;

    private Routine? exhaustFade;

    public override void Awake()
    {
        instance = this;
        canvas = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        director = GetComponent<TimelinePlayer>();
        if (newChatSound == null)
            foreach (var s in GetComponents<AudioSource>())
                if (s != speaker1 && s != speaker2 && s != rocketExhaustAudio) { newChatSound = s; break; }
        bubble1?.SetActive(false);
        bubble2?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A line starts: remembers its stretch of the timeline, blips, and voices it on its speaker alone.</summary>
    public void setStartAndDuration(bool isLooping, float duration, int speakerNum, AudioClip? clip)
    {
        this.isLooping = isLooping;
        clipStartTime = director.Exists() ? director!.Time : 0f;
        dialogFinishTime = clipStartTime + duration;
        if (newChatSound.Exists()) newChatSound!.Play();
        if (isLooping) showPrompt(true);

        if (speaker1.Exists()) speaker1!.Stop();
        if (speaker2.Exists()) speaker2!.Stop();
        var speaker = speakerNum == 1 ? speaker1 : speaker2;
        if (!speaker.Exists() || clip == null) return;
        speaker!.Clip = clip;
        speaker.Play();
    }

    public override void Update()
    {
        if (!director.Exists()) return;
        var d = director!;
        if (isLooping) updateLooping(d);
        if (rocketExhaustAudio.Exists()) updateExhaust(d.Time, rocketExhaustAudio!);
    }

    private void updateLooping(TimelinePlayer d)
    {
        if (d.Time + 2f * Time.DeltaTime > dialogFinishTime) d.Time = clipStartTime;
        if (Input.GetKeyDown(Keys.Space) || Input.GetButtonDown(GamepadButtons.A) || Input.TouchCount > 0)
        {
            isLooping = false;
            showPrompt(false);
        }
        if (bossEndTimeline && d.Time > bossEndBarsTime)
        {
            bossEndTimeline = false;
            canvas?.showHideBlackBars(false, false);
        }
    }

    // The volume tests are exact: a fade's last step lands on its target (0.8 and 0.4 exactly).
    private void updateExhaust(float t, AudioSource exhaust)
    {
        if (exhaustFade is { IsDone: false }) return;
        float v = exhaust.Volume;
        if (t > 8f && t < 9f && v == 0.8f) exhaustFade = StartRoutine(Actions.soundFade(exhaust, 0.4f, 0.5f));
        else if (t > 26f && v == 0.4f)
        {
            exhaustFade = StartRoutine(Actions.soundFade(exhaust, 0.8f, 0.4f));
            canvas?.showHideBlackBars(false, true);
        }
        else if (t > 28f && v == 0.8f) exhaustFade = StartRoutine(Actions.soundFade(exhaust, 0f, 2f));
    }

    private void showPrompt(bool show)
    {
        if (canvas != null && canvas.dialogTouchToContinue.Exists()) canvas.dialogTouchToContinue!.SetActive(show);
    }

    // ------------------------------------------------------------------ speech bubbles

    /// <summary>The current line's words, typed in as the line plays, in its speaker's bubble; the other bubble hides.</summary>
    public void showWords(int speakerNum, string text, float localTime)
    {
        var bubble = speakerNum == 1 ? bubble1 : bubble2;
        var other = speakerNum == 1 ? bubble2 : bubble1;
        if (other.Exists() && other!.ActiveSelf) other.SetActive(false);
        if (!bubble.Exists() || string.IsNullOrEmpty(text)) return;
        if (!bubble!.ActiveSelf) bubble.SetActive(true);
        var label = wordsOf(bubble);
        if (label == null) return;
        // The whole line is laid out once and typed by a count: no substring a letter, no word jumping lines.
        int shown = Math.Clamp((int)(localTime * lettersPerSecond) + 1, 0, text.Length);
        if (!ReferenceEquals(label.Value, text)) label.Value = text;
        label.VisibleCharacters = shown == text.Length ? -1 : shown;
    }

    /// <summary>The bubble's text for the words: its child "Words" when it has one (beside a name label), else its first text.</summary>
    private static Text? wordsOf(GameObject bubble)
    {
        var t = bubble.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == "Words") return t.GetChild(i).GameObject.GetComponent<Text>();
        return bubble.GetComponentInChildren<Text>();
    }

    public void hideWords(int speakerNum)
    {
        var bubble = speakerNum == 1 ? bubble1 : bubble2;
        if (bubble.Exists()) bubble!.SetActive(false);
    }
}
