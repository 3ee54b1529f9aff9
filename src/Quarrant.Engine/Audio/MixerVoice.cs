namespace Quarrant.Engine.Audio;

/// <summary>
/// One sound playing in a <see cref="MixingAudioDevice"/>: a clip read from a position at a pace (its pitch),
/// at a gain, with a fade for stops, pauses and resumes. A looping voice reads on from its last sample to its
/// first, so a loop is exact to the sample. Only the mixer touches it, under the mixer's lock.
/// </summary>
internal sealed class MixerVoice
{
    public required AudioSource Source;
    public required AudioClip Clip;
    public required float[] Samples;
    public bool Loop;
    public bool OneShot;
    public AudioBus Bus;
    public AudioBus? Ducks;
    public float DuckLevel = 1f;
    /// <summary>The gain now and the one it glides to.</summary>
    public float Volume, TargetVolume;
    /// <summary>Samples of the clip read per sample of the mix: the pitch, and the clip's rate against the mix's.</summary>
    public double Pace = 1.0;
    public double Position;
    public AudioFade Fade = new(1f);
    /// <summary>Held silent, waiting to resume.</summary>
    public bool Paused;
    /// <summary>Fading out toward a pause.</summary>
    public bool Pausing;
    /// <summary>Fading out toward its end.</summary>
    public bool Stopping;
    /// <summary>Over: the mixer lets it go.</summary>
    public bool Finished;
    public long StartedInUpdate;
    public long Serial;

    /// <summary>Nothing of it has been mixed yet: it can stop or pause at once without a click.</summary>
    public bool Unheard => Position == 0;

    /// <summary>Sounding on and not on its way out: what ducks another bus.</summary>
    public bool Live => !Paused && !Pausing && !Stopping && !Finished;

    /// <summary>Adds the next <paramref name="count"/> samples of the voice to <paramref name="bus"/>.</summary>
    public void MixInto(Span<float> bus, int count, float secondsPerSample, float volumeGlide)
    {
        if (Paused || Finished) return;
        var s = Samples;
        var length = s.Length;
        if (length == 0) { Finished = true; return; }
        for (var i = 0; i < count; i++)
        {
            if (Position >= length)
            {
                if (!Loop) { Finished = true; return; }
                Position -= length * Math.Floor(Position / length);
            }
            var at = (int)Position;
            var x = s[at];
            var frac = (float)(Position - at);
            if (frac != 0f)
            {
                var next = at + 1 < length ? s[at + 1] : Loop ? s[0] : 0f;
                x += (next - x) * frac;
            }
            if (Volume != TargetVolume)
                Volume = Volume < TargetVolume ? Math.Min(TargetVolume, Volume + volumeGlide) : Math.Max(TargetVolume, Volume - volumeGlide);
            bus[i] += x * Volume * Fade.Gain;
            Position += Pace;
            if (Fade.IsSettled || !Fade.Step(secondsPerSample)) continue;
            if (Stopping) { Finished = true; return; }
            if (Pausing) { Pausing = false; Paused = true; return; }
        }
    }
}
