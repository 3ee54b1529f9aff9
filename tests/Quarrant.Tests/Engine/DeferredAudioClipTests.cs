/*
 * Builds clips whose maker counts its own calls, then checks when and how often that maker runs.
 * Counting returns the clip with a function that reads the count, so a test can ask at any moment
 * whether the samples have been made.
 */
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Scenes;

namespace Quarrant.Tests.Engine;

/// <summary>A clip made on demand: its length is known at once, its samples are made once and only when asked for.</summary>
public sealed class DeferredAudioClipTests
{
    private static (AudioClip clip, Func<int> made) Counting(int count = 2205)
    {
        var made = 0;
        var clip = new AudioClip("test", count, AudioClip.DefaultSampleRate, () =>
        {
            // Interlocked, because if the clip let several threads in at once, a plain increment
            // could lose a call and hide it.
            Interlocked.Increment(ref made);
            // Keeps the maker busy long enough for other threads to ask while the first is still
            // making.
            Thread.Sleep(20);
            return Enumerable.Repeat(0.25f, count).ToArray();
        });
        return (clip, () => made);
    }

    [Fact]
    public void Its_length_is_known_without_making_it()
    {
        var (clip, made) = Counting(4410);
        Assert.Equal(0.2f, clip.Length, 4);
        Assert.Equal(4410, clip.SampleCount);
        Assert.False(clip.IsMade);
        Assert.Equal(0, made());
    }

    [Fact]
    public void It_is_made_once_however_many_threads_ask()
    {
        var (clip, made) = Counting();
        Parallel.For(0, 8, _ => Assert.Equal(2205, clip.Samples.Length));
        Assert.Equal(1, made());
        Assert.True(clip.IsMade);
    }

    [Fact]
    public void A_maker_that_gets_the_length_wrong_still_gives_the_promised_number_of_samples()
    {
        var clip = new AudioClip("short", 100, 22050, () => new float[40]);
        Assert.Equal(100, clip.Samples.Length);
    }

    [Fact]
    public void Playing_on_a_device_that_is_never_heard_makes_nothing()
    {
        var (clip, made) = Counting(22050);
        var device = new SilentAudioDevice();
        Assert.False(device.IsAudible);
        var world = new World(new SceneRegistry(), new WorldOptions { Audio = device });
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>(s => s.clip = clip);
        world.Frame(0.016f);
        source.Play();
        source.PlayOneShot(clip);
        // The 22050 samples last 1 s and these 30 frames only 0.48 s, so the source must still be
        // playing.
        for (var i = 0; i < 30; i++) world.Frame(0.016f);
        Assert.Equal(2, device.PlayCount);
        Assert.True(source.isPlaying);
        Assert.Equal(0, made());
    }
}
