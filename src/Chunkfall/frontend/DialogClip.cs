using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Timeline;

namespace Chunkfall.Frontend;

/// <summary>One line of cut-scene dialog: a voice on speaker 1 or 2; a looping line holds the cut-scene until a tap.</summary>
public sealed class DialogClip : BehaviourClip<DialogBehaviour>
{
    /// <summary>1 = the first speaker, any other value = the second.</summary>
    public int speakerNum = 1;
    public AudioClip? audioClip;
    public bool isLoopingClip;
    /// <summary>The words, shown in the speaker's bubble.</summary>
    public string text = "";

    protected override void CopyInto(DialogBehaviour b)
    {
        b.speakerNum = speakerNum;
        b.audioClip = audioClip;
        b.isLoopingClip = isLoopingClip;
        b.text = text;
    }
}
