using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Timeline;

namespace Chunkfall.Frontend;

/// <summary>
/// A dialog line in one playthrough. It starts its line only on the first frame it is processed: a looping
/// line's replays jump back inside the clip and keep this instance, so the voice is not restarted.
/// </summary>
public sealed class DialogBehaviour : ClipBehaviour
{
    public bool firstFrame = true;
    public int speakerNum;
    public AudioClip? audioClip;
    public bool isLoopingClip;
    public string text = "";

    public override void ProcessFrame(TimelinePlayer player, float localTime)
    {
        var dialog = DialogTimeline.instance;
        if (firstFrame)
        {
            firstFrame = false;
            dialog?.setStartAndDuration(isLoopingClip, Duration, speakerNum, audioClip);
        }
        dialog?.showWords(speakerNum, text, localTime);
    }

    public override void OnClipEnd(TimelinePlayer player) => DialogTimeline.instance?.hideWords(speakerNum);
}
