namespace Chunkfall.Engine.Particles;

/// <summary>
/// A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each loop of the emitter, then
/// every <see cref="RepeatInterval"/> seconds for <see cref="Cycles"/> shots in all (0 = for as long as the loop
/// lasts). Shots that would fall at or after the loop's end do not happen.
/// </summary>
public struct ParticleBurst
{
    public float Time;
    public MinMax Count;
    public int Cycles;
    public float RepeatInterval;

    public ParticleBurst(float time, MinMax count, int cycles = 1, float repeatInterval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        RepeatInterval = repeatInterval;
    }
}
