namespace Quarrant.Desktop;

/// <summary>
/// One character rasterised at one pixel size, as it sits in the glyph sheet: its quad (padding included)
/// in sheet pixels, where the quad goes from the pen and the line's top, in pixels at that size, and its
/// texture coordinates. <see cref="Placed"/> is false for a glyph that found no room.
/// </summary>
internal readonly record struct SizedGlyph(short OffsetX, short OffsetY, short Width, short Height, float U0, float V0, float U1, float V1)
{
    public bool Placed => Width > 0;
}
