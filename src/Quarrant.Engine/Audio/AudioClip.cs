namespace Quarrant.Engine.Audio;

/// <summary>
/// A sound: mono samples from -1 to 1 at a sample rate. A clip may be made lazily: its length is known
/// at once, its samples are made the first time something asks for them (and only once, whichever
/// thread asks), so a run that plays nothing never makes them.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> makes when first needed.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _samples = new Lazy<float[]>(() =>
        {
            var s = make();
            if (s.Length != sampleCount) Array.Resize(ref s, sampleCount);
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }
    public float[] Samples => _samples.Value;
    /// <summary>The samples exist (were given, or have been made).</summary>
    public bool IsMade => _samples.IsValueCreated;
    public float Length => SampleRate > 0 ? SampleCount / (float)SampleRate : 0f;
}
