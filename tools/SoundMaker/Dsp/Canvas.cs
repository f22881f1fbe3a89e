namespace Tessaro.SoundMaker.Dsp;

/// <summary>
/// A mono mixing buffer. When <see cref="Wrap"/> is set, anything written past the end
/// continues at the start, so notes and tails that ring over the loop point come back in
/// at the beginning of a looping track.
/// </summary>
public sealed class Canvas(int sampleRate, double seconds, bool wrap = false)
{
    public int SampleRate { get; } = sampleRate;
    public bool Wrap { get; } = wrap;
    public double[] Data { get; } = new double[(int)Math.Round(seconds * sampleRate)];
    public int Length => Data.Length;

    public int Index(double seconds) => (int)Math.Round(seconds * SampleRate);

    public void Add(int index, double value)
    {
        if (Wrap)
        {
            index %= Data.Length;
            if (index < 0) index += Data.Length;
            Data[index] += value;
        }
        else if ((uint)index < (uint)Data.Length)
        {
            Data[index] += value;
        }
    }

    public void Mix(Canvas other, double gain)
    {
        if (other.Length != Length) throw new ArgumentException("Canvas lengths differ.");
        for (int i = 0; i < Length; i++) Data[i] += other.Data[i] * gain;
    }

    /// <summary>Runs the buffer through an effect and returns its output.</summary>
    public Canvas Through(IProcessor processor)
    {
        var result = new Canvas(SampleRate, Length / (double)SampleRate, Wrap);
        if (Wrap)
        {
            // Loop material: feed the effect the loop a couple of times first so its state
            // (echo lines, reverb tails, filter memory) is what it would be while looping;
            // the pass that is kept then ends exactly where its start continues.
            for (int cycle = 0; cycle < 2; cycle++)
                foreach (double x in Data) processor.Process(x);
        }
        for (int i = 0; i < Length; i++) result.Data[i] = processor.Process(Data[i]);
        return result;
    }
}
