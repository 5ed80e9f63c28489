/*
 * Registers two demo assets: a looping coin animation, added as a factory, and a six-second
 * timeline with one track of typed lines. Each clip hands its text to its behaviour, which works
 * out the visible part of the line from the clip's local time and writes it to the bound label.
 */
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.Timeline;
using Chunkfall.Engine.UI;

namespace Chunkfall.Dev;

/// <summary>The animation and timeline the developer gallery scene shows: a spinning coin and a dialog-like track.</summary>
public static class GalleryContent
{
    public static void Register(Runtime rt, ArtLibrary art)
    {
        AnimationLibrary.Of(rt).Add("GalleryCoin", () =>
        {
            // A missing frame throws here and names the sprite, so no coin is built with a gap in
            // its eight frames.
            var frames = Enumerable.Range(0, 8).Select(i => art.Find($"coin_gold_{i}") ?? throw new ArgumentException($"no sprite coin_gold_{i}")).ToArray();
            return AnimatorController.Single("GalleryCoin", AnimationClip.FromSprites("GalleryCoinSpin", 12, true, frames));
        });

        var dialog = new TimelineAsset("GalleryDialog", 6f);
        var track = dialog.AddTrack(new LineTrack("Lines"));
        string[] lines = { "Hi! I'm the gallery.", "Every widget, one screen.", "Jumping back keeps my line." };
        // Clips run end to end at 0, 2 and 4 s and exactly fill the asset's 6 s; a fourth line
        // needs a longer asset.
        for (int i = 0; i < lines.Length; i++)
            track.AddClip(new LineClip { Name = $"line {i}", Start = i * 2f, Duration = 2f, text = lines[i] });
        TimelineLibrary.Of(rt).Add(dialog);
    }

    /// <summary>A custom track: each clip types its line into the bound label, letter by letter.</summary>
    public sealed class LineTrack : BehaviourTrack
    {
        public LineTrack(string name) : base(name) { }
        public override Type? BindingType => typeof(Text);
    }

    public sealed class LineClip : BehaviourClip<LineBehaviour>
    {
        public string text = "";
        protected override void CopyInto(LineBehaviour b) => b.text = text;
    }

    public sealed class LineBehaviour : ClipBehaviour
    {
        public string text = "";
        public override void ProcessFrame(TimelinePlayer player, float localTime)
        {
            if (Binding is not Text label) return;
            // Thirty letters a second, taken from the time alone, so a jump shows the right amount
            // at once: 0.5 s gives 15 letters. The clamp keeps the slice within the text.
            int shown = Math.Clamp((int)(localTime * 30f), 0, text.Length);
            label.Value = text[..shown];
        }
    }
}
