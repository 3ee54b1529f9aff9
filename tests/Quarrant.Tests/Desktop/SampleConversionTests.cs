/*
 * Checks the conversion of float audio samples to 16-bit integers, one sample per case.
 */
using Quarrant.Engine.Audio;

namespace Quarrant.Tests.Desktop;

public sealed class SampleConversionTests
{
    /// <summary>
    /// The scale is 32767 with rounding: 0.5 gives 16383.5 and so 16384, -0.25 gives -8191.75 and
    /// so -8192.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(2.5f, 32767)]   // too loud is clipped, not wrapped round
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void Float_samples_become_16_bit_samples(float sample, short expected) =>
        Assert.Equal(expected, SampleConversion.ToPcm16(new[] { sample })[0]);
}
