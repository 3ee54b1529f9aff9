using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.Services;
using Quarrant.Engine.UI;
using EngineColor = Quarrant.Engine.Rendering.Color;
using Camera = Quarrant.Engine.Rendering.Camera;
using Image = Quarrant.Engine.UI.Image;
using Shape = Quarrant.Engine.Rendering.Shape;

namespace Quarrant.Desktop;

/// <summary>
/// A small made-up screen with one of everything the renderer draws (a turned and a faded sprite with
/// text, a picture in a control, a caption, a text field), gone through once by a throwaway renderer
/// while the session is still being built: the drawing code is compiled by the time the first real
/// screen is laid out. Touches no GL.
/// </summary>
internal static class RendererWarmup
{
    public static void Run(FontSet fonts, float scale)
    {
        var world = new World(new SceneRegistry(), new WorldOptions { Log = new MemoryLog() });
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var sprite = new Sprite("warm",
            new SpriteLayer(Shape.RoundedRectangle, Vector2.One, EngineColor.white, Text: "1", TextColor: EngineColor.black),
            new SpriteLayer(Shape.Star, new Vector2(0.5f, 0.5f), EngineColor.red, new Vector2(0.2f, 0), Rotation: 30f),
            new SpriteLayer(Shape.Ring, new Vector2(0.8f, 0.8f), EngineColor.green, Thickness: 0.1f));
        var turned = world.CreateObject("Turned");
        turned.Transform.Rotation = 20f;
        turned.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
        var faded = world.CreateObject("Faded");
        faded.Transform.Position = new Vector3(1, 0, 0);
        faded.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.material = new Material("faded", EngineColor.white.WithAlpha(0.4f)); });

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>(r => r.Stretch = true);
        var button = world.CreateObject("Button", canvas.Transform);
        button.AddComponent<RectTransform>(r => r.Size = new Vector2(200, 60));
        button.AddComponent<Image>(i => { i.Sprite = sprite; i.OutlineColor = EngineColor.white; i.FillAmount = 0.5f; });
        button.AddComponent<Button>(b => b.interactable = false);
        var caption = world.CreateObject("Caption", button.Transform);
        caption.AddComponent<RectTransform>(r => r.Stretch = true);
        caption.AddComponent<Label>(l => { l.text = "Warm up the drawing"; l.Bold = true; });
        var field = world.CreateObject("Field", canvas.Transform);
        field.AddComponent<RectTransform>(r => { r.Size = new Vector2(200, 50); r.AnchoredPosition = new Vector2(0, -100); });
        field.AddComponent<Image>();
        field.AddComponent<InputField>(f => { f.text = "42"; f.isFocused = true; });
        world.Frame(0f);

        using var renderer = new WorldRenderer(new TextRenderer(fonts), new MemoryLog());
        renderer.Warm(world, scale);
        // A second, different frame goes the ways of an animated sprite.
        turned.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        renderer.Warm(world, scale);
    }
}
