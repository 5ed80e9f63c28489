using Chunkfall.Engine.Core;

namespace Chunkfall.Tween;

/// <summary>
/// Timing record of an animation that its owner steps once per frame: call one of the
/// <c>updateTime</c> forms, then read <see cref="animationValue"/>. A value type: keep it in a field and
/// step the field in place (an <c>ActionInfo?</c> field has to be copied out, stepped and stored back).
/// </summary>
public struct ActionInfo
{
    public float startValue;
    public float endValue;
    public float duration;
    public float currentTime;
    public float percent;

    public ActionInfo(float startValue, float endValue, float duration)
    {
        this.startValue = startValue;
        this.endValue = endValue;
        this.duration = duration;
        currentTime = 0f;
        percent = 0f;
    }

    /// <summary>Advances by the scaled frame delta (nothing happens while paused).</summary>
    public void updateTime() => advance(Time.DeltaTime);

    /// <summary>Advances, then eases <see cref="percent"/>.</summary>
    public void updateTime(Actions.TimingMode timing, float power)
    {
        advance(Time.DeltaTime);
        percent = Actions.easedValue(percent, power, timing);
    }

    /// <summary>Advances by the frame delta times a speed factor.</summary>
    public void updateTime(float multi) => advance(Time.DeltaTime * multi);

    private void advance(float delta)
    {
        // A finished record (also one of zero length) stays as it is; written as "not below" so a
        // NaN duration counts as finished instead of filling the record with NaN.
        if (!(currentTime < duration)) return;
        currentTime += delta;
        percent = MathEx.Clamp(currentTime / duration, 0f, 1f);
    }

    public readonly float animationValue() => startValue + (endValue - startValue) * MathEx.Clamp01(percent);

    /// <summary>
    /// Degrees: turns <see cref="endValue"/> into the nearest equivalent angle first (a difference in
    /// (−180, 180]) and keeps it, so a record stepped every frame keeps taking the shorter way round.
    /// </summary>
    public float animationValueAngle()
    {
        endValue = startValue + MathEx.DeltaAngle(startValue, endValue);
        return animationValue();
    }

    public override readonly string ToString()
        => $"ActionInfo({startValue} → {endValue} in {duration} s, t = {currentTime}, {percent:0.###})";
}
