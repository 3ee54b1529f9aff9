/*
 * Steps an AudioFade by hand with chosen frame times and checks how its gain moves. FadeTo sets
 * the target, and each Step moves Gain towards it by at most MaxStep and returns true on arrival,
 * so neither a world nor an audio device is needed.
 */
using Quarrant.Engine.Audio;

namespace Quarrant.Tests.Engine;

public class AudioFadeTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 20f)]
    public void A_fade_out_takes_its_time_in_small_steps_at_any_frame_rate(float frame)
    {
        var fade = new AudioFade(1f);
        fade.FadeTo(0f);
        var steps = 0;
        var last = fade.Gain;
        // The call that arrives ends the loop uncounted, which is why the length check below uses
        // steps + 1.
        while (!fade.Step(frame))
        {
            Assert.True(last - fade.Gain <= AudioFade.MaxStep + 1e-6f);
            last = fade.Gain;
            Assert.True(++steps < 1000);
        }
        Assert.Equal(0f, fade.Gain);
        // At least the fade's own length (the step cap only makes it longer).
        Assert.True((steps + 1) * frame >= AudioFade.Seconds - 1e-4f, $"{steps + 1} steps of {frame}");
    }

    [Fact]
    public void A_long_frame_moves_the_gain_one_step_only_and_a_bad_frame_time_not_at_all()
    {
        var fade = new AudioFade(0f);
        fade.FadeTo(1f);
        fade.Step(2f);
        Assert.Equal(AudioFade.MaxStep, fade.Gain, 5);
        fade.Step(float.NaN);
        fade.Step(-1f);
        Assert.Equal(AudioFade.MaxStep, fade.Gain, 5);
    }

    [Fact]
    public void A_fade_can_turn_back_midway_and_holds_its_target_in_range()
    {
        var fade = new AudioFade(1f);
        fade.FadeTo(0f);
        for (var i = 0; i < 5; i++) fade.Step(1f / 60f);
        var midway = fade.Gain;
        Assert.InRange(midway, 0.01f, 0.99f);
        // Out of range on purpose: 7 is held to 1, and the NaN further down becomes a target of 0.
        fade.FadeTo(7f);
        Assert.Equal(1f, fade.Target);
        fade.Step(1f / 60f);
        Assert.True(fade.Gain > midway);
        fade.FadeTo(float.NaN);
        Assert.Equal(0f, fade.Target);
    }
}
