namespace Quarrant.Desktop;

/// <summary>
/// Where a draw list's units land in the picture: a unit is <see cref="Scale"/> pixels, its origin at
/// (<see cref="OffsetX"/>, <see cref="OffsetY"/>), y down; the picture is <see cref="PixelHeight"/> pixels
/// high and only the pixels from (<see cref="X0"/>, <see cref="Y0"/>) to (<see cref="X1"/>, <see cref="Y1"/>)
/// (exclusive) are drawn: the picture, or the box it is cut to (<see cref="CutToBox"/>, the GL's scissor
/// test already on for it).
/// </summary>
internal readonly record struct PixelPlace(float Scale, float OffsetX, float OffsetY, int PixelHeight, int X0, int Y0, int X1, int Y1, bool CutToBox)
{
    /// <summary>
    /// The whole pixels that lie wholly inside a box of the list's units, as a box of pixels (empty when
    /// none does), kept to the drawn pixels.
    /// </summary>
    public (int x0, int y0, int x1, int y1) PixelsInside(float x0, float y0, float x1, float y1) =>
        (Math.Max(X0, (int)MathF.Ceiling(OffsetX + x0 * Scale)), Math.Max(Y0, (int)MathF.Ceiling(OffsetY + y0 * Scale)),
         Math.Min(X1, (int)MathF.Floor(OffsetX + x1 * Scale)), Math.Min(Y1, (int)MathF.Floor(OffsetY + y1 * Scale)));

    /// <summary>The pixels a box of the list's units touches, kept to the drawn pixels.</summary>
    public (int x0, int y0, int x1, int y1) PixelsTouched(float x0, float y0, float x1, float y1) =>
        (Math.Max(X0, (int)MathF.Floor(OffsetX + x0 * Scale)), Math.Max(Y0, (int)MathF.Floor(OffsetY + y0 * Scale)),
         Math.Min(X1, (int)MathF.Ceiling(OffsetX + x1 * Scale)), Math.Min(Y1, (int)MathF.Ceiling(OffsetY + y1 * Scale)));
}
