using System.Numerics;

namespace Quarrant.Engine.Rendering;

/// <summary>
/// An orthographic camera. The object tagged "MainCamera" is the main camera. Screen points are logical
/// pixels with the origin at the bottom left and y growing upward.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = Color.FromHex(0x1B2430);

    public float PixelsPerUnit => World.ScreenSize.Y / (2f * OrthographicSize);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = World.ScreenSize;
        var ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector3(c.X + (screen.X - size.X / 2f) / ppu, c.Y + (screen.Y - size.Y / 2f) / ppu, screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var size = World.ScreenSize;
        var ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector2((world.X - c.X) * ppu + size.X / 2f, (world.Y - c.Y) * ppu + size.Y / 2f);
    }
}
