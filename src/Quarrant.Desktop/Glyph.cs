namespace Quarrant.Desktop;

/// <summary>
/// Where one character of a face sits in the text atlas and how it is placed: all in pixels at the
/// face's <see cref="FontFace.BaseSize"/>. The quad includes the transparent padding around the glyph.
/// </summary>
internal readonly record struct Glyph(float QuadX, float QuadY, float QuadWidth, float QuadHeight, float Advance,
    float U0, float V0, float U1, float V1, bool Visible);
