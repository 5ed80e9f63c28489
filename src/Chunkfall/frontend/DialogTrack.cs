using Chunkfall.Engine.Timeline;

namespace Chunkfall.Frontend;

/// <summary>A cut-scene's row of dialog lines (<see cref="DialogClip"/>); the scene's <see cref="DialogTimeline"/> voices them.</summary>
public sealed class DialogTrack : BehaviourTrack
{
    public DialogTrack(string name) : base(name) { }

    public DialogClip Line(float start, float duration, int speakerNum, Engine.Audio.AudioClip? audioClip, bool isLoopingClip = false, string text = "")
        => AddClip(new DialogClip
        {
            Name = $"line {Clips.Count}", Start = start, Duration = duration,
            speakerNum = speakerNum, audioClip = audioClip, isLoopingClip = isLoopingClip, text = text,
        });
}
