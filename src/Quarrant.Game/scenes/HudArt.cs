using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

/// <summary>Small icons of the level's buttons, drawn inside their image (units are fractions of the image).</summary>
public static class HudArt
{
    private static readonly Color Ink = Color.FromHex(0xF4F4F4);
    private static readonly Color Off = Color.FromHex(0xE05252);

    public static Sprite SoundOn() => new("SoundOn",
        new SpriteLayer(Shape.Rectangle, new Vector2(0.14f, 0.34f), Ink, new Vector2(-0.2f, 0)),
        new SpriteLayer(Shape.Triangle, new Vector2(0.3f, 0.6f), Ink, new Vector2(-0.08f, 0), Rotation: 90f),
        new SpriteLayer(Shape.Ring, new Vector2(0.34f, 0.5f), Ink, new Vector2(0.12f, 0), Thickness: 0.12f));

    public static Sprite SoundOff() => new("SoundOff",
        new SpriteLayer(Shape.Rectangle, new Vector2(0.14f, 0.34f), Ink, new Vector2(-0.2f, 0)),
        new SpriteLayer(Shape.Triangle, new Vector2(0.3f, 0.6f), Ink, new Vector2(-0.08f, 0), Rotation: 90f),
        new SpriteLayer(Shape.None, new Vector2(0.4f, 0.6f), Off, new Vector2(0.2f, 0), Text: "x", TextColor: Off, TextScale: 0.9f));

    public static Sprite Bomb() => new("Bomb",
        new SpriteLayer(Shape.Circle, new Vector2(0.8f, 0.8f), Color.FromHex(0x2B2B2B), new Vector2(0, -0.06f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.1f, 0.24f), Color.FromHex(0xC9A21A), new Vector2(0.2f, 0.38f), Rotation: -35f),
        new SpriteLayer(Shape.Star, new Vector2(0.3f, 0.3f), Color.FromHex(0xF6AE2D), new Vector2(0.32f, 0.5f)));

    public static Sprite Hammer() => new("Hammer",
        new SpriteLayer(Shape.Rectangle, new Vector2(0.14f, 0.8f), Color.FromHex(0xB07A45), new Vector2(0, -0.05f), Rotation: -35f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.7f, 0.3f), Color.FromHex(0x9AA5B1), new Vector2(-0.2f, 0.28f), Rotation: -35f));

    public static Sprite Clock() => new("ExtraTime",
        new SpriteLayer(Shape.Circle, new Vector2(0.84f, 0.84f), Color.FromHex(0xEDE4CF)),
        new SpriteLayer(Shape.Ring, new Vector2(0.84f, 0.84f), Color.FromHex(0x2F4F6F), Thickness: 0.1f),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.07f, 0.3f), Color.FromHex(0x2F4F6F), new Vector2(0, 0.13f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.24f, 0.07f), Color.FromHex(0x2F4F6F), new Vector2(0.1f, 0)));
}
